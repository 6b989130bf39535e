using System.Numerics;
using Spokes.Platform;

namespace Spokes.Game;

/// <summary>
/// Shrinks its element, never grows it, so that it fits its parent's rectangle with a margin (a
/// tall card on a short window). In a tall parent, or where it is wide enough to reach the top
/// right corner, it also keeps a strip at the top free (where the gear that opened it stays), and
/// stands centred in the rest; the element's own top <see cref="_besideTop"/> units (a card's
/// heading, centred and short) may stand beside the gear, so a long card keeps its size.
/// </summary>
public sealed class FitInParentScr : Behaviour
{
    public float _margin = 40f;
    public float _topWhenTall;

    /// <summary>How much of the element's top, in its own units, may stand beside the strip kept at the top.</summary>
    public float _besideTop;

    protected override void LateUpdate()
    {
        var rect = GetComponent<RectTransform>();
        var parent = Transform.Parent?.GameObject.GetComponent<RectTransform>();
        if (rect is null || parent is null) return;
        var whole = parent.Rect.Size;
        var size = rect.Rect.Size;
        if (size.X <= 0 || size.Y <= 0) return;
        float keep = whole.Y > whole.X ? _topWhenTall : 0f;
        var (s, top) = Fit(whole, size, keep);
        // A wide card in a wide window would reach under the gear in the top right corner too.
        if (keep == 0f && s * size.X * 0.5f > whole.X * 0.5f - _topWhenTall) (s, top) = Fit(whole, size, _topWhenTall);
        var scale = new Vector3(s, s, 1f);
        if (Transform.LocalScale != scale) Transform.LocalScale = scale;
        var at = new Vector2(0, -top / 2);
        if (rect.AnchoredPosition != at) rect.AnchoredPosition = at;
    }

    /// <summary>The scale, and the strip kept at the top once the element's top stands beside <paramref name="keep"/>.</summary>
    private (float Scale, float Top) Fit(Vector2 whole, Vector2 size, float keep)
    {
        var room = whole - new Vector2(2 * _margin);
        float s = Math.Min(1f, room.X / size.X);
        float beside = Math.Clamp(_besideTop, 0f, size.Y * 0.5f);
        // The strip left once the top stands beside it shrinks as the element grows.
        s = Math.Min(s, Math.Max((room.Y - keep) / (size.Y - beside), 0f));
        if (keep - beside * s <= 0f) s = Math.Min(Math.Min(1f, room.X / size.X), room.Y / size.Y);
        s = Math.Clamp(s, 0.05f, 1f);
        return (s, Math.Max(0f, keep - beside * s));
    }
}
