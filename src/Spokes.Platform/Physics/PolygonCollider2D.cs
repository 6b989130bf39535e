/*
 * Turns an outline into Aether polygon shapes when the world resolves the collider: the points are
 * mapped into the body's frame and cleaned, then go to AddPolygon whole if convex, else as convex
 * parts.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using nkast.Aether.Physics2D.Dynamics;
using Settings = nkast.Aether.Physics2D.Settings;
using Vector2 = System.Numerics.Vector2;

namespace Spokes.Platform;

/// <summary>A polygon in local coordinates; a concave outline is split into convex parts.</summary>
public sealed class PolygonCollider2D : Collider2D
{
    private Vector2[] _points = Array.Empty<Vector2>();

    /// <summary>
    /// Keeps the caller's array, so editing its elements later marks nothing dirty; null becomes
    /// empty, which builds no shapes.
    /// </summary>
    public Vector2[] Points { get => _points; set { _points = value ?? Array.Empty<Vector2>(); MarkDirty(); } }

    internal override void BuildShapes(in Matrix3x2 toBody, List<Shape> into)
    {
        if (_points.Length < 3) return;
        var v = new Vertices(_points.Length);
        foreach (var p in _points)
        {
            var q = Map(p + Offset, toBody);
            if (v.Count > 0)
            {
                var last = v[^1];
                // Skips a point within 0.0001 of the last kept one on both axes: after (0, 0),
                // (0.00005, 0) goes and (0.0002, 0) stays.
                if (MathF.Abs(last.X - q.X) < 1e-4f && MathF.Abs(last.Y - q.Y) < 1e-4f) continue;
            }
            v.Add(q);
        }
        if (v.Count < 3 || MathF.Abs(v.GetSignedArea()) < 1e-5f) return;
        // A mirroring transform flips the winding, so it is checked after mapping.
        if (!v.IsCounterClockWise()) v.Reverse();
        // A convex outline over Aether's vertex limit is split too.
        if (v.Count <= Settings.MaxPolygonVertices && v.IsConvex())
        {
            AddPolygon(v, Density, into);
            return;
        }
        List<Vertices> parts;
        try
        {
            parts = Triangulate.ConvexPartition(v, TriangulationAlgorithm.Earclip, false, 0.001f, false);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException)
        {
            Log.Warning($"Polygon collider on '{Name}' could not be split: {e.Message}");
            // Nothing was added yet, so the collider ends up attached without shapes.
            return;
        }
        foreach (var part in parts) AddPolygon(part, Density, into);
    }
}
