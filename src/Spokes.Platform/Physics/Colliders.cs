using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using nkast.Aether.Physics2D.Dynamics;
using Settings = nkast.Aether.Physics2D.Settings;
using Vector2 = System.Numerics.Vector2;

namespace Spokes.Platform;

/// <summary>
/// A collider: a fixture of the nearest body on its object or above it (or a static fixture when
/// there is none). It leaves the body while its object is inactive and comes back when it is
/// active again. Changes take effect at the next physics step.
/// </summary>
public abstract class Collider2D : Behaviour
{
    private float _friction = 0.8f;
    private float _restitution;
    private float _density = 1f;
    private Vector2 _offset;
    private short _collisionGroup;
    private int _categories = 1;
    private int _collidesWith = -1;

    // Run-time link to the world; a copy builds its own.
    [RuntimeOnly] internal readonly List<Fixture> Fixtures = new();
    [RuntimeOnly] internal Rigidbody2D? AttachedRigidbody;
    [RuntimeOnly] internal Body? OwnStaticBody;
    [RuntimeOnly] internal Matrix3x2 BuiltPose;
    // What the pose was built from: the transform stamp then, and its body's frame (see PhysicsWorld.BodyLinear).
    [RuntimeOnly] internal long BuiltStamp;
    [RuntimeOnly] internal Matrix4x4 BuiltBodyLinear;
    [RuntimeOnly] internal bool DirtyQueued;
    [RuntimeOnly] internal bool Attached;
    // When it was last attached (queues keep that order), and its place in its body's or the static list.
    [RuntimeOnly] internal long AttachOrder;
    [RuntimeOnly] internal int ListSlot;
    // A static collider's topmost ancestor when last looked at (see PhysicsWorld.SyncMovedObjects).
    [RuntimeOnly] internal Transform? StaticRoot;

    public float Friction { get => _friction; set { _friction = value; MarkDirty(); } }
    public float Restitution { get => _restitution; set { _restitution = value; MarkDirty(); } }
    public float Density { get => _density; set { _density = value; MarkDirty(); } }
    public Vector2 Offset { get => _offset; set { _offset = value; MarkDirty(); } }

    /// <summary>Fixtures with the same negative group never collide with each other.</summary>
    public short CollisionGroup { get => _collisionGroup; set { _collisionGroup = value; MarkDirty(); } }

    /// <summary>The kinds this collider is, as bits (1 by default); see <see cref="CollidesWith"/>.</summary>
    public int CollisionCategories { get => _categories; set { _categories = value; MarkDirty(); } }

    /// <summary>
    /// The kinds this collider touches (every kind by default). Two colliders touch only when
    /// each one's categories meet the other's mask, unless a shared group says otherwise.
    /// </summary>
    public int CollidesWith { get => _collidesWith; set { _collidesWith = value; MarkDirty(); } }

    /// <summary>The body this collider is a fixture of (null while detached or static).</summary>
    public Rigidbody2D? AttachedBody => AttachedRigidbody;

    /// <summary>True while the collider has at least one fixture in the world.</summary>
    public bool HasFixtures => Fixtures.Count > 0;

    protected void MarkDirty() => GameObject?.Scene?.Physics.MarkColliderDirty(this);

    protected internal override void OnEnable() => MarkDirty();

    protected internal override void OnDisable() => MarkDirty();

    protected internal override void OnDestroy() => MarkDirty();

    /// <summary>Adds the shapes of this collider, mapped by <paramref name="toBody"/>, to <paramref name="into"/>. Degenerate pieces add nothing.</summary>
    internal abstract void BuildShapes(in Matrix3x2 toBody, List<Shape> into);

    internal static bool AddPolygon(Vertices vertices, float density, List<Shape> into)
    {
        // Aether divides by the area and by edge lengths: a flat or tiny outline would poison the body with NaN.
        if (vertices.Count < 3) return false;
        for (int i = 0; i < vertices.Count; i++)
            if (!float.IsFinite(vertices[i].X) || !float.IsFinite(vertices[i].Y)) return false;
        float area = MathF.Abs(vertices.GetSignedArea());
        if (area < 1e-5f) return false;
        float slop = Settings.LinearSlop;
        for (int i = 0; i < vertices.Count; i++)
        {
            var a = vertices[i];
            var b = vertices[(i + 1) % vertices.Count];
            var d = new nkast.Aether.Physics2D.Common.Vector2(b.X - a.X, b.Y - a.Y);
            if (d.X * d.X + d.Y * d.Y < slop * slop * 4) return false;
        }
        if (!vertices.IsCounterClockWise()) vertices.Reverse();
        into.Add(new BoxKeepingPolygonShape(vertices, MathF.Max(density, 0f)));
        return true;
    }

    internal static nkast.Aether.Physics2D.Common.Vector2 Map(Vector2 p, in Matrix3x2 m) => AetherConvert.ToAether(Vector2.Transform(p, m));
}

/// <summary>A box of <see cref="Size"/> centred on <see cref="Collider2D.Offset"/>, scaled by the transform.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 _size = Vector2.One;

    public Vector2 Size { get => _size; set { _size = value; MarkDirty(); } }

    internal override void BuildShapes(in Matrix3x2 toBody, List<Shape> into)
    {
        var h = _size * 0.5f;
        var o = Offset;
        var v = new Vertices(4)
        {
            Map(o + new Vector2(-h.X, -h.Y), toBody),
            Map(o + new Vector2(h.X, -h.Y), toBody),
            Map(o + new Vector2(h.X, h.Y), toBody),
            Map(o + new Vector2(-h.X, h.Y), toBody),
        };
        AddPolygon(v, Density, into);
    }
}

/// <summary>A circle; under a non-uniform scale its radius follows the larger of the x and y scales.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float _radius = 0.5f;

    public float Radius { get => _radius; set { _radius = value; MarkDirty(); } }

    internal override void BuildShapes(in Matrix3x2 toBody, List<Shape> into)
    {
        float sx = new Vector2(toBody.M11, toBody.M12).Length();
        float sy = new Vector2(toBody.M21, toBody.M22).Length();
        float r = _radius * MathF.Max(sx, sy);
        if (!float.IsFinite(r) || r < Settings.LinearSlop) return;
        var centre = Vector2.Transform(Offset, toBody);
        if (!AetherConvert.Finite(centre)) return;
        into.Add(new CircleShape(r, MathF.Max(Density, 0f)) { Position = AetherConvert.ToAether(centre) });
    }
}

/// <summary>A polygon in local coordinates; a concave outline is split into convex parts.</summary>
public sealed class PolygonCollider2D : Collider2D
{
    private Vector2[] _points = Array.Empty<Vector2>();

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
                if (MathF.Abs(last.X - q.X) < 1e-4f && MathF.Abs(last.Y - q.Y) < 1e-4f) continue;
            }
            v.Add(q);
        }
        if (v.Count < 3 || MathF.Abs(v.GetSignedArea()) < 1e-5f) return;
        if (!v.IsCounterClockWise()) v.Reverse();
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
            return;
        }
        foreach (var part in parts) AddPolygon(part, Density, into);
    }
}

/// <summary>An open chain of segments in local coordinates (terrain).</summary>
public sealed class EdgeCollider2D : Collider2D
{
    private Vector2[] _points = Array.Empty<Vector2>();

    public Vector2[] Points { get => _points; set { _points = value ?? Array.Empty<Vector2>(); MarkDirty(); } }

    internal override void BuildShapes(in Matrix3x2 toBody, List<Shape> into)
    {
        var v = new Vertices(_points.Length);
        float slop = Settings.LinearSlop;
        foreach (var p in _points)
        {
            var q = Map(p + Offset, toBody);
            if (!float.IsFinite(q.X) || !float.IsFinite(q.Y)) return;
            if (v.Count > 0)
            {
                var last = v[^1];
                float dx = q.X - last.X, dy = q.Y - last.Y;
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

/// <summary>A force applied to the body of its object every physics step.</summary>
public sealed class ConstantForce2D : Behaviour
{
    public Vector2 Force { get; set; }

    protected internal override void FixedUpdate()
    {
        if (Force == Vector2.Zero) return;
        GetComponent<Rigidbody2D>()?.AddForce(Force);
    }
}

/// <summary>Holds this object's body to <see cref="ConnectedBody"/> at a shared point: free to turn, not to move apart.</summary>
public sealed class HingeJoint2D : Behaviour
{
    [RuntimeOnly] internal nkast.Aether.Physics2D.Dynamics.Joints.RevoluteJoint? Joint;

    public Rigidbody2D? ConnectedBody { get; set; }

    /// <summary>The pivot in this object's local coordinates.</summary>
    public Vector2 Anchor { get; set; }

    /// <summary>True while the joint holds in the world.</summary>
    public bool IsConnected => Joint is not null;

    protected internal override void OnEnable() => Scene.Physics.MarkJointDirty(this);

    protected internal override void OnDisable() => Scene.Physics.MarkJointDirty(this);

    protected internal override void OnDestroy() => Scene.Physics.MarkJointDirty(this);
}
