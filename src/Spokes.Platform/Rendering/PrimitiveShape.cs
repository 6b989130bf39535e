using System.Numerics;

namespace Spokes.Platform;

public enum PrimitiveShape
{
    /// <summary>A box of <see cref="ShapeRenderer.Size"/> centred on the origin.</summary>
    Box,
    /// <summary>A sphere of diameter Size.X.</summary>
    Sphere,
    /// <summary>A cylinder along z, diameter Size.X, length Size.Z.</summary>
    Cylinder,
    /// <summary>A rounded bar along x from −Size.X/2 to +Size.X/2, thickness Size.Y.</summary>
    Capsule,
    /// <summary>The <see cref="ShapeRenderer.Outline"/> polygon extruded along z by Size.Z, centred on z = 0.</summary>
    Extrusion,
}
