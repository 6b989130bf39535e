using System.Numerics;

namespace Spokes.Platform;

/// <summary>Something the host draws in the 3D world, with a shared material.</summary>
public abstract class Renderer : Component
{
    public Material? Material { get; set; }
    public bool Visible { get; set; } = true;
}
