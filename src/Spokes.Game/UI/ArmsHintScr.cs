using System.Numerics;
using Spokes.Platform;

namespace Spokes.Game;

/// <summary>
/// The drawing panel's hint. It invites the player to draw, and after a stroke too short to make
/// arms (a tap, a tiny scribble: the race still starts, with a climber that cannot move) it says
/// so until a stroke long enough is drawn. Strokes re-sent after the race ends do not count.
/// </summary>
public sealed class ArmsHintScr : Behaviour
{
    /// <summary>The text ids of the invitation and of the too-short warning.</summary>
    public const string DrawText = "hint.draw_here";
    public const string TooShortText = "hint.too_short";

    public Text _text = null!;

    /// <summary>
    /// How far from its first point a stroke must reach, in panel-normalised units (the panel's
    /// diagonal is 1), for its arms to reach past the climber's body to the ground.
    /// </summary>
    public float _minReach = 0.25f;

    private readonly Action<State> _onChangeState;
    private readonly Action<List<Vector2>> _onChangeArmPoints;
    private bool _strokesCount;

    public ArmsHintScr()
    {
        _onChangeState = Main_OnChangeState;
        _onChangeArmPoints = DrawArmScr_OnChangeArmPoints;
    }

    /// <summary>True while the hint says the last stroke was too short.</summary>
    public bool ShowsTooShort => _text.Key == TooShortText;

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
    }

    private void DrawArmScr_OnChangeArmPoints(List<Vector2> points)
    {
        if (!_strokesCount) return;
        _text.Key = MakesArms(points, _minReach) ? DrawText : TooShortText;
    }
}
