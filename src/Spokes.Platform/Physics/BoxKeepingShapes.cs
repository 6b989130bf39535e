using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Spokes.Platform;

/// <summary>
/// Aether works out the box of every shape of a moving body twice a step: where the body was when
/// the step began and where it is now. The first is the second of the step before, unless the
/// body was put elsewhere in between, so a shape that keeps its last box answers it without the
/// work. An answer is only kept for a transform equal to the bit, and worked out by the very
/// arithmetic of Aether's own shapes, so every box is the one Aether would give.
/// </summary>
internal struct KeptBox
{
    private AetherTransform _at;
    private AABB _box;
    private bool _kept;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly bool TryGet(ref AetherTransform transform, out AABB box)
    {
        box = _box;
        return _kept && Same(ref transform, in _at);
    }

    public void Keep(ref AetherTransform transform, in AABB box)
    {
        _at = transform;
        _box = box;
        _kept = true;
    }

    /// <summary>Bit for bit: a rotation of -0 and one of +0 are not taken for each other.</summary>
    private static bool Same(ref AetherTransform a, in AetherTransform b)
    {
        ref long la = ref Unsafe.As<AetherTransform, long>(ref a);
        ref long lb = ref Unsafe.As<AetherTransform, long>(ref Unsafe.AsRef(in b));
        return la == lb && Unsafe.Add(ref la, 1) == Unsafe.Add(ref lb, 1);
    }
}

/// <summary>A convex polygon that keeps its last box (see <see cref="KeptBox"/>).</summary>
internal sealed class BoxKeepingPolygonShape : PolygonShape
{
    private KeptBox _kept;
    private bool _handedOut;
    private readonly AetherVector2[] _points;

    public BoxKeepingPolygonShape(Vertices vertices, float density)
        : base(vertices, density)
    {
        // Aether may reorder the outline (a convex hull): keep its own order, for its own result.
        _points = Vertices.ToArray();
    }

    /// <summary>
    /// A fixture takes a copy of the shape it is made with: the first copy asked for is this
    /// shape itself, made for that one fixture (the copy would be Aether's own kind, keeping
    /// nothing); any later one is Aether's own.
    /// </summary>
    public override Shape Clone()
    {
        if (_handedOut) return base.Clone();
        _handedOut = true;
        return this;
    }

    public override void ComputeAABB(out AABB aabb, ref AetherTransform transform, int childIndex)
    {
        if (_kept.TryGet(ref transform, out aabb)) return;
        var points = _points;
        float c = transform.q.R, s = transform.q.i, px = transform.p.X, py = transform.p.Y;
        var v = points[0];
        float lowX = v.X * c - v.Y * s + px;
        float lowY = v.Y * c + v.X * s + py;
        float highX = lowX, highY = lowY;
        for (int i = 1; i < points.Length; i++)
        {
            v = points[i];
            float x = v.X * c - v.Y * s + px;
            float y = v.Y * c + v.X * s + py;
            // Min and max without a branch that the turning body would make hard to predict; they
            // differ from Aether's comparisons only in the sign of a zero, which the radius below removes.
            lowX = MathF.Min(lowX, x);
            highX = MathF.Max(highX, x);
            lowY = MathF.Min(lowY, y);
            highY = MathF.Max(highY, y);
        }
        float r = Radius;
        aabb.LowerBound.X = lowX - r;
        aabb.LowerBound.Y = lowY - r;
        aabb.UpperBound.X = highX + r;
        aabb.UpperBound.Y = highY + r;
        _kept.Keep(ref transform, in aabb);
    }
}

/// <summary>A circle that keeps its last box (see <see cref="KeptBox"/>).</summary>
internal sealed class BoxKeepingCircleShape : CircleShape
{
    private KeptBox _kept;
    private bool _handedOut;

    public BoxKeepingCircleShape(float radius, float density)
        : base(radius, density)
    {
    }

    /// <summary>
    /// A fixture takes a copy of the shape it is made with: the first copy asked for is this
    /// shape itself, made for that one fixture (the copy would be Aether's own kind, keeping
    /// nothing); any later one is Aether's own.
    /// </summary>
    public override Shape Clone()
    {
        if (_handedOut) return base.Clone();
        _handedOut = true;
        return this;
    }

    public override void ComputeAABB(out AABB aabb, ref AetherTransform transform, int childIndex)
    {
        if (_kept.TryGet(ref transform, out aabb)) return;
        base.ComputeAABB(out aabb, ref transform, childIndex);
        _kept.Keep(ref transform, in aabb);
    }
}
