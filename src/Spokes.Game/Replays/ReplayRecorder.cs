using System.Globalization;
using System.Numerics;
using System.Text;
using Spokes.Platform;

namespace Spokes.Game;

/// <summary>
/// Writes down, as a race script, what the finger does to a game from its first frame: taps on
/// the interface's buttons by name, strokes on the drawing panel one point a frame, and the
/// advert's close. When a race ends (Finish or Lost) the script so far becomes a replay in the
/// data directory. It holds the whole game up to that race and not the race alone because a race
/// depends on all that came before it (the physics world's history, the climber's fall timer,
/// the clock's phase); the header says at which frame the race shown begins.
/// The script's frame N runs before the game's frame N + 1, so what the finger did in frame g is
/// written at g − 1; a tap is written so that its lift lands where the player's did, which is
/// when a button clicks.
/// </summary>
public sealed class ReplayRecorder : IDisposable
{
    /// <summary>The longest stroke a script holds, one point a frame (40 seconds); a replay keeps that much of a longer one.</summary>
    public const int MaxStrokeFrames = 40 * 60;

    private readonly Scene _scene;
    private readonly GameRefs _refs;
    private readonly string? _dataDirectory;
    private readonly StringBuilder _script = new();
    private readonly List<Vector2> _stroke = new();
    private readonly Action _onPointer;
    private readonly Action<State> _onState;
    private readonly int _screenWidth;
    private readonly int _screenHeight;
    private int _strokeStart = -1;
    private string? _button;
    private bool _overButton;
    private bool _advertUp;
    private bool _raceOver = true;
    private int _raceFrame;
    private bool _disposed;

    /// <param name="dataDirectory">Where the replays folder is, given only by the copy of the game that owns it; null keeps replays in memory only (<see cref="LastReplay"/>).</param>
    public ReplayRecorder(Scene scene, GameRefs refs, string? dataDirectory)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(refs);
        _scene = scene;
        _refs = refs;
        _dataDirectory = dataDirectory;
        // Only the copy that owns the data directory records into it, so what a killed save left is its own to clear.
        if (dataDirectory is not null) ReplayStore.RemoveStale(dataDirectory);
        _screenWidth = scene.ScreenWidth;
        _screenHeight = scene.ScreenHeight;
        _onPointer = OnPointerPhase;
        _onState = Main_OnChangeState;
        scene.PointerPhase += _onPointer;
        using (scene.Enter()) Main.OnChangeState += _onState;
    }

    /// <summary>The text of the last replay made, or null before the first race ended.</summary>
    public string? LastReplay { get; private set; }

    /// <summary>Where the last replay was saved, or null when it was not.</summary>
    /// <remarks>In a scene that writes off its step it is set once the disk writer has saved the replay.</remarks>
    public string? LastReplayPath { get; private set; }

    /// <summary>Heard when a race's replay was made.</summary>
    public event Action<ReplayRecorder>? ReplayMade;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _scene.PointerPhase -= _onPointer;
        using (_scene.Enter()) Main.OnChangeState -= _onState;
    }

    /// <summary>The game's frame now playing (during a frame) or just played.</summary>
    private int GameFrame => _scene.Clock.FrameCount;

    private void OnPointerPhase()
    {
        int g = GameFrame;
        bool advertUp = _scene.Ads.Showing is not null;
        // The advert went between the last frame and this one: the host closed it after that frame ran.
        if (_advertUp && !advertUp) Line(g - 1).Append("press ").Append(GameSession.AdvertClose).Append('\n');
        _advertUp = advertUp;

        var pointer = _scene.Pointer;
        if (pointer.Pressed && _strokeStart < 0 && _button is null)
        {
            var hit = Hit(pointer.Position);
            if (hit is DrawArmScr) _strokeStart = g;
            else if (hit is Button button)
            {
                _button = NameOf(button);
                _overButton = true;
            }
        }
        if (_strokeStart >= 0)
        {
            if (pointer.IsDown && !pointer.Released)
            {
                if (_stroke.Count < MaxStrokeFrames) _stroke.Add(PanelPoint(pointer.Position));
            }
            else EndStroke();
        }
        else if (_button is not null && pointer.IsDown)
        {
            // Read while held: once lifted, the click may already have hidden the button.
            _overButton = Hit(pointer.Position) is Button over && NameOf(over) == _button;
        }
        else if (_button is not null && !_overButton)
        {
            // The press slid off its button before lifting: it clicked nothing.
            _button = null;
        }
        else if (_button is not null)
        {
            // The session's tap goes down a frame before it lifts; the lift, here, is the click.
            Line(Math.Max(g - 2, LastFrame)).Append("press ").Append(_button).Append('\n');
            _button = null;
        }
    }

    private void EndStroke()
    {
        if (_stroke.Count > 0)
        {
            var line = Line(_strokeStart - 1).Append("stroke");
            foreach (var p in _stroke)
                line.Append(' ').Append(p.X.ToString("R", CultureInfo.InvariantCulture)).Append(',').Append(p.Y.ToString("R", CultureInfo.InvariantCulture));
            line.Append('\n');
        }
        _stroke.Clear();
        _strokeStart = -1;
    }

    private int _lastFrame;

    private int LastFrame => _lastFrame;

    private StringBuilder Line(int frame)
    {
        frame = Math.Max(frame, _lastFrame);
        _lastFrame = frame;
        return _script.Append(frame.ToString(CultureInfo.InvariantCulture)).Append(' ');
    }

    /// <summary>What a press at <paramref name="screen"/> reaches: the drawing panel, a named button, or nothing either.</summary>
    private object? Hit(Vector2 screen)
    {
        var canvas = _refs.Ui.Canvas;
        if (!Component.Alive(canvas)) return null;
        canvas.UpdateLayout();
        var graphic = canvas.Raycast(screen);
        for (var t = graphic?.GameObject.Transform; t is not null; t = t.Parent)
        {
            var go = t.GameObject;
            if (go.GetComponent<DrawArmScr>() is DrawArmScr panel) return panel;
            if (go.GetComponent<Button>() is Button button && NameOf(button) is not null) return button;
        }
        return null;
    }

    private string? NameOf(Button button)
    {
        foreach (var (name, b) in _refs.Ui.Buttons)
            if (ReferenceEquals(b, button)) return name;
        return null;
    }

    /// <summary>
    /// The panel-normalised point that a session turns back into exactly <paramref name="screen"/>:
    /// the plain quotient, nudged by a few units in the last place where rounding would miss.
    /// </summary>
    private Vector2 PanelPoint(Vector2 screen)
    {
        var rect = _refs.Ui.DrawPanel.GetComponent<RectTransform>();
        if (rect is null) return Vector2.Zero;
        var r = rect.WorldRect();
        return new Vector2(Exact(screen.X, r.X, r.Width), Exact(screen.Y, r.Y, r.Height));
    }

    private static float Exact(float pixel, float origin, float size)
    {
        if (size == 0) return 0f;
        float n = (pixel - origin) / size;
        if (origin + n * size == pixel) return n;
        float down = n, up = n;
        for (int i = 0; i < 8; i++)
        {
            up = MathF.BitIncrement(up);
            if (origin + up * size == pixel) return up;
            down = MathF.BitDecrement(down);
            if (origin + down * size == pixel) return down;
        }
        return n;
    }

    private void Main_OnChangeState(State state)
    {
        switch (state)
        {
            case State.Menu or State.Retry when _raceOver:
                // The race a replay shows begins with the level built after the last result.
                _raceFrame = Math.Max(0, GameFrame - 1);
                _raceOver = false;
                break;
            case State.Finish or State.Lost:
                _raceOver = true;
                MakeReplay();
                break;
        }
    }

    /// <summary>The replay of everything so far: the script up to the frame now playing, which it ends.</summary>
    public string ReplayNow()
    {
        var script = new StringBuilder(_script.Length + 32).Append(_script);
        // A stroke still being drawn is part of what happened; it lifts where the script ends.
        if (_strokeStart >= 0 && _stroke.Count > 0)
        {
            script.Append(Math.Max(_strokeStart - 1, _lastFrame).ToString(CultureInfo.InvariantCulture)).Append(" stroke");
            foreach (var p in _stroke)
                script.Append(' ').Append(p.X.ToString("R", CultureInfo.InvariantCulture)).Append(',').Append(p.Y.ToString("R", CultureInfo.InvariantCulture));
            script.Append('\n');
        }
        script.Append(Math.Max(GameFrame, _lastFrame).ToString(CultureInfo.InvariantCulture)).Append(" end\n");
        var header = new ReplayHeader(_refs.StartLevel, _refs.RandomStateAtBuild, _screenWidth, _screenHeight, _scene.Ads.Settings.Network, _raceFrame);
        return ReplayFile.Write(header, script.ToString());
    }

    private void MakeReplay()
    {
        LastReplay = ReplayNow();
        var manager = _refs.Levels.Manager;
        var name = ReplayStore.Name(Component.Alive(manager) ? manager.LevelNumber : 0, _refs.Main.State == State.Finish, _refs.Ui.RaceClock.LastResultMilliseconds, DateTime.UtcNow);
        if (_dataDirectory is string dir)
        {
            var text = LastReplay;
            // Off the step in the window: the replay reaches the disk after the win, in order with the rest.
            DiskWriter.Run(() => LastReplayPath = ReplayStore.Save(dir, text, name));
        }
        else
        {
            LastReplayPath = null;
        }
        ReplayMade?.Invoke(this);
    }
}
