using System.Numerics;

namespace Spokes.Platform;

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
