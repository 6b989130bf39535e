using System.Numerics;

namespace Spokes.Platform;

/// <summary>Something the interface draws in its element's rectangle, with a colour; a raycast target takes the pointer.</summary>
public abstract class Graphic : Behaviour
{
    public Color Color { get; set; } = Color.White;

    /// <summary>When on, the pointer hits this element (and what is behind it does not).</summary>
    public bool RaycastTarget { get; set; }
}
