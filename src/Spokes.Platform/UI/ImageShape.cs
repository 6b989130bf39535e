using System.Numerics;

namespace Spokes.Platform;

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
