using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Spokes.Platform;

namespace Spokes.Desktop;

/// <summary>
/// The mouse (or the first touch) as the platform's pointer, in pixels from the lower-left
/// corner. Losing focus mid-press ends the press, as lifting the finger would.
/// <para>For looking at the game with scripted input, the environment variable
/// <c>SPOKES_POINTER_SCRIPT</c> replaces the mouse with timed key frames
/// <c>FRAME:down|move|up:X,Y</c> separated by blanks, X and Y as fractions of the window from
/// its upper-left corner; between a down or move and the next move the pointer glides, e.g.
/// <c>20:down:0.5,0.5 22:up:0.5,0.5 40:down:0.15,0.9 90:move:0.5,0.75</c>.</para>
/// </summary>
internal sealed class RaylibPointer : IPointerSource
{
    public const string ScriptVariable = "SPOKES_POINTER_SCRIPT";

    private readonly List<KeyFrame> _script;
    private int _frame = -1;

    public RaylibPointer(string? script = null)
    {
        _script = script is null ? new List<KeyFrame>() : ParseScript(script);
    }

    public Vector2 Position { get; private set; }
    public bool IsDown { get; private set; }
    public bool Pressed { get; private set; }
    public bool Released { get; private set; }

    internal enum KeyKind { Down, Move, Up }

    internal readonly record struct KeyFrame(int Frame, KeyKind Kind, Vector2 Point);

    /// <summary>The pointer of the environment's script, or the mouse when there is none (a bad script is reported and ignored).</summary>
    public static RaylibPointer FromEnvironment()
    {
        var text = Environment.GetEnvironmentVariable(ScriptVariable);
        if (string.IsNullOrWhiteSpace(text)) return new RaylibPointer();
        try
        {
            return new RaylibPointer(text);
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine($"Spokes: {ScriptVariable} ignored: {e.Message}");
            return new RaylibPointer();
        }
    }

    public void Poll()
    {
        _frame++;
        if (_script.Count > 0)
        {
            bool held = Scripted(_frame, out var fraction);
            Apply(held, new Vector2(fraction.X * Raylib.GetScreenWidth(), (1f - fraction.Y) * Raylib.GetScreenHeight()));
        }
        else
        {
            bool touch = Raylib.GetTouchPointCount() > 0;
            var p = touch ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
            bool down = Held(touch || Raylib.IsMouseButtonDown(MouseButton.Left), Raylib.IsWindowFocused(), Raylib.IsWindowMinimized());
            Apply(down, new Vector2(p.X, Raylib.GetScreenHeight() - p.Y));
        }
    }

    /// <summary>
    /// Whether a button or finger that is down counts as held: a window that lost focus or was
    /// minimized mid-stroke ends the stroke, as lifting the finger would, and a press does not
    /// start again until the window is back in front.
    /// </summary>
    internal static bool Held(bool buttonOrTouchDown, bool focused, bool minimized) =>
        buttonOrTouchDown && focused && !minimized;

    /// <summary>Takes this frame's reading and works out the one-frame press and release edges.</summary>
    internal void Apply(bool down, Vector2 position)
    {
        Position = position;
        Pressed = down && !IsDown;
        Released = !down && IsDown;
        IsDown = down;
    }

    /// <summary>Whether the script holds the pointer down at <paramref name="frame"/>, and where (window fractions from the upper left).</summary>
    internal bool Scripted(int frame, out Vector2 fraction)
    {
        int last = -1;
        for (int i = 0; i < _script.Count && _script[i].Frame <= frame; i++) last = i;
        if (last < 0)
        {
            fraction = _script[0].Point;
            return false;
        }
        var key = _script[last];
        fraction = key.Point;
        if (key.Kind == KeyKind.Up) return false;
        if (last + 1 < _script.Count && _script[last + 1].Kind == KeyKind.Move)
        {
            var next = _script[last + 1];
            float t = (frame - key.Frame) / (float)Math.Max(1, next.Frame - key.Frame);
            fraction = Vector2.Lerp(key.Point, next.Point, Math.Clamp(t, 0f, 1f));
        }
        return true;
    }

    internal static List<KeyFrame> ParseScript(string text)
    {
        var list = new List<KeyFrame>();
        foreach (var word in text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = word.Split(':');
            if (parts.Length != 3) throw new FormatException($"'{word}' is not FRAME:down|move|up:X,Y");
            if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int frame))
                throw new FormatException($"'{parts[0]}' is not a frame number");
            var kind = parts[1] switch
            {
                "down" => KeyKind.Down,
                "move" => KeyKind.Move,
                "up" => KeyKind.Up,
                _ => throw new FormatException($"'{parts[1]}' is not down, move or up"),
            };
            var xy = parts[2].Split(',');
            if (xy.Length != 2
                || !float.TryParse(xy[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float x)
                || !float.TryParse(xy[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float y)
                || !float.IsFinite(x) || !float.IsFinite(y))
                throw new FormatException($"'{parts[2]}' is not a point X,Y");
            if (list.Count > 0 && frame < list[^1].Frame) throw new FormatException($"frame {frame} comes before frame {list[^1].Frame}");
            list.Add(new KeyFrame(frame, kind, new Vector2(x, y)));
        }
        return list;
    }
}
