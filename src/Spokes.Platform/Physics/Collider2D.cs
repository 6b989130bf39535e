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
