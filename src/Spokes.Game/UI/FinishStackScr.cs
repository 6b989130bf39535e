using System.Numerics;
using Spokes.Platform;

namespace Spokes.Game;

/// <summary>
/// The win's title, time and buttons, which stand up from the foot. In a tall window at a large
/// interface size they would reach up over the climber and the gate, so on a win they close up
/// towards the foot and shrink together by <see cref="Scale"/> (set by the win's framing, which
/// knows how much room the view needs); from the next race on they stand as laid out.
/// </summary>
public sealed class FinishStackScr : Behaviour
{
    /// <summary>The elements, each anchored at the foot, and their heights there at full size.</summary>
    public RectTransform[] _items = [];
    public float[] _heights = [];

    /// <summary>The share of their full size the win's elements stand at (1: as laid out).</summary>
    public float Scale { get; set; } = 1f;

    private float _applied = 1f;

    protected override void LateUpdate()
    {
        // They keep the win's layout while they fade out after it, and stand as laid out again
        // from the next race on (the Replay button and the time serve the loss too).
        float s = Main.Instance?.State switch
        {
            State.Finish => Scale,
            State.Play => 1f,
            _ => _applied,
        };
        if (s == _applied) return;
        _applied = s;
        for (int i = 0; i < _items.Length; i++)
        {
            var item = _items[i];
            item.AnchoredPosition = new Vector2(item.AnchoredPosition.X, _heights[i] * s);
            if (item.GameObject.GetComponent<FitInWidthScr>() is { } fit) fit._cap = s;
        }
    }
}
