using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;

namespace Spokes.Platform;

/// <summary>
/// Aether works out the box of every shape of a moving body twice a step: where the body was when
/// the step began and where it is now. The first is the second of the step before, unless the
/// body was put elsewhere in between, so a polygon that keeps its last box answers it without the
/// work (a circle's box costs less to work out than to look up). An answer is only kept for a
/// transform equal to the bit, and every box is the one Aether's own polygon would give.
/// </summary>
internal struct KeptBox
{
    // Each float apart, read and written one at a time: a wide load of what narrow stores
    // have just written waits for them, which costs more than the few moves saved.
    private int _r, _i, _x, _y;
    private float _lowX, _lowY, _highX, _highY;
    private bool _kept;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly bool TryGet(ref AetherTransform transform, out AABB box)
    {
        // Bit for bit: a rotation of -0 and one of +0 are not taken for each other.
        if (!_kept || Bits(transform.q.R) != _r || Bits(transform.q.i) != _i || Bits(transform.p.X) != _x || Bits(transform.p.Y) != _y)
        {
            Unsafe.SkipInit(out box);
            return false;
        }
        box.LowerBound.X = _lowX;
        box.LowerBound.Y = _lowY;
        box.UpperBound.X = _highX;
        box.UpperBound.Y = _highY;
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Keep(ref AetherTransform transform, float lowX, float lowY, float highX, float highY)
    {
        _r = Bits(transform.q.R);
        _i = Bits(transform.q.i);
        _x = Bits(transform.p.X);
        _y = Bits(transform.p.Y);
        _lowX = lowX;
        _lowY = lowY;
        _highX = highX;
        _highY = highY;
        _kept = true;
    }

    private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);
}

/// <summary>A convex polygon that keeps its last box (see <see cref="KeptBox"/>).</summary>
internal sealed class BoxKeepingPolygonShape : PolygonShape
{
    private KeptBox _kept;
    private bool _handedOut;

    // The outline's x and y in four lanes each (a box's four corners; a triangle repeats its
    // first corner, which changes no bound), or none for an outline of more corners.
    private readonly bool _packed;
    private readonly Vector128<float> _xs;
    private readonly Vector128<float> _ys;

    public BoxKeepingPolygonShape(Vertices vertices, float density)
        : base(vertices, density)
    {
        // Aether may reorder the outline (a convex hull): its own outline is the one to bound.
        var outline = Vertices;
        if (outline.Count > 4) return;
        Span<float> xs = stackalloc float[4];
        Span<float> ys = stackalloc float[4];
        for (int i = 0; i < 4; i++)
        {
            var v = outline[i < outline.Count ? i : 0];
            xs[i] = v.X;
            ys[i] = v.Y;
        }
        _xs = Vector128.Create(xs);
        _ys = Vector128.Create(ys);
        _packed = true;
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
        if (!_packed)
        {
            base.ComputeAABB(out aabb, ref transform, childIndex);
            _kept.Keep(ref transform, aabb.LowerBound.X, aabb.LowerBound.Y, aabb.UpperBound.X, aabb.UpperBound.Y);
        }
        else
        {
            // All corners at once, each lane by Aether's own operations in its order; the bounds
            // are the same numbers whatever order they are taken in (only the sign of a zero
            // could differ, and adding the radius below removes it), and no branch is left for
            // a turning body to mispredict.
            var c = Vector128.Create(transform.q.R);
            var s = Vector128.Create(transform.q.i);
            var x = _xs * c - _ys * s + Vector128.Create(transform.p.X);
            var y = _ys * c + _xs * s + Vector128.Create(transform.p.Y);
            float r = Radius;
            float lowX = Lowest(x) - r, lowY = Lowest(y) - r, highX = Highest(x) + r, highY = Highest(y) + r;
            aabb.LowerBound.X = lowX;
            aabb.LowerBound.Y = lowY;
            aabb.UpperBound.X = highX;
            aabb.UpperBound.Y = highY;
            _kept.Keep(ref transform, lowX, lowY, highX, highY);
        }
    }

    private static float Lowest(Vector128<float> v)
    {
        v = Vector128.MinNative(v, Vector128.Shuffle(v, Vector128.Create(1, 0, 3, 2)));
        return Vector128.MinNative(v, Vector128.Shuffle(v, Vector128.Create(2, 3, 0, 1))).ToScalar();
    }

    private static float Highest(Vector128<float> v)
    {
        v = Vector128.MaxNative(v, Vector128.Shuffle(v, Vector128.Create(1, 0, 3, 2)));
        return Vector128.MaxNative(v, Vector128.Shuffle(v, Vector128.Create(2, 3, 0, 1))).ToScalar();
    }
}
