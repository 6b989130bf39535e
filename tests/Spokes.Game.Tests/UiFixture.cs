using System.Numerics;
using Spokes.Game;
using Spokes.Platform;

namespace Spokes.Game.Tests;

/// <summary>
/// The real interface in a headless scene, with a <see cref="Main"/>, and a record of the
/// drawing panel's events. Dispose it at the end of each test.
/// </summary>
internal sealed class UiFixture : IDisposable
{
    public readonly Scene Scene;
    public readonly HeadlessLoop Loop;
    public readonly UiRefs Ui;
    public readonly Main Main;
    public readonly AudioMixerGroup Mixer = new("Game");

    /// <summary>The panel's events in order: "draw True", "points", "finished True".</summary>
    public readonly List<string> Events = new();

    /// <summary>Every shape sent, in order.</summary>
    public readonly List<List<Vector2>> Shapes = new();

    public readonly List<float> TimeScales = new();

    public UiFixture(State start = State.Start, int width = 540, int height = 960)
    {
        Scene = new Scene { RethrowErrors = true, ScreenWidth = width, ScreenHeight = height };
        Scene.Clock.FixedDeltaTime = 0.01f;
        Ui = UiBuilder.Build(Scene, Mixer);
        var main = new GameObject("Main");
        Main = main.AddComponent<Main>();
        Main._startState = start;
        Scene.Add(main);
        DrawArmScr.OnChangeDrawState += OnDrawState;
        DrawArmScr.OnChangeArmPoints += OnPoints;
        DrawArmScr.OnPlayerFinished += OnFinished;
        TimeScr.OnChangeTimeScale += TimeScales.Add;
        Loop = new HeadlessLoop(Scene);
        Loop.Frame();
    }

    public DrawArmScr Panel => Ui.DrawPanel;

    public Rect PanelOnScreen => Panel._rectTransform.WorldRect();

    /// <summary>A screen point given in panel-normalised coordinates (outside 0..1 is off the panel).</summary>
    public Vector2 PanelPoint(float nx, float ny) => GameSession.PanelPoint(Panel, new Vector2(nx, ny));

    public Vector2 CentreOf(Component c) => c.GameObject.GetComponent<RectTransform>()!.WorldRect().Center;

    public void Press(Vector2 at)
    {
        Loop.Pointer.Press(at);
        Loop.Frame();
    }

    public void MoveTo(Vector2 at)
    {
        Loop.Pointer.MoveTo(at);
        Loop.Frame();
    }

    public void Release()
    {
        Loop.Pointer.Release();
        Loop.Frame();
    }

    /// <summary>Presses, glides through the points one frame each, and releases.</summary>
    public void Stroke(params Vector2[] points)
    {
        Press(points[0]);
        for (int i = 1; i < points.Length; i++) MoveTo(points[i]);
        Release();
    }

    public void Tap(Vector2 at)
    {
        Press(at);
        Release();
    }

    public void Dispose()
    {
        DrawArmScr.OnChangeDrawState -= OnDrawState;
        DrawArmScr.OnChangeArmPoints -= OnPoints;
        DrawArmScr.OnPlayerFinished -= OnFinished;
        TimeScr.OnChangeTimeScale -= TimeScales.Add;
        Scene.Dispose();
    }

    private void OnDrawState(bool value) => Events.Add("draw " + value);

    private void OnPoints(List<Vector2> points)
    {
        Events.Add("points");
        Shapes.Add(points);
    }

    private void OnFinished(bool value) => Events.Add("finished " + value);
}
