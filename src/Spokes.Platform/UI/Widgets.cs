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
    private string _value = "";
    private string? _key;
    private object?[]? _args;
    [RuntimeOnly] private int _version = -1;
    [RuntimeOnly] private Texts? _resolvedBy;

    /// <summary>
    /// What the label shows. With a <see cref="Key"/> it is the scene's text for that id, in the
    /// scene's language at the moment it is read, so it changes at once with the language.
    /// Writing it drops the key: the label then shows what was written, in any language.
    /// </summary>
    public string Value
    {
        get
        {
            if (_key is not null && GameObject?.Scene?.Texts is Texts texts && (texts.Version != _version || texts != _resolvedBy))
            {
                _value = _args is null ? texts.Get(_key) : texts.Format(_key, _args);
                _version = texts.Version;
                _resolvedBy = texts;
            }
            return _value;
        }
        set
        {
            _value = value ?? "";
            _key = null;
            _args = null;
        }
    }

    /// <summary>The id in the scene's text table this label shows, or null when it shows a <see cref="Value"/> written to it.</summary>
    public string? Key
    {
        get => _key;
        set => SetKey(value);
    }

    /// <summary>The arguments <see cref="Key"/>'s text is filled with ("{0}", "{1}"; see <see cref="Texts.Format"/>), or null.</summary>
    public IReadOnlyList<object?>? KeyArgs => _args;

    /// <summary>Shows the text of <paramref name="key"/> filled with <paramref name="args"/>, in the scene's language from now on.</summary>
    public void SetKey(string? key, params object?[]? args)
    {
        // The same id again with nothing to fill keeps the text it has (scripts may set it every frame).
        if (key is not null && key == _key && _args is null && args is not { Length: > 0 }) return;
        _key = key;
        _args = args is { Length: > 0 } ? args : null;
        _version = -1;
        if (key is null) _value = "";
    }

    public float FontSize { get; set; } = 32f;
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>A soft dark shadow under the letters, for text over the busy world.</summary>
    public bool Shadow { get; set; }

    /// <summary>
    /// Under a canvas a text never leaves its rectangle: one wider shrinks to it. With this on, a
    /// long text breaks into lines first (at spaces; between Chinese or Japanese characters) and
    /// shrinks only if the lines still do not fit.
    /// </summary>
    public bool Wrap { get; set; }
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
