/*
 * Builds one circle in body space from a local radius and offset, or none when the mapped radius
 * or centre is unusable.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using nkast.Aether.Physics2D.Dynamics;
using Settings = nkast.Aether.Physics2D.Settings;
using Vector2 = System.Numerics.Vector2;

namespace Spokes.Platform;

/// <summary>A circle; under a non-uniform scale its radius follows the larger of the x and y scales.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float _radius = 0.5f;

    public float Radius { get => _radius; set { _radius = value; MarkDirty(); } }

    internal override void BuildShapes(in Matrix3x2 toBody, List<Shape> into)
    {
        // The matrix rows are the mapped x and y axes, so their lengths are the scales: 2 and 3
        // turn radius 0.5 into 1.5.
        float sx = new Vector2(toBody.M11, toBody.M12).Length();
        float sy = new Vector2(toBody.M21, toBody.M22).Length();
        float r = _radius * MathF.Max(sx, sy);
        // NaN compares false with any number, so the slop test alone would let it through.
        if (!float.IsFinite(r) || r < Settings.LinearSlop) return;
        var centre = Vector2.Transform(Offset, toBody);
        if (!AetherConvert.Finite(centre)) return;
        into.Add(new CircleShape(r, MathF.Max(Density, 0f)) { Position = AetherConvert.ToAether(centre) });
    }
}
