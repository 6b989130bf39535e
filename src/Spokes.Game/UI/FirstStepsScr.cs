using System.Numerics;
using Spokes.Platform;

namespace Spokes.Game;

/// <summary>
/// The first steps, the first time level 1 is played: while the game waits for the first arms a
/// hand draws a line in the panel and the line turns into arms, with short captions ("Draw a
/// line: it becomes spinning arms", then while the player draws "Time slows while you draw",
/// and in the race "Draw again at any time"). Once level 2 is won they are not shown again
/// (<see cref="PlayerSettings.FirstStepsDone"/>); the settings can bring them back.
/// </summary>
public sealed class FirstStepsScr : Behaviour
{
    /// <summary>The text ids of the three captions.</summary>
    public const string LineText = "first_steps.line";
    public const string SlowText = "first_steps.slow";
    public const string AgainText = "first_steps.again";

    public LevelsManagerScr? _levels;
    public Text _caption = null!;

    /// <summary>The hand: a fingertip that travels along the demonstration line.</summary>
    public GameObject _hand = null!;

    /// <summary>The line the hand leaves behind, in the panel's local frame.</summary>
    public UiPolyline _trail = null!;

    public RectTransform _panel = null!;

    /// <summary>The panel's own hint, out of the hand's way while the hand draws.</summary>
    public GameObject? _hint;

    /// <summary>Seconds the hand takes to draw the line, and to hold it as arms before it starts again.</summary>
    public float _drawSeconds = 1.6f;
    public float _holdSeconds = 1.2f;

    /// <summary>Seconds "Draw again at any time" stays in the race.</summary>
    public float _againSeconds = 5f;

    // The demonstration: a rising arc, panel-normalised.
    private static readonly Vector2[] Demo =
    [
        new(0.2f, 0.3f), new(0.27f, 0.5f), new(0.37f, 0.66f), new(0.5f, 0.74f), new(0.63f, 0.7f), new(0.73f, 0.58f), new(0.8f, 0.42f),
    ];

    private readonly Action<State> _onChangeState;
    private readonly Action<bool> _onDrawState;
    private readonly Vector2[] _points = new Vector2[Demo.Length + 1];
    private bool _active;
    private bool _demo;
    private float _t;
    private float _againUntil;

    public FirstStepsScr()
    {
        _onChangeState = Main_OnChangeState;
        _onDrawState = DrawArmScr_OnChangeDrawState;
    }

    /// <summary>True while the first steps are running (level 1, not yet done).</summary>
    public bool Active => _active;

    /// <summary>True while the hand draws its line.</summary>
    public bool HandShown => _hand.ActiveSelf;

    /// <summary>The caption's text id, or null when none shows.</summary>
    public string? Caption => _caption.Key;

    protected override void Awake()
    {
        Main.OnChangeState += _onChangeState;
        DrawArmScr.OnChangeDrawState += _onDrawState;
        Hide();
    }

    protected override void OnDestroy()
    {
        Main.OnChangeState -= _onChangeState;
        DrawArmScr.OnChangeDrawState -= _onDrawState;
    }

    private bool Done => PlayerSettings.FirstStepsDone.IsOn(Scene.Settings);

    private void Main_OnChangeState(State state)
    {
        int level = Alive(_levels) ? _levels!.CurrentLevelIndex : -1;
        // Level 2 won: the player has learnt the game (a challenge's race, outside the progress, does not count).
        bool progress = Alive(_levels) && _levels!._keepsProgress;
        if (state == State.Finish && level >= 1 && progress && !Done && PlayerSettings.FirstStepsDone.Write(Scene.Settings, 1)) Scene.Settings.Save();
        switch (state)
        {
            case State.Start when level == 0 && progress && !Done:
                _active = true;
                StartDemo();
                break;
            case State.Play when _active:
                _hint?.SetActive(true);
                _demo = false;
                _hand.SetActive(false);
                _trail.GameObject.SetActive(false);
                _caption.Key = AgainText;
                _againUntil = Time.UnscaledTime + _againSeconds;
                break;
            case State.PrePlay or State.Retry when _active:
                break;
            default:
                _active = false;
                Hide();
                break;
        }
    }

    private void DrawArmScr_OnChangeDrawState(bool drawing)
    {
        if (!_active) return;
        if (drawing)
        {
            _demo = false;
            _hand.SetActive(false);
            _trail.GameObject.SetActive(false);
            _hint?.SetActive(true);
            _caption.Key = SlowText;
        }
    }

    private void StartDemo()
    {
        _demo = true;
        _t = 0f;
        _caption.Key = LineText;
        _caption.GameObject.SetActive(true);
        _hand.SetActive(true);
        _trail.GameObject.SetActive(true);
        _hint?.SetActive(false);
    }

    private void Hide()
    {
        _hint?.SetActive(true);
        _demo = false;
        _caption.Key = null;
        _hand.SetActive(false);
        _trail.GameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (!_active) return;
        if (_caption.Key == AgainText && Time.UnscaledTime > _againUntil) _caption.Key = null;
        if (!_demo) return;
        // Real time: slow motion is for the player's own line, not the lesson's.
        _t += Time.UnscaledDeltaTime;
        float cycle = _drawSeconds + _holdSeconds;
        if (_t > cycle) _t -= cycle;
        float f = Math.Clamp(_t / _drawSeconds, 0f, 1f);
        float along = f * (Demo.Length - 1);
        int whole = Math.Min((int)along, Demo.Length - 2);
        var tip = Vector2.Lerp(Demo[whole], Demo[whole + 1], along - whole);
        var r = _panel.Rect;
        int count = 0;
        for (int i = 0; i <= whole; i++) _points[count++] = Local(Demo[i], r);
        _points[count++] = Local(tip, r);
        _trail.SetPoints(_points.AsSpan(0, count));
        // Held as arms: the line thickens into the climber's arm colour.
        bool arms = _t > _drawSeconds;
        _trail.Thickness = arms ? 40f : 22f;
        _trail.Color = arms ? UiPalette.StrokeBlue : Color.White;
        var local = Local(tip, r);
        _hand.SetActive(!arms);
        _hand.Transform.LocalPosition = new Vector3(local.X, local.Y, 0);
    }

    private static Vector2 Local(Vector2 n, Rect r) => new(r.Left + n.X * r.Width, r.Bottom + n.Y * r.Height);
}
