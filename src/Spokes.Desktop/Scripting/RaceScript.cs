using System.Globalization;
using System.Numerics;
using System.Text;

namespace Spokes.Desktop;

internal enum ScriptCommandKind { Press, Stroke, Wait, Place, End }

/// <summary>One line of a race script, at a frame of script time.</summary>
internal sealed record ScriptCommand(int Line, int Frame, ScriptCommandKind Kind, string Argument, IReadOnlyList<Vector2> Points, int TimeoutFrames);

/// <summary>
/// A race script: plain text, one command a line, '#' starts a comment. Each command starts with
/// the frame of script time at which it runs (frames spent in a wait do not count):
/// <code>
/// 0    press Play
/// 10   stroke 0.2,0.5 0.4,0.8 0.6,0.8 0.8,0.5
/// 20   wait Play
/// 20   wait Finish timeout 3600
/// 30   press Next
/// 35   place 40,5      (a tester's shortcut: puts the player's climber at world x, y)
/// 40   end
/// </code>
/// </summary>
internal sealed class RaceScript
{
    public const int DefaultWaitTimeout = 60 * 600;

    /// <summary>The largest script read: far beyond any race, small enough that a runaway input costs nothing.</summary>
    public const int MaxScriptBytes = 1024 * 1024;

    /// <summary>The longest line: a stroke of the panel's every point fits several times over.</summary>
    public const int MaxLineLength = 60 * 1024;

    /// <summary>
    /// One point a frame for as long as the finger is down: a replay of a slow, careful stroke
    /// holds more points than the panel keeps (it keeps only points that moved).
    /// </summary>
    public const int MaxStrokePoints = Game.ReplayRecorder.MaxStrokeFrames;

    /// <summary>The states a wait can see; NextLevel passes to Menu within one change, so no wait could meet it.</summary>
    private static readonly string[] WaitableStates = ["Menu", "Start", "PrePlay", "Retry", "Play", "Lost", "Finish"];

    private RaceScript(List<ScriptCommand> commands) => Commands = commands;

    public IReadOnlyList<ScriptCommand> Commands { get; }

    /// <summary>The script as it was read (a replay's header is in its comments).</summary>
    public string Text { get; private init; } = "";

    /// <summary>
    /// Reads a script from <paramref name="input"/> (a file or standard input) and parses it. The
    /// limits are checked while reading: an endless input (such as /dev/zero) is refused after a
    /// line's worth of bytes, never read to the end.
    /// </summary>
    public static RaceScript? Read(Stream input, out string? error)
    {
        ArgumentNullException.ThrowIfNull(input);
        var bytes = new MemoryStream();
        var buffer = new byte[16 * 1024];
        int line = 1, lineLength = 0;
        while (true)
        {
            int read = input.Read(buffer, 0, buffer.Length);
            if (read == 0) break;
            for (int i = 0; i < read; i++)
            {
                if (buffer[i] == (byte)'\n')
                {
                    line++;
                    lineLength = 0;
                }
                else if (++lineLength > MaxLineLength)
                {
                    return Fail(out error, line, LineTooLong);
                }
                if (bytes.Length + i + 1 > MaxScriptBytes) return Fail(out error, line, ScriptTooLong);
            }
            bytes.Write(buffer, 0, read);
        }
        return Parse(new UTF8Encoding(false).GetString(bytes.GetBuffer(), 0, (int)bytes.Length), out error);
    }

    private static readonly string LineTooLong = $"the line is longer than {MaxLineLength} characters";
    private static readonly string ScriptTooLong = $"the script is longer than {MaxScriptBytes / 1024 / 1024} MB";

    /// <summary>Parses the whole script before anything runs; a bad line is reported with its number.</summary>
    public static RaceScript? Parse(string text, out string? error)
    {
        ArgumentNullException.ThrowIfNull(text);
        var commands = new List<ScriptCommand>();
        error = null;
        // A byte-order mark and CRLF endings are what many editors write.
        if (text.StartsWith('\uFEFF')) text = text[1..];
        var lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        int lastFrame = 0;
        long size = 0;
        for (int i = 0; i < lines.Length; i++)
        {
            int lineNo = i + 1;
            var line = lines[i];
            size += line.Length + 1;
            if (size > MaxScriptBytes + 1) return Fail(out error, lineNo, ScriptTooLong);
            if (line.Length > MaxLineLength) return Fail(out error, lineNo, LineTooLong);
            int hash = line.IndexOf('#', StringComparison.Ordinal);
            if (hash >= 0) line = line[..hash];
            var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0) continue;
            if (!TryWhole(words[0], out int frame, out bool tooLarge))
                return Fail(out error, lineNo, tooLarge
                    ? $"frame {words[0]} is out of range (0 to {int.MaxValue})"
                    : $"'{words[0]}' is not a frame number (a whole number, 0 or more)");
            if (frame < lastFrame)
                return Fail(out error, lineNo, $"frame {frame} comes before frame {lastFrame} of an earlier line");
            lastFrame = frame;
            if (words.Length < 2) return Fail(out error, lineNo, "a frame number needs a command after it");
            var args = words.AsSpan(2);
            switch (words[1])
            {
                case "press":
                    if (args.Length != 1) return Fail(out error, lineNo, "press takes one button name");
                    commands.Add(new ScriptCommand(lineNo, frame, ScriptCommandKind.Press, args[0], Array.Empty<Vector2>(), 0));
                    break;
                case "stroke":
                    if (args.Length == 0) return Fail(out error, lineNo, "stroke needs at least one point x,y");
                    if (args.Length > MaxStrokePoints)
                        return Fail(out error, lineNo, $"stroke has {args.Length} points; a stroke holds at most {MaxStrokePoints} (40 seconds at one point a frame)");
                    var points = new List<Vector2>();
                    foreach (var word in args)
                    {
                        if (!TryPoint(word, out var p)) return Fail(out error, lineNo, $"'{word}' is not a point x,y of two numbers");
                        points.Add(p);
                    }
                    commands.Add(new ScriptCommand(lineNo, frame, ScriptCommandKind.Stroke, "", points, 0));
                    break;
                case "wait":
                    if (args.Length is not (1 or 3)) return Fail(out error, lineNo, "wait takes a state name and optionally 'timeout FRAMES'");
                    if (args[0].Contains(',', StringComparison.Ordinal))
                        return Fail(out error, lineNo, $"wait takes exactly one state, not '{args[0]}'");
                    if (args[0] == nameof(Game.State.NextLevel))
                        return Fail(out error, lineNo, "wait NextLevel can never be met: the game passes through NextLevel to Menu at once; wait for Menu");
                    if (Array.IndexOf(WaitableStates, args[0]) < 0)
                        return Fail(out error, lineNo, $"'{args[0]}' is not a game state ({string.Join(", ", WaitableStates)})");
                    int timeout = DefaultWaitTimeout;
                    if (args.Length == 3)
                    {
                        bool timeoutTooLarge = false;
                        if (args[1] != "timeout" || !TryWhole(args[2], out timeout, out timeoutTooLarge) || timeout <= 0)
                            return Fail(out error, lineNo, timeoutTooLarge
                                ? $"the timeout {args[2]} is out of range (1 to {int.MaxValue} frames)"
                                : "after the state, wait takes 'timeout FRAMES' with a whole number above 0");
                    }
                    commands.Add(new ScriptCommand(lineNo, frame, ScriptCommandKind.Wait, args[0], Array.Empty<Vector2>(), timeout));
                    break;
                case "place":
                    if (args.Length != 1 || !TryPoint(args[0], out var at)) return Fail(out error, lineNo, "place takes one world position x,y");
                    commands.Add(new ScriptCommand(lineNo, frame, ScriptCommandKind.Place, "", new[] { at }, 0));
                    break;
                case "end":
                    if (args.Length != 0) return Fail(out error, lineNo, "end takes nothing after it");
                    commands.Add(new ScriptCommand(lineNo, frame, ScriptCommandKind.End, "", Array.Empty<Vector2>(), 0));
                    break;
                default:
                    return Fail(out error, lineNo, $"unknown command '{words[1]}' (press, stroke, wait, place, end)");
            }
        }
        return new RaceScript(commands) { Text = text };
    }

    /// <summary>A whole number of 0 or more; <paramref name="tooLarge"/> tells digits past the largest integer from what is no number at all.</summary>
    private static bool TryWhole(string word, out int value, out bool tooLarge)
    {
        tooLarge = false;
        if (int.TryParse(word, NumberStyles.None, CultureInfo.InvariantCulture, out value)) return true;
        tooLarge = word.Length > 0 && word.All(char.IsAsciiDigit);
        return false;
    }

    private static bool TryPoint(string word, out Vector2 point)
    {
        point = default;
        int comma = word.IndexOf(',', StringComparison.Ordinal);
        if (comma <= 0 || comma == word.Length - 1) return false;
        const NumberStyles style = NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint;
        if (!float.TryParse(word.AsSpan(0, comma), style, CultureInfo.InvariantCulture, out float x)) return false;
        if (!float.TryParse(word.AsSpan(comma + 1), style, CultureInfo.InvariantCulture, out float y)) return false;
        if (!float.IsFinite(x) || !float.IsFinite(y)) return false;
        point = new Vector2(x, y);
        return true;
    }

    private static RaceScript? Fail(out string? error, int line, string message)
    {
        error = $"line {line}: {message}";
        return null;
    }
}
