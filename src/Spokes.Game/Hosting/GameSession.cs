using System.Numerics;
using Spokes.Platform;

namespace Spokes.Game;

/// <summary>How a <see cref="GameSession"/> builds its scene.</summary>
public sealed class GameSessionOptions
{
    /// <summary>The level index to start at (0 is the first level); null starts where the stored settings say.</summary>
    public int? LevelIndex { get; init; }

    public int? Seed { get; init; }

    /// <summary>The random source's whole state to build from (a replay's); it replaces <see cref="Seed"/>.</summary>
    public (uint, uint, uint, uint)? RandomState { get; init; }

    /// <summary>The settings to play with; null keeps them in memory, so nothing reaches the disk.</summary>
    public StoredSettings? Settings { get; init; }

    /// <summary>An error in a behaviour ends the frame with an exception instead of a log line (tests want this).</summary>
    public bool RethrowErrors { get; init; }

    /// <summary>No advert ever loads, so none pauses the clock in the middle of a race.</summary>
    public bool NoAdverts { get; init; }

    /// <summary>The advertising network; null leaves it to the ads settings (none unless a settings file asks for the placeholders).</summary>
    public AdNetwork? Ads { get; init; }

    /// <summary>Game time of one frame on the virtual clock.</summary>
    public float FrameSeconds { get; init; } = 1f / 60f;

    /// <summary>Run in the new scene before the game is built into it: a driver's subscriptions made here are heard before the game's own.</summary>
    public Action<Scene>? BeforeBuild { get; init; }

    /// <summary>A course to race outside the progress; it replaces <see cref="LevelIndex"/>.</summary>
    public Challenge? Challenge { get; init; }

    /// <summary>Where won races are entered; null enters them nowhere.</summary>
    public TimesTable? Times { get; init; }

    /// <summary>The day races are entered under; null takes the system's clock.</summary>
    public DateOnly? Today { get; init; }

    /// <summary>Lays generated courses out as replays of format 1 were made.</summary>
    public bool LegacyCourses { get; init; }

    /// <summary>The interface language (a code of <see cref="Languages.All"/>); null speaks the stored one, else English.</summary>
    public string? Language { get; init; }

    public int ScreenWidth { get; init; } = 540;
    public int ScreenHeight { get; init; } = 960;
}

/// <summary>What became of a button press.</summary>
public enum PressResult
{
    /// <summary>Taken: the button is pressed in the coming frame if it is shown then (else <see cref="GameSession.NotShown"/> is heard).</summary>
    Pressed,

    /// <summary>Nothing to press (the advert's close with no advert up): nothing was pressed.</summary>
    NotShown,

    /// <summary>The interface has no button of that name: nothing was pressed.</summary>
    Unknown,
}

/// <summary>
/// The game with no window, driven by code: one scene on the virtual clock and a finger that
/// taps buttons and draws strokes through the real interface, as a player would. Every headless
/// driver (script runner, soak, bench, balancing, tests) plays through this one type.
/// The finger's timing: a tap holds for the frame after it is asked for and lifts before the
/// next; a stroke puts one point down each frame and lifts the frame after its last point.
/// A button is judged shown or not in the frame its tap lands, once that frame's new state has
/// shown or hidden it, just before the interface reads the finger. Each session's scene holds its
/// own game (static events, registered instances, random source), so sessions may run side by
/// side: interleaved on one thread, or each on a thread of its own.
/// </summary>
public sealed class GameSession : IDisposable
{
    /// <summary>The advert's close, pressed like the interface's buttons.</summary>
    public const string AdvertClose = "AdClose";

    private IReadOnlyList<Vector2>? _stroke;
    private int _strokeAt;
    private bool _tapHeld;
    private Button? _pendingPress;
    private string? _pendingName;
    private State? _lastState;
    private bool _disposed;

    /// <summary>Builds the whole game in a fresh scene; no frame has run yet.</summary>
    public GameSession(GameSessionOptions? options = null)
    {
        options ??= new GameSessionOptions();
        Scene = new Scene
        {
            RethrowErrors = options.RethrowErrors,
            Settings = options.Settings ?? StoredSettings.InMemory(),
            ScreenWidth = options.ScreenWidth,
            ScreenHeight = options.ScreenHeight,
        };
        // Everything the session subscribes or seeds belongs to its own scene, whatever else runs beside it.
        using var scope = Scene.Enter();
        try
        {
            Pointer = new ScriptedPointer();
            Scene.Pointer = Pointer;
            Keys = new ScriptedKeys();
            Scene.Keys = Keys;
            // Heard before the interface's canvas, which subscribes as the scene is built.
            Scene.PointerPhase += OnPointerPhase;
            if (options.NoAdverts) Scene.Ads.Settings.FailLoads = true;
            if (options.RandomState is { } state) Rng.State = state;
            options.BeforeBuild?.Invoke(Scene);
            Refs = GameScene.Build(Scene, new GameOptions
            {
                LevelIndex = options.LevelIndex, Seed = options.RandomState is null ? options.Seed : null, Ads = options.Ads, Language = options.Language,
                Challenge = options.Challenge, Times = options.Times, Today = options.Today, LegacyCourses = options.LegacyCourses,
            });
            Loop = new HeadlessLoop(Scene, options.FrameSeconds);
        }
        catch
        {
            Scene.Dispose();
            throw;
        }
        Listen();
    }

    public Scene Scene { get; }
    public GameRefs Refs { get; }

    /// <summary>The session's finger; drivers with gestures of their own (a second finger) move it directly.</summary>
    public ScriptedPointer Pointer { get; }

    /// <summary>The session's keyboard and gamepad: <see cref="Key"/> taps, <see cref="HoldKey"/> and <see cref="ReleaseKey"/> hold, <see cref="ScriptedKeys.Stick"/> tilts.</summary>
    public ScriptedKeys Keys { get; }

    /// <summary>The loop on the virtual clock.</summary>
    public HeadlessLoop Loop { get; }

    /// <summary>Heard after the session has counted a write of the game state (every write, also of the same value).</summary>
    public event Action<State>? StateChanged;

    /// <summary>Heard in the frame a pressed button was to be tapped but was not shown: nothing was pressed.</summary>
    public event Action<string>? NotShown;

    public State State => Refs.Main.State;

    /// <summary>The last state heard written, or null before the game's first state.</summary>
    public State? LastState => _lastState;

    /// <summary>The last race's end (<see cref="State.Finish"/> or <see cref="State.Lost"/>), or null before any.</summary>
    public State? Outcome { get; private set; }

    /// <summary>Falls from the race (Play straight to Retry).</summary>
    public int Falls { get; private set; }

    public int Losses { get; private set; }

    /// <summary>Strokes begun on the drawing panel.</summary>
    public int Strokes { get; private set; }

    /// <summary>The finger is tapping or drawing: the next frames belong to it.</summary>
    public bool FingerBusy => _stroke is not null || _tapHeld;

    public int LevelIndex => Component.Alive(Refs.Levels.Manager) ? Refs.Levels.Manager.CurrentLevelIndex : -1;

    public Vector3? PlayerPosition
    {
        get
        {
            using var scope = Scene.Enter();
            return Component.Alive(ClimberScr.instance) ? ClimberScr.instance!.Transform.Position : null;
        }
    }

    public Vector3? RivalPosition
    {
        get
        {
            using var scope = Scene.Enter();
            return Component.Alive(Multiplayer.instance) ? Multiplayer.instance!.Transform.Position : null;
        }
    }

    /// <summary>Runs one frame: the finger moves, the scene runs, the finger's edges clear.</summary>
    public void Frame()
    {
        BeforeFrame();
        Loop.Frame();
        AfterFrame();
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Frame();
    }

    /// <summary>Runs frames until <paramref name="done"/> holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<GameSession, bool> done, int maxFrames)
    {
        ArgumentNullException.ThrowIfNull(done);
        for (int i = 0; i < maxFrames; i++)
        {
            if (done(this)) return true;
            Frame();
        }
        return done(this);
    }

    /// <summary>Runs frames until the game is in <paramref name="state"/>; false if it was not within <paramref name="timeoutFrames"/>.</summary>
    public bool WaitFor(State state, int timeoutFrames) => RunUntil(s => s.LastState == state, timeoutFrames);

    /// <summary>
    /// As a player starts a race from the menu: waits for it, taps Play, draws
    /// <paramref name="stroke"/> and waits for the race to begin. Throws when a step does not come.
    /// </summary>
    public void StartRace(IReadOnlyList<Vector2> stroke)
    {
        if (!WaitFor(State.Menu, 600)) throw new InvalidOperationException($"the game never reached the menu (state {State})");
        Press("Play");
        if (!RunUntil(s => !s.FingerBusy && s.State == State.Start, 600)) throw new InvalidOperationException($"Play did not start the level (state {State})");
        Stroke(stroke);
        if (!RunUntil(s => s.State == State.Play, 60 * 30)) throw new InvalidOperationException($"the race did not begin after the stroke (state {State})");
    }

    /// <summary>
    /// Taps the button named <paramref name="name"/> in the coming frame, only if a tap on its
    /// spot reaches it then; otherwise the finger stays where it is and <see cref="NotShown"/> is
    /// heard. <see cref="AdvertClose"/> closes the advert at once, if one is up.
    /// </summary>
    public PressResult Press(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (name == AdvertClose) return Scene.Ads.CloseFullScreen() ? PressResult.Pressed : PressResult.NotShown;
        if (!Refs.Ui.Buttons.TryGetValue(name, out var button)) return PressResult.Unknown;
        _pendingPress = button;
        _pendingName = name;
        _tapHeld = true;
        return PressResult.Pressed;
    }

    /// <summary>A tap on the button's spot would reach it: on, in a canvas that takes the pointer, not covered, and no advert over the game.</summary>
    public static bool IsShown(Button button) => UiReach.IsReachable(button);

    /// <summary>The centre of a button on the screen, in pixels.</summary>
    public static Vector2 Centre(Button button) => UiReach.Centre(button);

    /// <summary>Presses <paramref name="key"/> for the coming frame, as a key or a pad button tapped.</summary>
    public void Key(UiKey key) => Keys.Tap(key);

    /// <summary>Holds <paramref name="key"/> down from the coming frame until <see cref="ReleaseKey"/>.</summary>
    public void HoldKey(UiKey key) => Keys.Hold(key);

    public void ReleaseKey(UiKey key) => Keys.Release(key);

    /// <summary>Draws <paramref name="panelPoints"/> on the drawing panel from the coming frame on, one point a frame.</summary>
    public void Stroke(IReadOnlyList<Vector2> panelPoints)
    {
        ArgumentNullException.ThrowIfNull(panelPoints);
        _stroke = panelPoints;
        _strokeAt = 0;
    }

    /// <summary>A panel-normalised point (0..1 across the drawing panel, y up; outside values allowed) in screen pixels.</summary>
    public Vector2 PanelPoint(Vector2 normalised) => PanelPoint(Refs.Ui.DrawPanel, normalised);

    /// <summary>A point given across <paramref name="panel"/> (0..1, y up; outside values allowed) in screen pixels.</summary>
    public static Vector2 PanelPoint(DrawArmScr panel, Vector2 normalised)
    {
        ArgumentNullException.ThrowIfNull(panel);
        var rect = panel.GetComponent<RectTransform>();
        if (rect is null) return Vector2.Zero;
        var r = rect.WorldRect();
        return new Vector2(r.X + normalised.X * r.Width, r.Y + normalised.Y * r.Height);
    }

    /// <summary>Moves the player's climber, body and all, to a world point, keeping its motion.</summary>
    public void Place(Vector2 at)
    {
        var climber = Refs.Climber;
        if (!Component.Alive(climber)) return;
        var p = climber.Transform.Position;
        climber.Transform.Position = new Vector3(at.X, at.Y, p.Z);
    }

    /// <summary>Sets the finger for the coming frame (the stroke's next point); a held tap lets the stroke wait.</summary>
    public void BeforeFrame()
    {
        if (_stroke is null || _tapHeld) return;
        if (_strokeAt < _stroke.Count)
        {
            var p = PanelPoint(_stroke[_strokeAt++]);
            if (_strokeAt == 1) Pointer.Press(p);
            else Pointer.MoveTo(p);
        }
        else
        {
            Pointer.Release();
            _stroke = null;
        }
    }

    /// <summary>After the frame: the edges clear, and a tap lifts for the next frame.</summary>
    public void AfterFrame()
    {
        Pointer.NextFrame();
        Keys.NextFrame();
        if (_tapHeld)
        {
            Pointer.Release();
            _tapHeld = false;
        }
    }

    private void OnPointerPhase()
    {
        if (_pendingPress is not Button button) return;
        var name = _pendingName!;
        _pendingPress = null;
        _pendingName = null;
        if (IsShown(button))
        {
            Pointer.Press(Centre(button));
            return;
        }
        // Nothing pressed: the finger does not lift either, so a stroke it was drawing goes on.
        _tapHeld = false;
        NotShown?.Invoke(name);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        using (Scene.Enter())
        {
            Main.OnChangeState -= OnState;
            DrawArmScr.OnChangeDrawState -= OnDrawState;
        }
        Scene.PointerPhase -= OnPointerPhase;
        Scene.Dispose();
    }

    private void Listen()
    {
        Main.OnChangeState += OnState;
        DrawArmScr.OnChangeDrawState += OnDrawState;
    }

    private void OnState(State state)
    {
        if (state == State.Retry && _lastState == State.Play) Falls++;
        if (state == State.Lost) Losses++;
        if (state is State.Finish or State.Lost) Outcome = state;
        _lastState = state;
        StateChanged?.Invoke(state);
    }

    private void OnDrawState(bool drawing)
    {
        if (drawing) Strokes++;
    }
}
