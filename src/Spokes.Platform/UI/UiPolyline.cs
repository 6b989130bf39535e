using System.Numerics;

namespace Spokes.Platform;

/// <summary>
/// A line through points given in the element's local coordinates (relative to its pivot),
/// drawn with round joints and ends. It keeps its own copy of the points.
/// </summary>
public sealed class UiPolyline : Graphic
{
    private Vector2[] _points = Array.Empty<Vector2>();

    public int PointCount { get; private set; }

    /// <summary>The line's width in canvas units.</summary>
    public float Thickness { get; set; } = 16f;

    public ReadOnlySpan<Vector2> Points => _points.AsSpan(0, PointCount);

    /// <summary>Replaces the points with a copy of <paramref name="points"/>.</summary>
    public void SetPoints(ReadOnlySpan<Vector2> points)
    {
        if (_points.Length < points.Length) _points = new Vector2[Math.Max(points.Length, _points.Length * 2)];
        points.CopyTo(_points);
        PointCount = points.Length;
    }
}
