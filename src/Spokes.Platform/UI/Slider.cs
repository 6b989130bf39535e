using System.Numerics;

namespace Spokes.Platform;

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
