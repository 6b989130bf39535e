using System.Numerics;

namespace Spokes.Platform;

/// <summary>Something the interface draws in its element's rectangle, with a colour; a raycast target takes the pointer.</summary>
public abstract class Graphic : Behaviour
{
    public Color Color { get; set; } = Color.White;

    /// <summary>When on, the pointer hits this element (and what is behind it does not).</summary>
    public bool RaycastTarget { get; set; }
}

/// <summary>Where a text sits in its rectangle.</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>
/// A text label. Under a <see cref="Canvas"/> it is part of the interface (size in canvas units);
/// with no canvas above it, it is a label placed in the world.
/// </summary>
public sealed class Text : Graphic
{
    public string Value { get; set; } = "";
    public float FontSize { get; set; } = 32f;
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>A soft dark shadow under the letters, for text over the busy world.</summary>
    public bool Shadow { get; set; }
}

/// <summary>
/// A horizontal bar showing a value between <see cref="MinValue"/> and <see cref="MaxValue"/>
/// (values outside are clamped). <see cref="Graphic.Color"/> is the fill. The player can drag it
/// only when <see cref="Interactable"/> (progress bars are not).
/// </summary>
public sealed class Slider : Graphic, IPointerDownHandler, IDragHandler
{
    private float _value;

    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;

    public float Value
    {
        get => _value;
        set => _value = float.IsNaN(value) ? MinValue : Math.Clamp(value, MinValue, MaxValue);
    }

    /// <summary>The value as a fraction from 0 (at <see cref="MinValue"/>) to 1.</summary>
    public float NormalizedValue => MaxValue > MinValue ? (_value - MinValue) / (MaxValue - MinValue) : 0f;

    public Color BackgroundColor { get; set; } = new(0f, 0f, 0f, 0.25f);

    /// <summary>A round knob at the end of the fill, when set.</summary>
    public Color? HandleColor { get; set; }

    public bool Interactable { get; set; }

    void IPointerDownHandler.OnPointerDown(PointerEventData eventData) => Follow(eventData);

    void IDragHandler.OnDrag(PointerEventData eventData) => Follow(eventData);

    private void Follow(PointerEventData eventData)
    {
        var rect = GetComponent<RectTransform>();
        if (!Interactable || rect is null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, eventData.Position, out var local)) return;
        var r = rect.Rect;
        float f = r.Width > 0 ? Math.Clamp((local.X - r.Left) / r.Width, 0f, 1f) : 0f;
        Value = MinValue + f * (MaxValue - MinValue);
    }
}

public enum ImageShape
{
    /// <summary>A rectangle with corners rounded by <see cref="Image.CornerRadius"/>.</summary>
    RoundedRect,
    /// <summary>An ellipse filling the rectangle.</summary>
    Circle,
    /// <summary>A cog wheel: the settings sign.</summary>
    Gear,
    /// <summary>A loudspeaker with sound waves.</summary>
    Speaker,
    /// <summary>A thick stroke from the upper left to the lower right corner: a "switched off" sign.</summary>
    Slash,
}

/// <summary>A filled shape in the element's rectangle: panels, button faces, markers and icons.</summary>
public sealed class Image : Graphic
{
    public Image() => RaycastTarget = true;

    public ImageShape Shape { get; set; } = ImageShape.RoundedRect;

    /// <summary>Corner radius in canvas units (rounded rectangles).</summary>
    public float CornerRadius { get; set; } = 24f;

    /// <summary>An outline drawn inside the edge, when set.</summary>
    public Color? OutlineColor { get; set; }

    public float OutlineWidth { get; set; } = 6f;

    /// <summary>A soft drop shadow under the shape.</summary>
    public bool Shadow { get; set; }
}

/// <summary>
/// A line through points given in the element's local coordinates (relative to its pivot),
/// drawn with round joints and ends. It keeps its own copy of the points.
/// </summary>
public sealed class UiPolyline : Graphic
{
    private Vector2[] _points = Array.Empty<Vector2>();

    public int PointCount { get; private set; }

    /// <summary>The line's width in canvas units.</summary>
    public float Thickness { get; set; } = 16f;

    public ReadOnlySpan<Vector2> Points => _points.AsSpan(0, PointCount);

    /// <summary>Replaces the points with a copy of <paramref name="points"/>.</summary>
    public void SetPoints(ReadOnlySpan<Vector2> points)
    {
        if (_points.Length < points.Length) _points = new Vector2[Math.Max(points.Length, _points.Length * 2)];
        points.CopyTo(_points);
        PointCount = points.Length;
    }
}
