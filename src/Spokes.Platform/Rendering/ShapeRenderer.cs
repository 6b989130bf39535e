using System.Numerics;

namespace Spokes.Platform;

/// <summary>A primitive shape in the object's local frame, scaled by its transform.</summary>
public sealed class ShapeRenderer : Renderer
{
    public PrimitiveShape Shape { get; set; } = PrimitiveShape.Box;
    public Vector3 Size { get; set; } = Vector3.One;
    public Vector3 Offset { get; set; }

    /// <summary>For extrusions: the outline in the local x-y plane, counter-clockwise.</summary>
    public Vector2[]? Outline { get; set; }
}
