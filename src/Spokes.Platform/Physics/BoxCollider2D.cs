/*
 * Turns a size and an offset into four corners in body space and passes them to AddPolygon, which
 * adds one polygon or nothing.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using nkast.Aether.Physics2D.Dynamics;
using Settings = nkast.Aether.Physics2D.Settings;
using Vector2 = System.Numerics.Vector2;

namespace Spokes.Platform;

/// <summary>A box of <see cref="Size"/> centred on <see cref="Collider2D.Offset"/>, scaled by the transform.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 _size = Vector2.One;

    public Vector2 Size { get => _size; set { _size = value; MarkDirty(); } }

    internal override void BuildShapes(in Matrix3x2 toBody, List<Shape> into)
    {
        var h = _size * 0.5f;
        var o = Offset;
        // Each corner is mapped on its own, so rotation and skew carry over; a mirroring scale
        // makes the order clockwise, which AddPolygon reverses.
        var v = new Vertices(4)
        {
            Map(o + new Vector2(-h.X, -h.Y), toBody),
            Map(o + new Vector2(h.X, -h.Y), toBody),
            Map(o + new Vector2(h.X, h.Y), toBody),
            Map(o + new Vector2(-h.X, h.Y), toBody),
        };
        // A Size of (0, 1) has no area, so nothing is added.
        AddPolygon(v, Density, into);
    }
}
