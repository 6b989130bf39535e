using System.Numerics;

namespace Spokes.Desktop;

/// <summary>Ear clipping for the ground's outlines, run when their meshes are built, never per frame.</summary>
internal static class OutlineTriangulator
{
    /// <summary>The signed area of a polygon, positive when counter-clockwise.</summary>
    internal static float SignedArea(ReadOnlySpan<Vector2> polygon)
    {
        float sum = 0f;
        for (int i = 0; i < polygon.Length; i++)
        {
            var p = polygon[i];
            var q = polygon[(i + 1) % polygon.Length];
            sum += p.X * q.Y - q.X * p.Y;
        }
        return sum * 0.5f;
    }

    /// <summary>True when <paramref name="p"/> is inside the polygon (even-odd; a point on its edge may fall either way).</summary>
    internal static bool Contains(ReadOnlySpan<Vector2> polygon, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var a = polygon[i];
            var b = polygon[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    /// <summary>
    /// Ear clipping of a simple polygon of either winding. Adds index triples to <paramref name="into"/>,
    /// each counter-clockwise. Collinear points are dropped; a polygon that is not simple still comes
    /// out as triangles (the walk never stalls), though they may overlap.
    /// </summary>
    internal static void Triangulate(ReadOnlySpan<Vector2> polygon, List<int> into)
    {
        int n = polygon.Length;
        if (n < 3) return;
        var ring = new List<int>(n);
        if (SignedArea(polygon) >= 0f)
            for (int i = 0; i < n; i++) ring.Add(i);
        else
            for (int i = n - 1; i >= 0; i--) ring.Add(i);

        int guard = 0;
        while (ring.Count > 3 && guard < n * n + 8)
        {
            guard++;
            bool clipped = false;
            for (int i = 0; i < ring.Count && ring.Count > 3; i++)
            {
                int ip = ring[(i + ring.Count - 1) % ring.Count], ic = ring[i], inx = ring[(i + 1) % ring.Count];
                var a = polygon[ip];
                var b = polygon[ic];
                var c = polygon[inx];
                float cross = Cross(b - a, c - b);
                if (MathF.Abs(cross) < 1e-9f)
                {
                    // A straight (or doubled-back) corner holds no area: drop it.
                    ring.RemoveAt(i);
                    clipped = true;
                    break;
                }
                if (cross < 0f) continue; // reflex corner
                bool empty = true;
                for (int j = 0; j < ring.Count; j++)
                {
                    int other = ring[j];
                    if (other == ip || other == ic || other == inx) continue;
                    var p = polygon[other];
                    if (p == a || p == b || p == c) continue;
                    if (InTriangle(p, a, b, c)) { empty = false; break; }
                }
                if (!empty) continue;
                into.Add(ip);
                into.Add(ic);
                into.Add(inx);
                ring.RemoveAt(i);
                clipped = true;
                break;
            }
            if (!clipped)
            {
                // Not a simple polygon: clip the first convex corner anyway so the walk ends.
                int pick = 0;
                for (int i = 0; i < ring.Count; i++)
                {
                    var a = polygon[ring[(i + ring.Count - 1) % ring.Count]];
                    var b = polygon[ring[i]];
                    var c = polygon[ring[(i + 1) % ring.Count]];
                    if (Cross(b - a, c - b) > 0f) { pick = i; break; }
                }
                into.Add(ring[(pick + ring.Count - 1) % ring.Count]);
                into.Add(ring[pick]);
                into.Add(ring[(pick + 1) % ring.Count]);
                ring.RemoveAt(pick);
            }
        }
        if (ring.Count == 3 && MathF.Abs(Cross(polygon[ring[1]] - polygon[ring[0]], polygon[ring[2]] - polygon[ring[1]])) >= 1e-9f)
        {
            into.Add(ring[0]);
            into.Add(ring[1]);
            into.Add(ring[2]);
        }
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c) =>
        Cross(b - a, p - a) >= 0f && Cross(c - b, p - b) >= 0f && Cross(a - c, p - c) >= 0f;
}
