using System.Globalization;
using System.Numerics;
using System.Text;
using Spokes.Game;
using Spokes.Platform;

namespace Spokes.Desktop;

/// <summary>
/// Runs a race script headless on the virtual clock (60 frames per second) and writes the report:
/// one JSON object per line for every state change, then a summary line. The same seed and script
/// give the same report, byte for byte.
/// </summary>
internal static class ScriptRunner
{
    /// <summary>Reads, checks and runs the script of <paramref name="options"/>; 0 when it ran to its end, 2 when refused.</summary>
    public static int Run(HostOptions options, TextWriter output, TextWriter errors)
    {
        var script = Load(options, errors, out var replay);
        if (script is null || !Program.PrepareChallenge(options, errors)) return 2;

        var previousLevel = Log.Level;
        Log.Level = LogLevel.Warning;
        try
        {
            // A replay is a race played again, maybe someone else's: the progress it makes is kept
            // in memory, never in the player's saved settings.
            using var session = new GameSession(SessionOptions(options, replay, seedless: 0,
                replay is null && options.DataDir is string dataDir ? StoredSettings.OpenAsOnlyWriter(dataDir) : null));
            if (!ScriptDriver.CheckButtons(script, session.Refs, errors)) return 2;
            // A script run keeps replays of its races where it keeps its progress; a replay makes
            // none, and neither does a run that does not own the progress (another copy is playing),
            // nor a challenge, whose replay could not say which course it raced.
            using var recorder = replay is null && options.Challenge is null && options.DataDir is string replayDir && !session.Scene.Settings.IsReadOnly
                ? new ReplayRecorder(session.Scene, session.Refs, replayDir) : null;
            // Recorded, the run is mixed frame by frame by the game's own mixer; no device is touched.
            var recording = options.SoundOutPath is null ? null : RecordSound(session.Scene);
            using (var driver = new ScriptDriver(session, output, script))
            {
                var frames = new FrameDriver(session, driver);
                while (frames.Frame()) recording?.Render(frames.FrameSeconds);
                driver.WriteSummary();
            }
            bool written = recording is null || WriteSound(recording, options.SoundOutPath!, errors);
            return Program.SaveAtExit(session.Scene.Settings) && written ? 0 : 1;
        }
        finally
        {
            Log.Level = previousLevel;
        }
    }

    private static MixRecording RecordSound(Scene scene)
    {
        var mixer = new SoftwareMixer();
        scene.Audio = mixer;
        return new MixRecording(mixer);
    }

    private static bool WriteSound(MixRecording recording, string path, TextWriter errors)
    {
        try
        {
            using var file = File.Create(path);
            recording.WriteWav(file);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"Spokes: the sound {Path.GetFullPath(path)} could not be written: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// How a script's session is built: from the command line, or, for a replay, from its header
    /// (its level, its random source, its screen and its adverts), whatever the command line says.
    /// </summary>
    public static GameSessionOptions SessionOptions(HostOptions options, ReplayHeader? replay, int? seedless, StoredSettings? settings) =>
        replay is null
            ? new GameSessionOptions
            {
                LevelIndex = options.LevelNumber - 1, Seed = options.Seed ?? seedless, Settings = settings, Ads = options.Ads, Language = options.Language,
                Challenge = options.Challenge, Times = settings is null ? null : TimesTable.Beside(settings),
            }
            : new GameSessionOptions
            {
                LevelIndex = replay.Level,
                RandomState = replay.RandomState,
                ScreenWidth = replay.ScreenWidth,
                ScreenHeight = replay.ScreenHeight,
                Ads = replay.Adverts,
                Settings = settings,
                LegacyCourses = replay.LegacyCourses,
                Language = options.Language,
            };

    /// <summary>The parsed script of <paramref name="options"/>, or null (with the reason written) when it cannot be read or is refused.</summary>
    public static RaceScript? Load(HostOptions options, TextWriter errors) => Load(options, errors, out _);

    /// <summary>As <see cref="Load(HostOptions, TextWriter)"/>; a replay's header comes out in <paramref name="replay"/>, and a replay that cannot be played is refused.</summary>
    public static RaceScript? Load(HostOptions options, TextWriter errors, out ReplayHeader? replay)
    {
        replay = null;
        RaceScript? script;
        string? error;
        try
        {
            // Read through the limits, so an endless or huge input is refused early, never held whole.
            // A file named is a regular file, so a pipe no one writes to cannot hold the game; "-" reads a pipe.
            using var input = options.ScriptPath == "-"
                ? Console.OpenStandardInput()
                : BoundedFile.OpenRegular(options.ScriptPath!);
            script = RaceScript.Read(input, out error);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            errors.WriteLine($"Spokes: cannot read the script {options.ScriptPath}: {e.Message}");
            return null;
        }
        if (script is null)
        {
            errors.WriteLine($"Spokes: script refused, {error}");
            return null;
        }
        if (ReplayFile.IsReplay(script.Text))
        {
            replay = ReplayFile.Read(script.Text, out var why);
            if (replay is null)
            {
                errors.WriteLine($"Spokes: the replay {options.ScriptPath} cannot be played: {why}.");
                return null;
            }
        }
        return script;
    }
}

/// <summary>
/// Plays a race script into a game session, one frame at a time, and reports every state change.
/// The headless runner and the window both drive it: <see cref="BeforeFrame"/>, the session's
/// frame (its finger moved before and lifted after), <see cref="AfterFrame"/>.
/// </summary>
internal sealed class ScriptDriver : IDisposable
{
    private readonly GameSession _session;
    private readonly TextWriter _out;
    private readonly IReadOnlyList<ScriptCommand> _commands;
    private readonly StringBuilder _line = new();
    private int _next;
    private int _scriptFrame;
    private State? _waitFor;
    private int _waitLeft;

    public ScriptDriver(GameSession session, TextWriter report, RaceScript script)
    {
        _session = session;
        _out = report;
        _commands = script.Commands;
        session.StateChanged += OnState;
        session.NotShown += OnNotShown;
    }

    /// <summary>Refuses a script that presses a button the interface does not have.</summary>
    public static bool CheckButtons(RaceScript script, GameRefs refs, TextWriter errors)
    {
        foreach (var command in script.Commands)
        {
            if (command.Kind != ScriptCommandKind.Press || command.Argument == GameSession.AdvertClose || refs.Ui.Buttons.ContainsKey(command.Argument)) continue;
            var known = string.Join(", ", refs.Ui.Buttons.Keys.Order(StringComparer.Ordinal));
            errors.WriteLine($"Spokes: script refused, line {command.Line}: no button named '{command.Argument}' (known: {known}, {GameSession.AdvertClose})");
            return false;
        }
        return true;
    }

    public void Dispose()
    {
        _session.StateChanged -= OnState;
        _session.NotShown -= OnNotShown;
    }

    /// <summary>Runs the commands due and moves the session's finger for the coming frame; false once the script has ended.</summary>
    public bool BeforeFrame()
    {
        if (_waitFor is State target)
        {
            bool reached = _session.LastState == target;
            if (reached || _waitLeft-- <= 0)
            {
                if (!reached) WriteEvent("timeout", target.ToString());
                _waitFor = null;
            }
        }
        while (_waitFor is null && _next < _commands.Count && _commands[_next].Frame <= _scriptFrame)
        {
            var c = _commands[_next++];
            switch (c.Kind)
            {
                case ScriptCommandKind.Press:
                    // A button that is not on the screen is not pressed: its spot may hold another.
                    if (_session.Press(c.Argument) != PressResult.Pressed) OnNotShown(c.Argument);
                    break;
                case ScriptCommandKind.Stroke:
                    _session.Stroke(c.Points);
                    break;
                case ScriptCommandKind.Wait:
                    _waitFor = Enum.Parse<State>(c.Argument);
                    _waitLeft = c.TimeoutFrames;
                    if (_session.LastState == _waitFor) _waitFor = null;
                    break;
                case ScriptCommandKind.Place:
                    _session.Place(c.Points[0]);
                    break;
                case ScriptCommandKind.End:
                    return false;
            }
        }
        return _waitFor is not null || _next < _commands.Count || _session.FingerBusy;
    }

    /// <summary>After the frame: script time moves on unless waiting.</summary>
    public void AfterFrame()
    {
        if (_waitFor is null) _scriptFrame++;
    }

    public void WriteSummary()
    {
        var clock = _session.Scene.Clock;
        _out.WriteLine(
            $"{{\"summary\":true,\"outcome\":\"{_session.Outcome?.ToString() ?? "none"}\",\"state\":\"{_session.LastState?.ToString() ?? "none"}\",\"level\":{_session.LevelIndex.ToString(CultureInfo.InvariantCulture)}," +
            $"\"time\":{Num(clock.Time)},\"frames\":{clock.FrameCount.ToString(CultureInfo.InvariantCulture)},\"falls\":{_session.Falls.ToString(CultureInfo.InvariantCulture)}," +
            $"\"losses\":{_session.Losses.ToString(CultureInfo.InvariantCulture)},\"strokes\":{_session.Strokes.ToString(CultureInfo.InvariantCulture)}{Challenge()}}}");
    }

    /// <summary>In a challenge, the course's code and, in a race against a replay's ghost, the ghost's time and the margin (its time less the player's, when both won).</summary>
    private string Challenge()
    {
        var text = new StringBuilder();
        if (_session.Refs.Challenges.Result._challenge is null) return "";
        if (_session.Refs.Challenges.Result.CodeText is string code) text.Append(",\"course\":\"").Append(code).Append('"');
        if (_session.Refs.Ghost._challengeGhost is null) return text.ToString();
        var c = _session.Refs.Challenges.Result;
        int? ghost = c._challenge?.GhostMilliseconds;
        int? mine = _session.Outcome == State.Finish ? _session.Refs.Ui.RaceClock.LastResultMilliseconds : null;
        text.Append(",\"ghost\":{\"time\":").Append(Ms(ghost)).Append(",\"margin\":").Append(ghost is int g && mine is int m ? Ms(g - m) : "null").Append('}');
        return text.ToString();
    }

    private static string Ms(int? ms) => ms is int v ? (v / 1000.0).ToString("0.000", CultureInfo.InvariantCulture) : "null";

    private void OnState(State state)
    {
        var clock = _session.Scene.Clock;
        _line.Clear();
        _line.Append("{\"frame\":").Append(clock.FrameCount.ToString(CultureInfo.InvariantCulture));
        _line.Append(",\"time\":").Append(Num(clock.Time));
        _line.Append(",\"state\":\"").Append(state.ToString()).Append('"');
        AppendPosition("player", _session.PlayerPosition);
        AppendPosition("bot", _session.RivalPosition);
        _line.Append(",\"level\":").Append(_session.LevelIndex.ToString(CultureInfo.InvariantCulture)).Append('}');
        _out.WriteLine(_line.ToString());
    }

    private void OnNotShown(string button) => WriteEvent("notShown", button);

    /// <summary>A line of what the script asked for and could not have: a wait that timed out, a button not shown.</summary>
    private void WriteEvent(string key, string value)
    {
        var clock = _session.Scene.Clock;
        _out.WriteLine($"{{\"frame\":{clock.FrameCount.ToString(CultureInfo.InvariantCulture)},\"time\":{Num(clock.Time)},\"{key}\":\"{value}\"}}");
    }

    private void AppendPosition(string name, Vector3? position)
    {
        _line.Append(",\"").Append(name).Append("\":");
        if (position is Vector3 p) _line.Append("{\"x\":").Append(Num(p.X)).Append(",\"y\":").Append(Num(p.Y)).Append('}');
        else _line.Append("null");
    }

    private static string Num(float v) => float.IsFinite(v) ? v.ToString("0.000", CultureInfo.InvariantCulture) : "null";
}
