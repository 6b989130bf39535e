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
internal sealed class ScriptRunner
{
    /// <summary>The advert's close, besides the interface's buttons.</summary>
    public const string AdvertClose = "AdClose";

    private readonly Scene _scene;
    private readonly GameRefs _refs;
    private readonly HeadlessLoop _loop;
    private readonly TextWriter _out;
    private readonly StringBuilder _line = new();
    private State _lastState;
    private bool _sawState;
    private int _falls;
    private int _losses;
    private int _strokes;
    private string _outcome = "none";

    private ScriptRunner(Scene scene, GameRefs refs, TextWriter output)
    {
        _scene = scene;
        _refs = refs;
        _out = output;
        _loop = new HeadlessLoop(scene);
    }

    /// <summary>Reads, checks and runs the script of <paramref name="options"/>; 0 when it ran to its end, 2 when refused.</summary>
    public static int Run(HostOptions options, TextWriter output, TextWriter errors)
    {
        string text;
        try
        {
            text = options.ScriptPath == "-" ? Console.In.ReadToEnd() : File.ReadAllText(options.ScriptPath!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"Spokes: cannot read the script {options.ScriptPath}: {e.Message}");
            return 2;
        }
        var script = RaceScript.Parse(text, out var error);
        if (script is null)
        {
            errors.WriteLine($"Spokes: script refused, {error}");
            return 2;
        }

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
            using var scene = new Scene { Settings = StoredSettings.Open(dataDir) };
            var refs = GameScene.Build(scene, new GameOptions { Level = options.Level - 1, Seed = options.Seed ?? 0 });
            foreach (var command in script.Commands)
            {
                if (command.Kind == ScriptCommandKind.Press && command.Argument != AdvertClose && !refs.Ui.Buttons.ContainsKey(command.Argument))
                {
                    errors.WriteLine($"Spokes: script refused, line {command.Line}: no button named '{command.Argument}' (known: {string.Join(", ", refs.Ui.Buttons.Keys.Order(StringComparer.Ordinal))}, {AdvertClose})");
                    return 2;
                }
            }
            var runner = new ScriptRunner(scene, refs, output);
            runner.Execute(script);
            scene.Settings.Save();
            return 0;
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

    private void Execute(RaceScript script)
    {
        Main.OnChangeState += OnState;
        DrawArmScr.OnChangeDrawState += OnDrawState;
        try
        {
            var commands = script.Commands;
            int next = 0;
            int scriptFrame = 0;
            List<Vector2>? stroke = null;
            int strokeIndex = 0;
            Button? releaseButton = null;
            State? waitFor = null;
            int waitLeft = 0;
            bool ended = false;
            while (!ended)
            {
                if (waitFor is State target)
                {
                    if (_sawState && _lastState == target || waitLeft-- <= 0)
                    {
                        if (!(_sawState && _lastState == target)) WriteTimeout(target);
                        waitFor = null;
                    }
                }
                while (waitFor is null && next < commands.Count && commands[next].Frame <= scriptFrame)
                {
                    var c = commands[next++];
                    switch (c.Kind)
                    {
                        case ScriptCommandKind.Press:
                            if (c.Argument == AdvertClose) _scene.Ads.CloseFullScreen();
                            else
                            {
                                var button = _refs.Ui.Buttons[c.Argument];
                                _loop.Pointer.Press(ButtonPoint(button));
                                releaseButton = button;
                            }
                            break;
                        case ScriptCommandKind.Stroke:
                            stroke = new List<Vector2>(c.Points);
                            strokeIndex = 0;
                            break;
                        case ScriptCommandKind.Wait:
                            waitFor = Enum.Parse<State>(c.Argument);
                            waitLeft = c.TimeoutFrames;
                            if (_sawState && _lastState == waitFor) waitFor = null;
                            break;
                        case ScriptCommandKind.Place:
                            Place(c.Points[0]);
                            break;
                        case ScriptCommandKind.End:
                            ended = true;
                            break;
                    }
                    if (ended) break;
                }
                if (ended) break;
                if (waitFor is null && next >= commands.Count && stroke is null && releaseButton is null) break;

                if (stroke is not null && releaseButton is null)
                {
                    if (strokeIndex < stroke.Count)
                    {
                        var p = PanelPoint(stroke[strokeIndex++]);
                        if (strokeIndex == 1) _loop.Pointer.Press(p);
                        else _loop.Pointer.MoveTo(p);
                    }
                    else
                    {
                        _loop.Pointer.Release();
                        stroke = null;
                    }
                }
                _loop.Frame();
                if (releaseButton is not null && !_loop.Pointer.Pressed)
                {
                    _loop.Pointer.Release();
                    releaseButton = null;
                }
                if (waitFor is null) scriptFrame++;
            }
            WriteSummary();
        }
        finally
        {
            Main.OnChangeState -= OnState;
            DrawArmScr.OnChangeDrawState -= OnDrawState;
        }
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

    private void WriteSummary()
    {
        _out.WriteLine(
            $"{{\"summary\":true,\"outcome\":\"{_outcome}\",\"state\":\"{(_sawState ? _lastState.ToString() : "none")}\",\"level\":{GameProbe.LevelIndex(_refs).ToString(CultureInfo.InvariantCulture)}," +
            $"\"time\":{Num(_scene.Clock.Time)},\"frames\":{_scene.Clock.FrameCount.ToString(CultureInfo.InvariantCulture)},\"falls\":{_falls.ToString(CultureInfo.InvariantCulture)}," +
            $"\"losses\":{_losses.ToString(CultureInfo.InvariantCulture)},\"strokes\":{_strokes.ToString(CultureInfo.InvariantCulture)}}}");
    }

    private void AppendPosition(string name, Vector3? position)
    {
        _line.Append(",\"").Append(name).Append("\":");
        if (position is Vector3 p) _line.Append("{\"x\":").Append(Num(p.X)).Append(",\"y\":").Append(Num(p.Y)).Append('}');
        else _line.Append("null");
    }

    private static string Num(float v) => float.IsFinite(v) ? v.ToString("0.000", CultureInfo.InvariantCulture) : "null";
}
