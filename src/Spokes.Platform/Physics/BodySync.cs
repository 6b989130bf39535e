using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using Vector2 = System.Numerics.Vector2;

namespace Spokes.Platform;

/// <summary>
/// Keeps Aether's bodies and our objects at one pose: before a step, bodies and still colliders
/// whose objects code moved are moved to them (and colliders moved on their body are listed for a
/// rebuild); after it, every moving body's pose is written back to its object. Transforms carry
/// change stamps, so a body is asked once whether anything under it moved since the last
/// write-back, and a body merely carried along spares its colliders any look.
/// </summary>
internal sealed class BodySync
{
    private readonly List<Rigidbody2D> _bodies;
    private readonly List<Collider2D> _statics;
    private readonly List<Collider2D> _moved = new();
    private long _writtenBack;

    /// <param name="bodies">The world's bodies, parents before children.</param>
    /// <param name="statics">The colliders on no body.</param>
    public BodySync(List<Rigidbody2D> bodies, List<Collider2D> statics)
    {
        _bodies = bodies;
        _statics = statics;
    }

    /// <summary>
    /// Moves every body whose object code moved to it, and lists (in the order they were
    /// attached) the colliders that no longer sit where they were built and must be rebuilt.
    /// </summary>
    public void PullMoved(List<Collider2D> rebuild)
    {
        long since = _writtenBack;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var t = rb.Transform;
            rb.CollidersUnmoved = false;
            if (rb.Body is null) continue;
            bool moved = t.ChangedSince(since);
            if (moved)
            {
                rb.FrameLinear = BodyLinear(rb);
                var p = t.Position;
                float angle = AetherConvert.AngleZ(t.Rotation);
                var bp = rb.Body.Position;
                if (MathF.Abs(bp.X - p.X) > 1e-6f || MathF.Abs(bp.Y - p.Y) > 1e-6f || MathF.Abs(AngleDelta(rb.Body.Rotation, angle)) > 1e-6f)
                {
                    WakeTouching(rb.Body);
                    rb.Body.SetTransform(AetherConvert.ToAether(p), angle);
                }
            }
            // Nothing between its colliders and it changed, and its frame is as their poses were
            // checked against: a moved or turned body carries them all as built, none need a look.
            if (t.BelowChangedSince(since) || !NearlyEqual(rb.FrameLinear, rb.CheckedLinear)) rb.CheckedLinear = rb.FrameLinear;
            else rb.CollidersUnmoved = true;
        }
        // Colliders to rebuild are queued in the order they were attached, as one walk over them all would.
        _moved.Clear();
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.CollidersUnmoved) continue;
            var colliders = rb.Colliders;
            for (int k = 0; k < colliders.Count; k++)
            {
                var c = colliders[k];
                if (!c.DirtyQueued && c.Transform.ChangedSince(since) && MovedOnBody(c, rb)) _moved.Add(c);
            }
        }
        Transform? stillRoot = null;
        for (int i = 0; i < _statics.Count; i++)
        {
            var c = _statics[i];
            // The ground's pieces hang under a few roots that never move: one look at the root
            // tells that nothing under it changed itself or left it since the last write-back,
            // and the pieces of one root mostly follow each other in the list.
            if (c.StaticRoot is { } root)
            {
                if (root == stillRoot) continue;
                if (!root.ChangedSince(since) && !root.BelowChangedSince(since))
                {
                    stillRoot = root;
                    continue;
                }
            }
            c.StaticRoot = RootOf(c.Transform);
            if (c.DirtyQueued || !c.Transform.ChangedSince(since)) continue;
            if (c.OwnStaticBody is not { } own)
            {
                _moved.Add(c);
                continue;
            }
            var p = c.Transform.Position;
            float angle = AetherConvert.AngleZ(c.Transform.Rotation);
            var pose = AetherConvert.LocalToBody(c.Transform, new Vector2(p.X, p.Y), angle);
            if (!AetherConvert.NearlyEqual(pose, c.BuiltPose, AetherConvert.Magnitude(p))) _moved.Add(c);
            else
            {
                WakeTouching(own);
                own.SetTransform(AetherConvert.ToAether(p), angle);
            }
        }
        if (_moved.Count > 1) _moved.Sort(s_byAttachOrder);
        rebuild.AddRange(_moved);
        _moved.Clear();
    }

    private static Transform RootOf(Transform t)
    {
        while (t.Parent is { } parent) t = parent;
        return t;
    }

    private static readonly Comparison<Collider2D> s_byAttachOrder = (a, b) => a.AttachOrder.CompareTo(b.AttachOrder);

    /// <summary>Whether a collider whose transform changed no longer sits on <paramref name="rb"/> as it was built.</summary>
    private static bool MovedOnBody(Collider2D c, Rigidbody2D rb)
    {
        if (rb.Body is null) return true;
        // Carried along with its body (the usual case: the body moved), it sits on it as built.
        if (UnchangedOnBody(c, rb)) return false;
        if (FindBody(c) != rb) return true;
        // Touched but not moved on its body: later steps need not look again.
        c.BuiltStamp = Transform.LastStamp;
        float magnitude = AetherConvert.Magnitude(rb.Transform.Position) + AetherConvert.Magnitude(c.Transform.Position);
        return !AetherConvert.NearlyEqual(PoseInBody(c, rb), c.BuiltPose, magnitude);
    }

    /// <summary>
    /// A collider's pose on its body changes only if a transform between them (the collider's own
    /// included, the body's not) changed itself, or the body's frame beyond its place and turn
    /// (a scale) changed: a moved or turned body carries its colliders unchanged. This spares the
    /// world-space work for every piece of a body that was merely moved.
    /// </summary>
    private static bool UnchangedOnBody(Collider2D c, Rigidbody2D rb)
    {
        var bodyTransform = rb.Transform;
        for (var t = c.Transform; t != bodyTransform; t = t.Parent)
        {
            if (t is null || t.OwnChangeStamp > c.BuiltStamp) return false;
        }
        return NearlyEqual(rb.FrameLinear, c.BuiltBodyLinear);
    }

    /// <summary>The body object's world frame with its place and turn about z taken out: what it adds to a pose beyond them (scale).</summary>
    internal static Matrix4x4 BodyLinear(Rigidbody2D rb)
    {
        var t = rb.Transform;
        var m = t.LocalToWorld;
        m.Translation = Vector3.Zero;
        return m * Matrix4x4.CreateRotationZ(-AetherConvert.AngleZ(t.Rotation));
    }

    private static bool NearlyEqual(in Matrix4x4 a, in Matrix4x4 b)
    {
        const float e = 1e-5f;
        return MathF.Abs(a.M11 - b.M11) < e && MathF.Abs(a.M12 - b.M12) < e && MathF.Abs(a.M13 - b.M13) < e
            && MathF.Abs(a.M21 - b.M21) < e && MathF.Abs(a.M22 - b.M22) < e && MathF.Abs(a.M23 - b.M23) < e
            && MathF.Abs(a.M31 - b.M31) < e && MathF.Abs(a.M32 - b.M32) < e && MathF.Abs(a.M33 - b.M33) < e;
    }

    private static float AngleDelta(float a, float b)
    {
        float d = (a - b) % (2 * MathF.PI);
        if (d > MathF.PI) d -= 2 * MathF.PI;
        if (d < -MathF.PI) d += 2 * MathF.PI;
        return d;
    }

    internal static Matrix3x2 PoseInBody(Collider2D c, Rigidbody2D rb)
    {
        var bt = rb.Transform;
        var bp = bt.Position;
        return AetherConvert.LocalToBody(c.Transform, new Vector2(bp.X, bp.Y), AetherConvert.AngleZ(bt.Rotation));
    }

    internal static Rigidbody2D? FindBody(Collider2D c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody2D>();
            if (rb?.Body is not null) return rb;
        }
        return null;
    }


    /// <summary>Bodies resting on one that is moved or loses a piece must not sleep on in mid-air.</summary>
    internal static void WakeTouching(Body body)
    {
        for (var edge = body.ContactList; edge is not null; edge = edge.Next)
            if (edge.Other is { } other && other.BodyType != BodyType.Static) other.Awake = true;
    }


    /// <summary>Writes the pose of every moving body back to its object, parents before children.</summary>
    public void WriteBack()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body;
            if (body is null || body.BodyType == BodyType.Static || !body.Awake) continue;
            var t = rb.Transform;
            var p = body.Position;
            t.SetPositionAndRotation(new Vector3(p.X, p.Y, t.Position.Z), AetherConvert.RotationZ(body.Rotation));
        }
        // What moved up to here is the physics' own doing; the next step looks for what code moves after it.
        _writtenBack = Transform.LastStamp;
    }
}
