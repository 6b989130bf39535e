using System.Numerics;
using Spokes.Platform;

namespace Spokes.Game;

/// <summary>
/// Shrinks its element, never grows it, so that it stays in the band between its foot (which
/// keeps to a share of the height, over the climbers) and the top bar (in a tall window the gear
/// under the bar too), and inside the width: the title card, the count. Where even
/// <see cref="_least"/> of it would not fit (a tall window at a large interface size) it fades
/// out instead, through the canvas group on it, if it has one. An element with an animator is
/// shrunk through the animator's base scale.
/// </summary>
public sealed class FitUnderBarScr : Behaviour
{
    /// <summary>Says whether the window is tall (the gear under the bar) or wide.</summary>
    public ScreenShapeScr? _shape;

    /// <summary>Canvas units kept clear at the top: the bar, and in a tall window the gear too.</summary>
    public float _clearWide = 210f;
    public float _clearTall = 360f;
    public float _margin = 24f;

    /// <summary>The least share of its size worth showing; 0 shows it however small.</summary>
    public float _least;

    protected override void Start() => Apply();

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        var rect = GetComponent<RectTransform>();
        var parent = Transform.Parent?.GameObject.GetComponent<RectTransform>();
        if (rect is null || parent is null) return;
        var room = parent.Rect;
        var size = rect.SizeDelta;
        if (size.X <= 0f || size.Y <= 0f) return;
        float clear = _shape is { Wide: true } ? _clearWide : _clearTall;
        // From the foot, as the element's pivot stands, up to the strip kept clear.
        float above = room.Top - Transform.LocalPosition.Y - clear;
        float s = Math.Min(1f, Math.Min((room.Width - 2f * _margin) / size.X, above / ((1f - rect.Pivot.Y) * size.Y)));
        bool fits = s >= _least && s > 0f;
        var scale = fits ? new Vector3(s, s, 1f) : Vector3.One;
        FitScale.Set(this, scale);
        if (GetComponent<CanvasGroup>() is CanvasGroup group) group.Alpha = fits ? 1f : 0f;
    }
}
