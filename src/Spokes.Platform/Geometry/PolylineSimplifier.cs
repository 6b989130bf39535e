using System.Numerics;

namespace Spokes.Platform;

/// <summary>Ramer–Douglas–Peucker simplification of an open polyline.</summary>
public static class PolylineSimplifier
{
    /// <summary>
    /// Removes, in place, every point that lies within <paramref name="tolerance"/> of the chord
    /// that replaces it; the first and the last point are always kept. Works without recursion,
    /// so a long stroke cannot overflow the stack.
    /// </summary>
    public static void Simplify(List<Vector2> points, float tolerance)
    {
        ArgumentNullException.ThrowIfNull(points);
        int n = points.Count;
        if (n < 3) return;
        if (!(tolerance >= 0)) tolerance = 0;
        var keep = new bool[n];
        keep[0] = keep[n - 1] = true;
        var stack = new Stack<(int First, int Last)>();
        stack.Push((0, n - 1));
        while (stack.Count > 0)
        {
            var (first, last) = stack.Pop();
            if (last - first < 2) continue;
            float max = -1;
            int index = -1;
            for (int i = first + 1; i < last; i++)
            {
                float d = DistanceToSegment(points[i], points[first], points[last]);
                if (d > max)
                {
                    max = d;
                    index = i;
                }
            }
            if (max > tolerance)
            {
                keep[index] = true;
                stack.Push((index, last));
                stack.Push((first, index));
            }
        }
        int write = 0;
        for (int i = 0; i < n; i++)
            if (keep[i]) points[write++] = points[i];
        points.RemoveRange(write, n - write);
    }

    /// <summary>Distance from <paramref name="p"/> to the segment a–b (to a when the segment has no length).</summary>
    public static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 <= float.Epsilon) return Vector2.Distance(p, a);
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }
}
