using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using Vector2 = System.Numerics.Vector2;

namespace Spokes.Platform;

/// <summary>
/// The scene's 2D physics world on Aether. The scene calls <see cref="Step"/> once per physics
/// step, after every FixedUpdate and before the routines that wait for the step. A step:
/// <list type="number">
/// <item>applies the queued changes: bodies made or dropped, colliders added, rebuilt or taken
/// off their body, joints made or dropped (the world is never changed from inside Aether's step
/// or from a contact callback);</item>
/// <item>moves bodies whose object was moved by code to their object;</item>
/// <item>steps Aether once;</item>
/// <item>writes the pose of every moving body back to its object, parents before children;</item>
/// <item>reports contacts to behaviours as enter / stay (each step while touching) / exit.</item>
/// </list>
/// Everything runs on the scene's thread, in list order, so a run repeats exactly.
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    private readonly Scene _scene;
    private readonly World _world;
    private readonly BodyGroupBroadPhase _broadPhase;
    private readonly ContactMaker _contactMaker;
    private readonly List<Rigidbody2D> _bodies = new();
    private readonly List<Rigidbody2D> _dirtyBodies = new();
    private readonly List<Collider2D> _dirtyColliders = new(ReservedPairs);
    private readonly List<Collider2D> _dirtyBuffer = new(ReservedPairs);
    private readonly List<Collider2D> _attached = new();
    private readonly List<Collider2D> _statics = new();
    private readonly List<Collider2D> _moved = new();
    private readonly List<HingeJoint2D> _joints = new();
    private readonly List<Shape> _shapes = new();
    private readonly List<Collider2D> _subtree = new();
    private readonly Dictionary<(int, int), ContactPair> _pairs = new(ReservedPairs);
    private readonly List<ContactPair> _pairList = new(ReservedPairs);
    private readonly List<ContactPair> _ended = new(ReservedPairs);
    private readonly Stack<ContactPair> _sparePairs = new(ReservedPairs);
    private readonly Dictionary<Collider2D, int> _ids = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<CircleKey, Fixture> _circles = new();
    private Vector2 _gravity = new(0, -9.81f);
    private int _stamp;
    private long _writtenBack;
    private long _attachCount;
    private int _nextId;

    // Sized for the longest stroke the panel takes, both climbers racing: races with it reached
    // about 3,500 contacts (shapes near each other) and 410 pairs of colliders touching.

    /// <summary>Aether contacts made ready before the first step.</summary>
    internal const int ReservedContacts = 4096;

    /// <summary>Contacts one island (a body and what it touches) can solve before its solver grows.</summary>
    internal const int ReservedTouching = 1024;

    /// <summary>Contact records (a pair of colliders touching) made ready before the first step.</summary>
    internal const int ReservedPairs = 512;

    /// <summary>Bodies (and joints) an island holds before its arrays grow; a level has 100 to 150.</summary>
    private const int ReservedBodies = 512;

    static PhysicsWorld()
    {
        // Every body made here ignores continuous collision (see Rigidbody2D.CreateBody), so
        // Aether's time-of-impact pass could only walk all contacts each step to find none to
        // handle. The switch is Aether's one setting for the whole process.
        nkast.Aether.Physics2D.Settings.ContinuousPhysics = false;
    }

    internal PhysicsWorld(Scene scene)
    {
        _scene = scene;
        _broadPhase = new BodyGroupBroadPhase();
        _world = new World(_broadPhase) { Gravity = AetherConvert.ToAether(_gravity) };
        _contactMaker = ContactMaker.Install(_world, 2 * ReservedContacts + 256);
        Reserve(_world, _broadPhase);
        // The made-ready world's contacts have ended and its proxy ids are handed out again.
        _contactMaker.Clear();
        for (int i = 0; i < ReservedPairs; i++) _sparePairs.Push(new ContactPair());
    }

    /// <summary>
    /// Makes ready, while the world is empty, what a race would otherwise allocate inside its
    /// steps the first time it reaches a size: Aether's pool of contacts, its island's arrays and
    /// its solver's constraints. Aether fills its pool only with contacts that ended, so a body
    /// of many small circles is stepped once among static circles, some touching it (one island
    /// of <see cref="ReservedTouching"/> contacts to solve) and the rest only near, and all are
    /// taken away again, which leaves their contacts in the pool. A contact taken from the pool
    /// is reset as a new one is made, the broad phase hands out its ids from the first again, and
    /// the step's one lasting trace (the time step it remembers) only scales impulses that a
    /// fresh world's first step does not have: the world then steps exactly as a fresh one.
    /// </summary>
    internal static void Reserve(World world, BodyGroupBroadPhase broadPhase)
    {
        if (world.BodyList.Count > 0) throw new InvalidOperationException("Only an empty world can be made ready.");
        const int pieces = 64;
        const float radius = 0.1f;
        var mover = world.CreateBody(default, 0f, BodyType.Dynamic);
        for (int i = 0; i < pieces; i++) mover.CreateFixture(new CircleShape(radius, 1f));
        var made = new List<Body>(ReservedContacts / pieces + 1) { mover };
        for (int k = 0; k * pieces < ReservedContacts; k++)
        {
            // Touching ones on the mover; the others a little off, near enough for a contact, too far to touch.
            bool touching = k * pieces < ReservedTouching;
            var at = touching ? default : new nkast.Aether.Physics2D.Common.Vector2(3 * radius, 0f);
            var still = world.CreateBody(at, 0f, BodyType.Static);
            still.CreateFixture(new CircleShape(radius, 1f));
            made.Add(still);
        }
        // As the game's bodies: no continuous collision, which would only test every pair again.
        foreach (var body in made) body.IgnoreCCD = true;
        world.Step(0.01f);
        foreach (var body in made) world.Remove(body);
        broadPhase.Restart();
        // Room for every body and joint of a level in one island, and for every contact.
        world.Island.Reset(ReservedBodies, ReservedContacts, ReservedBodies, world.ContactManager);
    }

    public Vector2 Gravity
    {
        get => _gravity;
        set
        {
            _gravity = value;
            _world.Gravity = AetherConvert.ToAether(value);
        }
    }

    internal Scene Scene => _scene;

    /// <summary>The Aether world underneath, for measuring its bare step against ours.</summary>
    internal World AetherWorld => _world;

    /// <summary>For the benchmark: count what Aether's own step allocates and the time it takes, apart from ours.</summary>
    internal bool MeasureAetherStep { get; set; }

    /// <summary>Stopwatch ticks spent inside Aether's step while <see cref="MeasureAetherStep"/> is on.</summary>
    internal long AetherTicks { get; set; }

    /// <summary>Managed bytes allocated inside Aether's step while <see cref="MeasureAetherStep"/> is on.</summary>
    internal long AetherAllocatedBytes { get; set; }

    /// <summary>Bodies in the world (for tests and tools).</summary>
    public int BodyCount => _world.BodyList.Count;

    /// <summary>Shapes the physics engine holds for <paramref name="rb"/>'s body (for tools).</summary>
    internal int FixtureCountOf(Rigidbody2D rb) => rb.Body?.FixtureList.Count ?? 0;

    /// <summary>Pairs of colliders touching after the last step.</summary>
    public int TouchingPairCount => _pairList.Count;

    /// <summary>Colliders the world keeps track of (for tests: destroyed ones must not linger).</summary>
    internal int TrackedColliderCount => _ids.Count;

    internal void MarkBodyDirty(Rigidbody2D rb)
    {
        if (rb.Queued) return;
        rb.Queued = true;
        _dirtyBodies.Add(rb);
    }

    internal void MarkColliderDirty(Collider2D c)
    {
        if (c.DirtyQueued) return;
        c.DirtyQueued = true;
        _dirtyColliders.Add(c);
    }

    internal void MarkJointDirty(HingeJoint2D j)
    {
        if (!_joints.Contains(j)) _joints.Add(j);
    }

    /// <summary>One world step of <paramref name="dt"/> scaled seconds, with transform sync and contact callbacks.</summary>
    internal void Step(float dt)
    {
        ApplyQueuedChanges();
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].PreStep(_gravity);
        if (MeasureAetherStep)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            _world.Step(dt);
            AetherTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
            AetherAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        else
        {
            _world.Step(dt);
        }
        WriteBack();
        GatherContacts();
        DispatchContacts();
    }

    /// <summary>Applies queued changes and moves bodies to their objects without stepping (the next step does it anyway).</summary>
    public void Sync() => ApplyQueuedChanges();

    private void ApplyQueuedChanges()
    {
        ResolveBodies();
        SyncMovedObjects();
        ResolveColliders();
        ResolveJoints();
    }

    private void ResolveBodies()
    {
        for (int i = 0; i < _dirtyBodies.Count; i++)
        {
            var rb = _dirtyBodies[i];
            rb.Queued = false;
            bool want = !rb.IsDestroyed && !rb.GameObject.IsDestroyed && rb.GameObject.Scene == _scene && rb.IsActiveAndEnabled;
            if (want && rb.Body is null)
            {
                rb.CreateBody(_world);
                rb.Depth = DepthOf(rb.Transform);
                int at = _bodies.Count;
                while (at > 0 && _bodies[at - 1].Depth > rb.Depth) at--;
                _bodies.Insert(at, rb);
                MarkSubtreeColliders(rb.GameObject);
            }
            else if (!want && rb.Body is not null)
            {
                for (int k = _attached.Count - 1; k >= 0; k--)
                {
                    var c = _attached[k];
                    if (c.AttachedRigidbody != rb) continue;
                    c.Fixtures.Clear();
                    c.AttachedRigidbody = null;
                    c.Attached = false;
                    _attached.RemoveAt(k);
                    MarkColliderDirty(c);
                }
                rb.Colliders.Clear();
                foreach (var f in rb.Body.FixtureList)
                    if (f.Shape is CircleShape) _circles.Remove(CircleKey.Of(f));
                rb.ReleaseBody(_world);
                _bodies.Remove(rb);
            }
        }
        _dirtyBodies.Clear();
    }

    private void MarkSubtreeColliders(GameObject go)
    {
        _subtree.Clear();
        go.GetComponentsInChildren(_subtree, includeInactive: true);
        foreach (var c in _subtree) MarkColliderDirty(c);
        _subtree.Clear();
    }

    private static int DepthOf(Transform t)
    {
        int d = 0;
        for (var p = t.Parent; p is not null; p = p.Parent) d++;
        return d;
    }

    private void SyncMovedObjects()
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
        for (int i = 0; i < _statics.Count; i++)
        {
            var c = _statics[i];
            // The ground's pieces hang under a few roots that never move: one look at the root
            // tells that nothing under it changed itself or left it since the last write-back.
            if (c.StaticRoot is { } root && !root.ChangedSince(since) && !root.BelowChangedSince(since)) continue;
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
        for (int i = 0; i < _moved.Count; i++) MarkColliderDirty(_moved[i]);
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
    private static Matrix4x4 BodyLinear(Rigidbody2D rb)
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

    private static Matrix3x2 PoseInBody(Collider2D c, Rigidbody2D rb)
    {
        var bt = rb.Transform;
        var bp = bt.Position;
        return AetherConvert.LocalToBody(c.Transform, new Vector2(bp.X, bp.Y), AetherConvert.AngleZ(bt.Rotation));
    }

    private static Rigidbody2D? FindBody(Collider2D c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody2D>();
            if (rb?.Body is not null) return rb;
        }
        return null;
    }

    private void ResolveColliders()
    {
        // Resolving may queue nothing new, but walk a copy so the queue can be refilled safely.
        _dirtyBuffer.AddRange(_dirtyColliders);
        _dirtyColliders.Clear();
        foreach (var c in _dirtyBuffer)
        {
            c.DirtyQueued = false;
            Resolve(c);
        }
        _dirtyBuffer.Clear();
    }

    /// <summary>Bodies resting on one that is moved or loses a piece must not sleep on in mid-air.</summary>
    private static void WakeTouching(Body body)
    {
        for (var edge = body.ContactList; edge is not null; edge = edge.Next)
            if (edge.Other is { } other && other.BodyType != BodyType.Static) other.Awake = true;
    }

    private void Detach(Collider2D c)
    {
        if (!c.Attached) return;
        if (c.Fixtures.Count > 0 && c.Fixtures[0].Body is { World: not null } from) WakeTouching(from);
        foreach (var f in c.Fixtures)
        {
            if (f.Body is not { World: not null } b || c.OwnStaticBody is not null) continue;
            if (LeaveShared(f, c)) continue;
            if (f.Shape is CircleShape) _circles.Remove(CircleKey.Of(f));
            b.Remove(f);
        }
        c.Fixtures.Clear();
        if (c.OwnStaticBody is { } own)
        {
            if (own.World is not null) _world.Remove(own);
            c.OwnStaticBody = null;
        }
        if (c.AttachedRigidbody is { } rb)
        {
            rb.MassDirty = true;
            Unlist(rb.Colliders, c);
        }
        else
        {
            Unlist(_statics, c);
        }
        c.AttachedRigidbody = null;
        c.Attached = false;
        _attached.Remove(c);
    }

    private static void Enlist(List<Collider2D> list, Collider2D c)
    {
        c.ListSlot = list.Count;
        list.Add(c);
    }

    private static void Unlist(List<Collider2D> list, Collider2D c)
    {
        int slot = c.ListSlot;
        if ((uint)slot >= (uint)list.Count || list[slot] != c) return;
        var last = list[^1];
        list[slot] = last;
        last.ListSlot = slot;
        list.RemoveAt(list.Count - 1);
    }

    private void Resolve(Collider2D c)
    {
        Detach(c);
        if (c.IsDestroyed || c.GameObject.IsDestroyed)
        {
            // Its pairs end at this step's dispatch by their own keys; the id is no longer needed.
            _ids.Remove(c);
            return;
        }
        if (c.GameObject.Scene != _scene || !c.IsActiveAndEnabled) return;
        var rb = FindBody(c);
        Body body;
        Matrix3x2 pose;
        if (rb is not null)
        {
            body = rb.Body!;
            pose = PoseInBody(c, rb);
        }
        else
        {
            var p = c.Transform.Position;
            float angle = AetherConvert.AngleZ(c.Transform.Rotation);
            body = _world.CreateBody(AetherConvert.ToAether(p), angle, BodyType.Static);
            body.IgnoreCCD = true;
            body.Tag = c;
            c.OwnStaticBody = body;
            pose = AetherConvert.LocalToBody(c.Transform, new Vector2(p.X, p.Y), angle);
        }
        _shapes.Clear();
        c.BuildShapes(pose, _shapes);
        foreach (var shape in _shapes)
        {
            if (rb is not null && shape is CircleShape circle && JoinTwin(body, circle, c) is { } twin)
            {
                c.Fixtures.Add(twin);
                continue;
            }
            var f = body.CreateFixture(shape);
            f.Friction = c.Friction;
            f.Restitution = c.Restitution;
            f.CollisionGroup = c.CollisionGroup;
            f.CollisionCategories = (Category)c.CollisionCategories;
            f.CollidesWith = (Category)c.CollidesWith;
            f.Tag = c;
            c.Fixtures.Add(f);
            if (rb is not null && shape is CircleShape) _circles[CircleKey.Of(f)] = f;
        }
        _shapes.Clear();
        c.BuiltPose = pose;
        c.BuiltStamp = Transform.LastStamp;
        if (rb is not null) c.BuiltBodyLinear = rb.FrameLinear = BodyLinear(rb);
        c.AttachedRigidbody = rb;
        c.Attached = true;
        c.AttachOrder = ++_attachCount;
        // Its root is looked up afresh: it may hang under another one than when it was last static.
        c.StaticRoot = null;
        _attached.Add(c);
        Enlist(rb is not null ? rb.Colliders : _statics, c);
        if (!_ids.ContainsKey(c)) _ids[c] = ++_nextId;
        if (rb is not null) rb.MassDirty = true;
    }

    /// <summary>
    /// Circles of one body that are one and the same shape (same place, size and surface) share
    /// one fixture: the arms' pins pile up at the shoulder, one per segment, and each would be
    /// one more shape for Aether to move and pair every step. The shared fixture carries their
    /// densities summed, so the body's mass and inertia do not change, and every collider in it
    /// gets its own contact reports, with the same points it would have had on its own.
    /// </summary>
    private Fixture? JoinTwin(Body body, CircleShape circle, Collider2D c)
    {
        var key = new CircleKey(body, circle.Radius, circle.Position.X, circle.Position.Y, c.Friction, c.Restitution, c.CollisionGroup, c.CollisionCategories, c.CollidesWith);
        if (!_circles.TryGetValue(key, out var twin)) return null;
        if (twin.Tag is Collider2D first)
        {
            var shared = new SharedFixture();
            shared.Members.Add(first);
            twin.Tag = shared;
        }
        ((SharedFixture)twin.Tag!).Members.Add(c);
        twin.Shape.Density += circle.Density;
        return twin;
    }

    /// <summary>Takes <paramref name="c"/> out of a shared fixture; true while others still hold it.</summary>
    private static bool LeaveShared(Fixture f, Collider2D c)
    {
        if (f.Tag is not SharedFixture shared) return false;
        shared.Members.Remove(c);
        if (shared.Members.Count == 0) return false;
        float density = 0;
        foreach (var m in shared.Members) density += MathF.Max(m.Density, 0f);
        f.Shape.Density = density;
        return true;
    }

    /// <summary>The colliders behind a fixture: its own, or those sharing it.</summary>
    private static int Holders(Fixture f, out Collider2D? single, out List<Collider2D>? many)
    {
        switch (f.Tag)
        {
            case Collider2D c:
                single = c;
                many = null;
                return 1;
            case SharedFixture s:
                single = null;
                many = s.Members;
                return s.Members.Count;
            default:
                single = null;
                many = null;
                return 0;
        }
    }

    private sealed class SharedFixture
    {
        public readonly List<Collider2D> Members = new();
    }

    private readonly record struct CircleKey(Body Body, float Radius, float X, float Y, float Friction, float Restitution, short Group, int Categories, int CollidesWith)
    {
        public static CircleKey Of(Fixture f)
        {
            var circle = (CircleShape)f.Shape;
            return new CircleKey(f.Body, circle.Radius, circle.Position.X, circle.Position.Y, f.Friction, f.Restitution, f.CollisionGroup, (int)f.CollisionCategories, (int)f.CollidesWith);
        }
    }

    private void ResolveJoints()
    {
        for (int i = _joints.Count - 1; i >= 0; i--)
        {
            var j = _joints[i];
            var own = j.IsDestroyed ? null : j.GetComponent<Rigidbody2D>();
            var other = j.ConnectedBody;
            bool alive = !j.IsDestroyed && !j.GameObject.IsDestroyed;
            bool want = alive && j.IsActiveAndEnabled && own?.Body is not null && other is not null && Component.Alive(other) && other.Body is not null;
            if (j.Joint is { } joint && (!want || joint.BodyA != own!.Body || joint.BodyB != other!.Body))
            {
                if (_world.JointList.Contains(joint))
                {
                    _world.Remove(joint);
                    // Shapes the joint kept apart may collide now: the broad phase must hand their pairs on again.
                    _broadPhase.Retouch(joint.BodyA);
                    _broadPhase.Retouch(joint.BodyB);
                }
                j.Joint = null;
            }
            if (want && j.Joint is null)
            {
                var anchor = j.Transform.TransformPoint(new Vector3(j.Anchor, 0));
                var joint2 = new RevoluteJoint(own!.Body!, other!.Body!, AetherConvert.ToAether(anchor), true)
                {
                    CollideConnected = false,
                };
                _world.Add(joint2);
                j.Joint = joint2;
            }
            if (!alive) _joints.RemoveAt(i);
        }
    }

    private void WriteBack()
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

    private void GatherContacts()
    {
        _stamp++;
        var head = _world.ContactList;
        for (var contact = head.Next; contact != head && contact is not null; contact = contact.Next)
        {
            if (!contact.IsTouching || !contact.Enabled) continue;
            int na = Holders(contact.FixtureA, out var a1, out var aMany);
            int nb = Holders(contact.FixtureB, out var b1, out var bMany);
            if (na == 0 || nb == 0) continue;
            contact.GetWorldManifold(out _, out var points);
            int n = contact.Manifold.PointCount;
            for (int i = 0; i < na; i++)
            {
                var ca = aMany is null ? a1! : aMany[i];
                for (int k = 0; k < nb; k++) Record(ca, bMany is null ? b1! : bMany[k], in points, n);
            }
        }
    }

    private void Record(Collider2D ca, Collider2D cb, in nkast.Aether.Physics2D.Common.FixedArray2<nkast.Aether.Physics2D.Common.Vector2> points, int n)
    {
        if (!_ids.TryGetValue(ca, out int ia) || !_ids.TryGetValue(cb, out int ib)) return;
        var key = ia < ib ? (ia, ib) : (ib, ia);
        if (!_pairs.TryGetValue(key, out var pair))
        {
            // Pairs that ended are kept for reuse, so a contact beginning in a race allocates nothing.
            pair = _sparePairs.Count > 0 ? _sparePairs.Pop() : new ContactPair();
            if (ia < ib) pair.Set(ca, cb, key);
            else pair.Set(cb, ca, key);
            _pairs.Add(key, pair);
            _pairList.Add(pair);
        }
        if (pair.Stamp != _stamp)
        {
            pair.Stamp = _stamp;
            pair.ClearPoints();
        }
        for (int k = 0; k < n; k++) pair.AddPoint(AetherConvert.ToNumerics(points[k]));
    }

    private void DispatchContacts()
    {
        int count = _pairList.Count;
        for (int i = 0; i < count; i++)
        {
            var pair = _pairList[i];
            if (pair.Stamp == _stamp)
            {
                var kind = pair.IsNew ? ContactKind.Enter : ContactKind.Stay;
                pair.IsNew = false;
                Deliver(pair.A, pair.ForA, kind);
                Deliver(pair.B, pair.ForB, kind);
            }
            else
            {
                pair.ClearPoints();
                _ended.Add(pair);
                Deliver(pair.A, pair.ForA, ContactKind.Exit);
                Deliver(pair.B, pair.ForB, ContactKind.Exit);
            }
        }
        if (_ended.Count == 0) return;
        foreach (var pair in _ended)
        {
            _pairList.Remove(pair);
            _pairs.Remove(pair.Key);
            _sparePairs.Push(pair);
        }
        _ended.Clear();
    }

    private enum ContactKind { Enter, Stay, Exit }

    private void Deliver(Collider2D own, Collision2D record, ContactKind kind)
    {
        var bodyObject = own.AttachedRigidbody is { } rb && Component.Alive(rb) ? rb.GameObject : own.GameObject;
        DeliverTo(bodyObject, record, kind);
        if (own.GameObject != bodyObject) DeliverTo(own.GameObject, record, kind);
    }

    private void DeliverTo(GameObject go, Collision2D record, ContactKind kind)
    {
        if (go.IsDestroyed) return;
        var components = go.Components;
        int count = components.Count;
        for (int i = 0; i < count && i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || !b.Started || !b.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case ContactKind.Enter: b.OnCollisionEnter2D(record); break;
                    case ContactKind.Stay: b.OnCollisionStay2D(record); break;
                    default: b.OnCollisionExit2D(record); break;
                }
            }
            catch (Exception e) when (e is not BehaviourException)
            {
                _scene.Fail(e);
            }
        }
    }

    public void Dispose()
    {
        foreach (var c in _attached)
        {
            c.Fixtures.Clear();
            c.OwnStaticBody = null;
            c.AttachedRigidbody = null;
            c.Attached = false;
        }
        foreach (var j in _joints) j.Joint = null;
        foreach (var rb in _bodies)
        {
            rb.Body = null;
            rb.Colliders.Clear();
        }
        _bodies.Clear();
        _attached.Clear();
        _statics.Clear();
        _joints.Clear();
        _dirtyBodies.Clear();
        _dirtyColliders.Clear();
        _pairs.Clear();
        _pairList.Clear();
        _sparePairs.Clear();
        _ids.Clear();
        _circles.Clear();
        _world.Clear();
    }

    /// <summary>Two colliders in touch, with the record each side receives.</summary>
    private sealed class ContactPair
    {
        public Collider2D A { get; private set; } = null!;
        public Collider2D B { get; private set; } = null!;
        public (int, int) Key { get; private set; }
        public Collision2D ForA { get; } = new();
        public Collision2D ForB { get; } = new();

        /// <summary>Makes this (new, or ended and kept for reuse) the pair of <paramref name="a"/> and <paramref name="b"/>.</summary>
        public ContactPair Set(Collider2D a, Collider2D b, (int, int) key)
        {
            A = a;
            B = b;
            Key = key;
            Stamp = 0;
            IsNew = true;
            ClearPoints();
            ForA.OtherObject = OwnerObject(b);
            ForA.OtherCollider = b;
            ForA.Collider = a;
            ForB.OtherObject = OwnerObject(a);
            ForB.OtherCollider = a;
            ForB.Collider = b;
            return this;
        }

        public int Stamp;
        public bool IsNew = true;

        private static GameObject OwnerObject(Collider2D c) => c.AttachedRigidbody?.GameObject ?? c.GameObject;

        public void ClearPoints()
        {
            ForA.Contacts.Clear();
            ForB.Contacts.Clear();
        }

        public void AddPoint(Vector2 p)
        {
            ForA.Contacts.Add(new ContactPoint2D(p, A, B));
            ForB.Contacts.Add(new ContactPoint2D(p, B, A));
        }
    }
}
