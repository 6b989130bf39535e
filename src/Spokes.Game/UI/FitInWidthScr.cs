using System.Numerics;
using Spokes.Platform;

namespace Spokes.Game;

/// <summary>
/// Shrinks its element, never grows it, so that it stays inside its parent's width with a
/// margin, from where it is anchored: a wide element (the panel, the level bar, a title) in a
/// narrow window or under a large interface size. An element with an animator is shrunk through
/// the animator's base scale, which the animation works on.
/// </summary>
public sealed class FitInWidthScr : Behaviour
{
    public float _margin = 24f;

    /// <summary>The width to keep inside, centred on the pivot's share of it; 0 is the element's own (for one whose parts reach past it).</summary>
    public float _width;

    /// <summary>The largest scale it stands at, below 1 where the layout shrinks it further (<see cref="FinishStackScr"/>).</summary>
    public float _cap = 1f;

    protected override void Start() => Apply();

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        var rect = GetComponent<RectTransform>();
        var parent = Transform.Parent?.GameObject.GetComponent<RectTransform>();
        if (rect is null || parent is null) return;
        var room = parent.Rect;
        float width = _width > 0f ? _width : rect.Rect.Width;
        if (width <= 0f || room.Width <= 0f) return;
        float pivot = rect.Pivot.X;
        // The pivot's place from the parent's left edge: the element shrinks towards it.
        float at = Transform.LocalPosition.X - room.Left;
        float s = _cap;
        if (pivot > 0f) s = Math.Min(s, (at - _margin) / (pivot * width));
        if (pivot < 1f) s = Math.Min(s, (room.Width - _margin - at) / ((1f - pivot) * width));
        s = Math.Clamp(s, 0.05f, 1f);
        FitScale.Set(this, new Vector3(s, s, 1f));
    }
}
