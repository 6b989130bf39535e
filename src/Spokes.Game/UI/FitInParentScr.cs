using System.Numerics;
using Spokes.Platform;

namespace Spokes.Game;

/// <summary>Shrinks its element, never grows it, so that it fits its parent's rectangle with a margin (a tall card on a short window).</summary>
public sealed class FitInParentScr : Behaviour
{
    public float _margin = 40f;

    protected override void LateUpdate()
    {
        var rect = GetComponent<RectTransform>();
        var parent = Transform.Parent?.GameObject.GetComponent<RectTransform>();
        if (rect is null || parent is null) return;
        var room = parent.Rect.Size - new Vector2(2 * _margin);
        var size = rect.Rect.Size;
        if (size.X <= 0 || size.Y <= 0) return;
        float s = Math.Clamp(Math.Min(room.X / size.X, room.Y / size.Y), 0.05f, 1f);
        var scale = new Vector3(s, s, 1f);
        if (Transform.LocalScale != scale) Transform.LocalScale = scale;
    }
}
