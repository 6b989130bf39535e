using System.Numerics;
using Spokes.Game;
using Spokes.Platform;

namespace Spokes.Bench;

/// <summary>
/// The real scene of the game, built by <see cref="GameScene.Build"/> and driven headless, with a
/// scripted finger: it taps the interface's buttons and draws strokes in the drawing panel one
/// point per frame, as a player would.
/// </summary>
internal sealed class Race : IDisposable
{
    /// <summary>The first generated level, the first raced against the rival.</summary>
    public const int FirstRivalLevel = 3;

    private Vector2[]? _stroke;
    private int _strokeAt;
    // A tap holds the finger down for one frame and lifts it before the next.
    private bool _tapDown;
    private bool _releaseTap;

    public Race(int levelIndex = FirstRivalLevel, int seed = 7)
    {
        Log.Level = LogLevel.Warning;
        Scene = new Scene { Settings = StoredSettings.InMemory() };
        Loop = new HeadlessLoop(Scene);
        Refs = GameScene.Build(Scene, new GameOptions { Level = levelIndex, Seed = seed });
    }

    public Scene Scene { get; }
    public GameRefs Refs { get; }
    public HeadlessLoop Loop { get; }
    public ScriptedPointer Finger => Loop.Pointer;
    public State State => Refs.Main.State;

    /// <summary>Run just before each frame, after the finger has moved (the window polls its pointer here).</summary>
    public Action? BeforeFrame { get; set; }

    /// <summary>The finger is tapping or drawing.</summary>
    public bool FingerBusy => _stroke is not null || _tapDown || _releaseTap;

    /// <summary>A half-circle arc drawn left to right across the panel: a shape that rolls well.</summary>
    public static Vector2[] Arc(int points = 24, float height = 0.4f)
    {
        var pts = new Vector2[points];
        for (int i = 0; i < points; i++)
        {
            float a = MathF.PI * i / (points - 1);
            pts[i] = new Vector2(0.5f - 0.3f * MathF.Cos(a), 0.35f + height * MathF.Sin(a));
        }
        return pts;
    }

    /// <summary>A straight stroke from the lower left up to the right.</summary>
    public static Vector2[] Diagonal(int points = 20)
    {
        var pts = new Vector2[points];
        for (int i = 0; i < points; i++)
        {
            float t = i / (points - 1f);
            pts[i] = new Vector2(0.2f + 0.6f * t, 0.3f + 0.45f * t);
        }
        return pts;
    }

    public void Frame()
    {
        MoveFinger();
        BeforeFrame?.Invoke();
        Loop.Frame();
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Frame();
    }

    /// <summary>Runs frames until <paramref name="done"/> holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<Race, bool> done, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done(this)) return true;
            Frame();
        }
        return done(this);
    }

    public void Tap(string button)
    {
        var rect = Refs.Ui.Buttons[button].GetComponent<RectTransform>()!;
        Finger.Press(rect.WorldRect().Center);
        _tapDown = true;
    }

    /// <summary>Draws <paramref name="panelPoints"/> (0..1 across the drawing panel, y up), one point a frame.</summary>
    public void Stroke(Vector2[] panelPoints)
    {
        _stroke = panelPoints;
        _strokeAt = 0;
    }

    /// <summary>From the menu: taps Play, draws the shape and waits for the race to begin.</summary>
    public void Start(Vector2[] shape)
    {
        if (!RunUntil(r => r.State == State.Menu, 600)) throw new InvalidOperationException($"the game never reached the menu (state {State})");
        Tap("Play");
        if (!RunUntil(r => !r.FingerBusy && r.State == State.Start, 600)) throw new InvalidOperationException($"Play did not start the level (state {State})");
        Stroke(shape);
        if (!RunUntil(r => r.State == State.Play, 60 * 30)) throw new InvalidOperationException($"the race did not begin after the stroke (state {State})");
    }

    public void Dispose() => Scene.Dispose();

    private void MoveFinger()
    {
        if (_tapDown)
        {
            _tapDown = false;
            _releaseTap = true;
            return;
        }
        if (_releaseTap)
        {
            Finger.Release();
            _releaseTap = false;
            return;
        }
        if (_stroke is null) return;
        if (_strokeAt < _stroke.Length)
        {
            var p = PanelPoint(_stroke[_strokeAt++]);
            if (_strokeAt == 1) Finger.Press(p);
            else Finger.MoveTo(p);
            return;
        }
        Finger.Release();
        _stroke = null;
    }

    private Vector2 PanelPoint(Vector2 n)
    {
        var r = Refs.Ui.DrawPanel.GetComponent<RectTransform>()!.WorldRect();
        return new Vector2(r.X + n.X * r.Width, r.Y + n.Y * r.Height);
    }
}
