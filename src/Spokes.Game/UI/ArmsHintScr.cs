using System.Numerics;
using Spokes.Platform;

namespace Spokes.Game;

/// <summary>
/// The drawing panel's hint. It invites the player to draw, and after a stroke too short to make
/// arms (a tap, a tiny scribble: the race still starts, with a climber that cannot move) it says
/// so until a stroke long enough is drawn. Strokes re-sent after the race ends do not count.
/// While the first steps are not done (level 2 not yet won), a race in which the arms have worn
/// away, or the climber has made no headway for a few seconds, makes the panel pulse and say so.
/// </summary>
public sealed class ArmsHintScr : Behaviour
{
    /// <summary>The text ids of the invitation, the too-short warning and the worn-away arms.</summary>
    public const string DrawText = "hint.draw_here";
    public const string TooShortText = "hint.too_short";
    public const string WoreAwayText = "hint.wore_away";

    public Text _text = null!;

    /// <summary>
    /// How far from its first point a stroke must reach, in panel-normalised units (the panel's
    /// diagonal is 1), for its arms to reach past the climber's body to the ground.
    /// </summary>
    public float _minReach = 0.25f;

    /// <summary>The climber whose headway is watched, and the panel's face that pulses.</summary>
    public ClimberBody? _climber;
    public Image? _panelFace;

    /// <summary>Seconds of race time without headway before the hint speaks, and the headway that counts.</summary>
    public float _stallSeconds = 3f;
    public float _headway = 0.6f;

    private readonly Action<State> _onChangeState;
    private bool _racing;
    private float _bestX;
    private float _bestAt;
    private Color? _faceOutline;
    private readonly Action<List<Vector2>> _onChangeArmPoints;
    private bool _strokesCount;

    public ArmsHintScr()
    {
        _onChangeState = Main_OnChangeState;
        _onChangeArmPoints = DrawArmScr_OnChangeArmPoints;
    }

    /// <summary>True while the hint says the last stroke was too short.</summary>
    public bool ShowsTooShort => _text.Key == TooShortText;

    /// <summary>True while the hint says the arms wore away (and the panel pulses).</summary>
    public bool ShowsWoreAway => _text.Key == WoreAwayText;

    protected override void Awake()
    {
        Main.OnChangeState += _onChangeState;
        DrawArmScr.OnChangeArmPoints += _onChangeArmPoints;
        _text.Key = DrawText;
    }

    protected override void OnDestroy()
    {
        Main.OnChangeState -= _onChangeState;
        DrawArmScr.OnChangeArmPoints -= _onChangeArmPoints;
    }

    /// <summary>True when the shape has a segment and reaches at least <paramref name="minReach"/> from its first point.</summary>
    public static bool MakesArms(IReadOnlyList<Vector2> shape, float minReach)
    {
        ArgumentNullException.ThrowIfNull(shape);
        if (shape.Count < 2) return false;
        float reach2 = minReach * minReach;
        for (int i = 1; i < shape.Count; i++)
            if (Vector2.DistanceSquared(shape[i], shape[0]) >= reach2) return true;
        return false;
    }

    private void Main_OnChangeState(State state)
    {
        _strokesCount = state is State.Start or State.PrePlay or State.Retry or State.Play;
        // A new level begins with the invitation.
        if (state is State.Menu or State.NextLevel) _text.Key = DrawText;
        _racing = state == State.Play;
        if (_racing) Watch();
        if (!_racing && ShowsWoreAway) _text.Key = DrawText;
        if (!_racing) Calm();
    }

    /// <summary>Starts watching the headway afresh (a race begins, new arms are drawn).</summary>
    private void Watch()
    {
        _bestX = Alive(_climber) ? _climber!.Transform.Position.X : 0f;
        _bestAt = Time.Time;
    }

    protected override void Update()
    {
        if (!_racing || !Alive(_climber) || PlayerSettings.FirstStepsDone.IsOn(Scene.Settings)) return;
        float x = _climber!.Transform.Position.X;
        if (x > _bestX + _headway)
        {
            _bestX = x;
            _bestAt = Time.Time;
            if (ShowsWoreAway)
            {
                _text.Key = DrawText;
                Calm();
            }
        }
        bool stalled = Time.Time - _bestAt > _stallSeconds || _climber.ArmsWornAway;
        if (stalled && !ShowsTooShort) _text.Key = WoreAwayText;
        if (ShowsWoreAway) Pulse();
    }

    /// <summary>The panel's rim glows gold and the text breathes, on real time.</summary>
    private void Pulse()
    {
        float wave = 0.5f + 0.5f * MathF.Sin(Time.UnscaledTime * 6f);
        if (_panelFace is not null)
        {
            _faceOutline ??= _panelFace.OutlineColor;
            _panelFace.OutlineColor = UiPalette.FocusGold.WithAlpha(0.5f + 0.5f * wave);
        }
        // With reduced motion the rim still glows; the text keeps still.
        float s = PlayerSettings.ReducedMotion.IsOn(Scene.Settings) ? 1f : 1f + 0.06f * wave;
        Transform.LocalScale = new Vector3(s, s, 1f);
    }

    private void Calm()
    {
        if (_panelFace is not null && _faceOutline is not null) _panelFace.OutlineColor = _faceOutline;
        _faceOutline = null;
        if (Transform.LocalScale != Vector3.One) Transform.LocalScale = Vector3.One;
    }

    private void DrawArmScr_OnChangeArmPoints(List<Vector2> points)
    {
        if (!_strokesCount) return;
        _text.Key = MakesArms(points, _minReach) ? DrawText : TooShortText;
        Calm();
        if (_racing) Watch();
    }
}
