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
        var script = Load(options, errors);
        if (script is null) return 2;

        string? tempDir = null;
        var dataDir = options.DataDir;
        if (dataDir is null)
        {
            tempDir = Path.Combine(Path.GetTempPath(), "spokes-script-" + Guid.NewGuid().ToString("N"));
            dataDir = tempDir;
        }
        var previousLevel = Log.Level;
        Log.Level = LogLevel.Warning;
        try
        {
            using var scene = new Scene { Settings = StoredSettings.OpenAsOnlyWriter(dataDir) };
            var refs = GameScene.Build(scene, new GameOptions { Level = options.Level - 1, Seed = options.Seed ?? 0 });
            if (!ScriptDriver.CheckButtons(script, refs, errors)) return 2;
            var loop = new HeadlessLoop(scene);
            var driver = new ScriptDriver(scene, refs, loop.Pointer, output, script);
            try
            {
                while (driver.BeforeFrame())
                {
                    loop.Frame();
                    driver.AfterFrame();
                }
                driver.WriteSummary();
            }
            finally
            {
                driver.Dispose();
            }
            return Program.SaveAtExit(scene.Settings) ? 0 : 1;
        }
        finally
        {
            Log.Level = previousLevel;
            if (tempDir is not null)
            {
                try
                {
                    Directory.Delete(tempDir, recursive: true);
                }
                catch (IOException)
                {
                }
            }
        }
    }

    /// <summary>The parsed script of <paramref name="options"/>, or null (with the reason written) when it cannot be read or is refused.</summary>
    public static RaceScript? Load(HostOptions options, TextWriter errors)
    {
        RaceScript? script;
        string? error;
        try
        {
            // Read through the limits, so an endless or huge input is refused early, never held whole.
            using var input = options.ScriptPath == "-"
                ? Console.OpenStandardInput()
                : new FileStream(options.ScriptPath!, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            script = RaceScript.Read(input, out error);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            errors.WriteLine($"Spokes: cannot read the script {options.ScriptPath}: {e.Message}");
            return null;
        }
        if (script is null) errors.WriteLine($"Spokes: script refused, {error}");
        return script;
    }
}

/// <summary>
/// Plays a race script into a scene through its pointer, one frame at a time, and reports every
/// state change. The headless runner and the window both drive it: <see cref="BeforeFrame"/>,
/// run the frame, <see cref="AfterFrame"/>.
/// </summary>
internal sealed class ScriptDriver : IDisposable
{
    /// <summary>The advert's close, besides the interface's buttons.</summary>
    public const string AdvertClose = "AdClose";

    private readonly Scene _scene;
    private readonly GameRefs _refs;
    private readonly ScriptedPointer _pointer;
    private readonly TextWriter _out;
    private readonly IReadOnlyList<ScriptCommand> _commands;
    private readonly StringBuilder _line = new();
    private State _lastState;
    private bool _sawState;
    private int _falls;
    private int _losses;
    private int _strokes;
    private string _outcome = "none";
    private int _next;
    private int _scriptFrame;
    private IReadOnlyList<Vector2>? _stroke;
    private int _strokeIndex;
    private bool _buttonHeld;
    private State? _waitFor;
    private int _waitLeft;

    public ScriptDriver(Scene scene, GameRefs refs, ScriptedPointer pointer, TextWriter report, RaceScript script)
    {
        _scene = scene;
        _refs = refs;
        _pointer = pointer;
        _out = report;
        _commands = script.Commands;
        Main.OnChangeState += OnState;
        DrawArmScr.OnChangeDrawState += OnDrawState;
    }

    /// <summary>Refuses a script that presses a button the interface does not have.</summary>
    public static bool CheckButtons(RaceScript script, GameRefs refs, TextWriter errors)
    {
        foreach (var command in script.Commands)
        {
            if (command.Kind != ScriptCommandKind.Press || command.Argument == AdvertClose || refs.Ui.Buttons.ContainsKey(command.Argument)) continue;
            var known = string.Join(", ", refs.Ui.Buttons.Keys.Order(StringComparer.Ordinal));
            errors.WriteLine($"Spokes: script refused, line {command.Line}: no button named '{command.Argument}' (known: {known}, {AdvertClose})");
            return false;
        }
        return true;
    }

    public void Dispose()
    {
        Main.OnChangeState -= OnState;
        DrawArmScr.OnChangeDrawState -= OnDrawState;
    }

    /// <summary>Runs the commands due and sets the pointer for the coming frame; false once the script has ended.</summary>
    public bool BeforeFrame()
    {
        if (_waitFor is State target)
        {
            bool reached = _sawState && _lastState == target;
            if (reached || _waitLeft-- <= 0)
            {
                if (!reached) WriteTimeout(target);
                _waitFor = null;
            }
        }
        while (_waitFor is null && _next < _commands.Count && _commands[_next].Frame <= _scriptFrame)
        {
            var c = _commands[_next++];
            switch (c.Kind)
            {
                case ScriptCommandKind.Press:
                    if (c.Argument == AdvertClose) _scene.Ads.CloseFullScreen();
                    else
                    {
                        _pointer.Press(ButtonPoint(_refs.Ui.Buttons[c.Argument]));
                        _buttonHeld = true;
                    }
                    break;
                case ScriptCommandKind.Stroke:
                    _stroke = c.Points;
                    _strokeIndex = 0;
                    break;
                case ScriptCommandKind.Wait:
                    _waitFor = Enum.Parse<State>(c.Argument);
                    _waitLeft = c.TimeoutFrames;
                    if (_sawState && _lastState == _waitFor) _waitFor = null;
                    break;
                case ScriptCommandKind.Place:
                    Place(c.Points[0]);
                    break;
                case ScriptCommandKind.End:
                    return false;
            }
        }
        if (_waitFor is null && _next >= _commands.Count && _stroke is null && !_buttonHeld) return false;

        if (_stroke is not null && !_buttonHeld)
        {
            if (_strokeIndex < _stroke.Count)
            {
                var p = PanelPoint(_stroke[_strokeIndex++]);
                if (_strokeIndex == 1) _pointer.Press(p);
                else _pointer.MoveTo(p);
            }
            else
            {
                _pointer.Release();
                _stroke = null;
            }
        }
        return true;
    }

    /// <summary>After the frame: a clicked button is released on the next frame; script time moves on unless waiting.</summary>
    public void AfterFrame()
    {
        _pointer.NextFrame();
        if (_buttonHeld)
        {
            _pointer.Release();
            _buttonHeld = false;
        }
        if (_waitFor is null) _scriptFrame++;
    }

    public void WriteSummary()
    {
        _out.WriteLine(
            $"{{\"summary\":true,\"outcome\":\"{_outcome}\",\"state\":\"{(_sawState ? _lastState.ToString() : "none")}\",\"level\":{GameProbe.LevelIndex(_refs).ToString(CultureInfo.InvariantCulture)}," +
            $"\"time\":{Num(_scene.Clock.Time)},\"frames\":{_scene.Clock.FrameCount.ToString(CultureInfo.InvariantCulture)},\"falls\":{_falls.ToString(CultureInfo.InvariantCulture)}," +
            $"\"losses\":{_losses.ToString(CultureInfo.InvariantCulture)},\"strokes\":{_strokes.ToString(CultureInfo.InvariantCulture)}}}");
    }

    /// <summary>Moves the player's climber, body and all, to a world point, keeping its motion.</summary>
    private void Place(Vector2 at)
    {
        var climber = _refs.Climber;
        if (!Component.Alive(climber)) return;
        var p = climber.Transform.Position;
        climber.Transform.Position = new Vector3(at.X, at.Y, p.Z);
    }

    private Vector2 ButtonPoint(Button button)
    {
        var rect = button.GetComponent<RectTransform>();
        return rect is null ? Vector2.Zero : rect.WorldRect().Center;
    }

    /// <summary>A panel-normalised point (0..1, y up; outside values allowed) in screen pixels.</summary>
    private Vector2 PanelPoint(Vector2 n)
    {
        var rect = _refs.Ui.DrawPanel.GetComponent<RectTransform>();
        if (rect is null) return Vector2.Zero;
        var r = rect.WorldRect();
        return new Vector2(r.X + n.X * r.Width, r.Y + n.Y * r.Height);
    }

    private void OnDrawState(bool drawing)
    {
        if (drawing) _strokes++;
    }

    private void OnState(State state)
    {
        if (state == State.Retry && _sawState && _lastState == State.Play) _falls++;
        if (state == State.Lost) _losses++;
        if (state is State.Finish or State.Lost) _outcome = state.ToString();
        _lastState = state;
        _sawState = true;
        _line.Clear();
        _line.Append("{\"frame\":").Append(_scene.Clock.FrameCount.ToString(CultureInfo.InvariantCulture));
        _line.Append(",\"time\":").Append(Num(_scene.Clock.Time));
        _line.Append(",\"state\":\"").Append(state.ToString()).Append('"');
        AppendPosition("player", GameProbe.PlayerPosition());
        AppendPosition("bot", GameProbe.BotPosition());
        _line.Append(",\"level\":").Append(GameProbe.LevelIndex(_refs).ToString(CultureInfo.InvariantCulture)).Append('}');
        _out.WriteLine(_line.ToString());
    }

    private void WriteTimeout(State target) =>
        _out.WriteLine($"{{\"frame\":{_scene.Clock.FrameCount.ToString(CultureInfo.InvariantCulture)},\"time\":{Num(_scene.Clock.Time)},\"timeout\":\"{target}\"}}");

    private void AppendPosition(string name, Vector3? position)
    {
        _line.Append(",\"").Append(name).Append("\":");
        if (position is Vector3 p) _line.Append("{\"x\":").Append(Num(p.X)).Append(",\"y\":").Append(Num(p.Y)).Append('}');
        else _line.Append("null");
    }

    private static string Num(float v) => float.IsFinite(v) ? v.ToString("0.000", CultureInfo.InvariantCulture) : "null";
}
