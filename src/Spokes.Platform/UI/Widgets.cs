namespace Spokes.Platform;

/// <summary>A text label of the interface.</summary>
public sealed class Text : Behaviour
{
    public string Value { get; set; } = "";
    public Color Color { get; set; } = Color.White;
    public float FontSize { get; set; } = 32f;
}

/// <summary>A horizontal bar showing a value between <see cref="MinValue"/> and <see cref="MaxValue"/> (values outside are clamped).</summary>
public sealed class Slider : Behaviour
{
    private float _value;

    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;

    public float Value
    {
        get => _value;
        set => _value = float.IsNaN(value) ? MinValue : Math.Clamp(value, MinValue, MaxValue);
    }
}
