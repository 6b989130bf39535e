using System.Numerics;
using Spokes.Platform;

namespace Spokes.Game;

/// <summary>One element's place in a tall window and in a wide one; its pivot is the anchor unless one is given.</summary>
public sealed record ShapePlace(RectTransform Element, Vector2 AnchorTall, Vector2 PositionTall, Vector2 AnchorWide, Vector2 PositionWide, Vector2? Pivot = null);

/// <summary>
/// Lays the interface out for the window's shape: in a tall window the level bar spans the top
/// and the gear sits under its right end, and the result's texts and buttons stand in the
/// middle; in a wide one the bar goes to the top left, the gear to the top right, the result to
/// a column down the left side (the climbers keep the room right of it), and the camera comes
/// closer so the climbers are not lost in the width.
/// </summary>
public sealed class ScreenShapeScr : Behaviour
{
    public Canvas _canvas = null!;
    public ShapePlace[] _places = [];
    public Camera? _camera;

    /// <summary>The result's column: the whole canvas in a tall window, a strip this wide, this far from the left edge, in a wide one.</summary>
    public RectTransform? _resultColumn;
    public float _columnWidth = 1040f;
    public float _columnInset = 36f;

    /// <summary>
    /// The settings toggle, the gear and the level bar: while the settings are open in a tall
    /// window the gear goes up into the bar's corner (the bar, dimmed behind the card anyway,
    /// steps aside), so the card has the window's height.
    /// </summary>
    public ButtonToggleScr? _settings;
    public RectTransform? _gear;
    public GameObject? _bar;
    public Vector2 _gearRaised = new(-36f, -36f);

    /// <summary>The camera's vertical field of view in a tall window, and in one at least 16:9 wide.</summary>
    public float _tallFieldOfView = 45f;
    public float _wideFieldOfView = 30f;

    private bool? _wide;
    private bool? _raised;
    private float _aspect = -1f;

    /// <summary>True while the window is wider than it is tall.</summary>
    public bool Wide => _wide ?? false;

    /// <summary>Canvas units from the left edge to the right of the result's column in a wide window (0 in a tall one).</summary>
    public float ColumnRight => Wide ? _columnInset + _columnWidth : 0f;

    protected override void Start() => Apply();

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        _canvas.UpdateLayout();
        var size = _canvas.ScreenRect.Size;
        float aspect = size.Y > 0 ? size.X / size.Y : 1f;
        if (aspect != _aspect) Shape(aspect);
        RaiseGear();
    }

    private void Shape(float aspect)
    {
        _aspect = aspect;
        bool wide = aspect > 1.05f;
        if (_camera is not null)
        {
            // From a square window to 16:9 the view narrows step by step; wider still, it stays.
            float t = Math.Clamp((aspect - 1f) / (16f / 9f - 1f), 0f, 1f);
            _camera.FieldOfView = _tallFieldOfView + (_wideFieldOfView - _tallFieldOfView) * t;
        }
        if (_wide == wide) return;
        _wide = wide;
        _raised = null;
        foreach (var p in _places)
        {
            var anchor = wide ? p.AnchorWide : p.AnchorTall;
            p.Element.Set(anchor, anchor, p.Pivot ?? anchor, wide ? p.PositionWide : p.PositionTall, p.Element.SizeDelta);
        }
        if (_resultColumn is not null)
        {
            if (wide) _resultColumn.Set(Vector2.Zero, new Vector2(0f, 1f), new Vector2(0f, 0.5f), new Vector2(_columnInset, 0f), new Vector2(_columnWidth, 0f));
            else _resultColumn.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        }
    }

    private void RaiseGear()
    {
        bool raise = !Wide && (_settings?.State ?? false);
        if (_raised == raise) return;
        _raised = raise;
        if (_bar is not null && _bar.ActiveSelf == raise) _bar.SetActive(!raise);
        if (_gear is null) return;
        var corner = new Vector2(1f, 1f);
        if (raise)
        {
            _gear.Set(corner, corner, corner, _gearRaised, _gear.SizeDelta);
            return;
        }
        bool wide = Wide;
        foreach (var p in _places)
        {
            if (!ReferenceEquals(p.Element, _gear)) continue;
            var anchor = wide ? p.AnchorWide : p.AnchorTall;
            p.Element.Set(anchor, anchor, p.Pivot ?? anchor, wide ? p.PositionWide : p.PositionTall, p.Element.SizeDelta);
        }
    }
}
