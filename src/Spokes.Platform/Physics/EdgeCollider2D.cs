/*
 * Turns local points into at most one open physics shape: setting them marks the collider dirty,
 * and the build maps, thins and joins them.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using nkast.Aether.Physics2D.Dynamics;
using Settings = nkast.Aether.Physics2D.Settings;
using Vector2 = System.Numerics.Vector2;

namespace Spokes.Platform;

/// <summary>An open chain of segments in local coordinates (terrain).</summary>
public sealed class EdgeCollider2D : Collider2D
{
    private Vector2[] _points = Array.Empty<Vector2>();

    /// <summary>
    /// The array is kept by reference, so changing an element in place marks nothing dirty; assign
    /// again.
    /// </summary>
    public Vector2[] Points { get => _points; set { _points = value ?? Array.Empty<Vector2>(); MarkDirty(); } }

    internal override void BuildShapes(in Matrix3x2 toBody, List<Shape> into)
    {
        var v = new Vertices(_points.Length);
        float slop = Settings.LinearSlop;
        foreach (var p in _points)
        {
            var q = Map(p + Offset, toBody);
            // One non-finite point abandons the whole chain, leaving the list untouched.
            if (!float.IsFinite(q.X) || !float.IsFinite(q.Y)) return;
            if (v.Count > 0)
            {
                var last = v[^1];
                float dx = q.X - last.X, dy = q.Y - last.Y;
                // Squared form of "nearer than two slops to the last kept point"; with slop 0.01,
                // points under 0.02 apart merge.
                if (dx * dx + dy * dy < slop * slop * 4) continue;
            }
            v.Add(q);
        }
        if (v.Count < 2) return;
        if (v.Count == 2)
        {
            into.Add(new EdgeShape(v[0], v[1]));
            return;
        }
        into.Add(new ChainShape(v, false));
    }
}
