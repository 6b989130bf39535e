using System.Numerics;
using Spokes.Platform;

namespace Spokes.Game;

/// <summary>
/// Shrinks its element, never grows it, so that it fits its parent's rectangle with a margin (a
/// tall card on a short window). In a tall parent, or where it is wide enough to reach the top
/// right corner, it also keeps a strip at the top free (where the gear that opened it stays),
/// and stands centred in the rest.
/// </summary>
public sealed class FitInParentScr : Behaviour
{
    public float _margin = 40f;
    public float _topWhenTall;

    protected override void LateUpdate()
    {
        var rect = GetComponent<RectTransform>();
        var parent = Transform.Parent?.GameObject.GetComponent<RectTransform>();
        if (rect is null || parent is null) return;
        var whole = parent.Rect.Size;
        var size = rect.Rect.Size;
        if (size.X <= 0 || size.Y <= 0) return;
        float top = whole.Y > whole.X ? _topWhenTall : 0f;
        float s = Fit(whole, size, top);
        // A wide card in a wide window would reach under the gear in the top right corner too.
        if (top == 0f && s * size.X * 0.5f > whole.X * 0.5f - _topWhenTall)
        {
            top = _topWhenTall;
            s = Fit(whole, size, top);
        }
        var scale = new Vector3(s, s, 1f);
        if (Transform.LocalScale != scale) Transform.LocalScale = scale;
        var at = new Vector2(0, -top / 2);
        if (rect.AnchoredPosition != at) rect.AnchoredPosition = at;
    }

    private float Fit(Vector2 whole, Vector2 size, float top)
    {
        var room = whole - new Vector2(2 * _margin, 2 * _margin + top);
        return Math.Clamp(Math.Min(room.X / size.X, room.Y / size.Y), 0.05f, 1f);
    }
}
