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
/// <item>moves bodies whose object was moved by code to their object (<see cref="BodySync"/>);</item>
/// <item>steps Aether once;</item>
/// <item>writes the pose of every moving body back to its object, parents before children (<see cref="BodySync"/>);</item>
/// <item>reports contacts to behaviours as enter / stay (each step while touching) / exit (<see cref="ContactReporter"/>).</item>
/// </list>
/// The world is made ready for the largest race before its first step (<see cref="PhysicsWarmUp"/>).
/// Everything runs on the scene's thread, in list order, so a run repeats exactly.
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    private readonly Scene _scene;
    private readonly World _world;
    private readonly BodyGroupBroadPhase _broadPhase;
    private readonly ContactMaker _contactMaker;
    private readonly Stack<ContactPair> _sparePairs;
    private bool _disposed;
    private readonly List<Rigidbody2D> _bodies = new();
    private readonly List<Rigidbody2D> _dirtyBodies = new();
    private readonly List<Collider2D> _dirtyColliders = new(PhysicsWarmUp.ReservedPairs);
    private readonly List<Collider2D> _dirtyBuffer = new(PhysicsWarmUp.ReservedPairs);
    private readonly List<Collider2D> _attached = new();
    private readonly List<Collider2D> _statics = new();
    private readonly List<Collider2D> _moved = new();
    private readonly List<HingeJoint2D> _joints = new();
    private readonly List<Shape> _shapes = new();
    private readonly List<Collider2D> _subtree = new();
    private readonly BodySync _sync;
    private readonly ContactReporter _contacts;
    private readonly Dictionary<CircleKey, Fixture> _circles = new();
    private Vector2 _gravity = new(0, -9.81f);
    private long _attachCount;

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
        var ready = ReadyWorld.Take();
        _world = ready.World;
        _broadPhase = ready.BroadPhase;
        _contactMaker = ready.ContactMaker;
        _world.Gravity = AetherConvert.ToAether(_gravity);
        _sync = new BodySync(_bodies, _statics);
        _contacts = new ContactReporter(scene, ready.SparePairs);
        _sparePairs = ready.SparePairs;
    }

    /// <summary>Which step of Aether's every world runs, for the run log: the one without its diagnostics timing, or, should it not be made, Aether's own and why.</summary>
    public static string AetherStepInUse => UntimedStep.WhyNot is string why
        ? $"Aether's own step, with its diagnostics timing (the step without it could not be made: {why})"
        : "Aether's step without its diagnostics timing";

    /// <summary>
    /// Starts making, on threads of their own, what the first scene's physics needs (a world made
    /// ready for the largest race, Aether's step without its diagnostics timing), so a game's
    /// start can open its window meanwhile.
    /// </summary>
    public static void PrepareInBackground()
    {
        ReadyWorld.Prepare();
        UntimedStep.WhenMade(static () => { });
    }

    /// <summary>False when Aether's own step runs, its diagnostics timing on (see <see cref="AetherStepInUse"/>).</summary>
    public static bool RunsUntimedStep => UntimedStep.Available;

    /// <summary>
    /// Hands <see cref="AetherStepInUse"/> and <see cref="RunsUntimedStep"/> to <paramref name="report"/>
    /// once the step without timing is made (it is made beside the start, and until then the
    /// steps are Aether's own): at once if it is, else on the thread that makes it.
    /// </summary>
    public static void WhenAetherStepChosen(Action<string, bool> report)
    {
        ArgumentNullException.ThrowIfNull(report);
        UntimedStep.WhenMade(() => report(AetherStepInUse, RunsUntimedStep));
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

    /// <summary>
    /// For the benchmark: step with Aether's own <c>World.Step</c>, diagnostics timing and all,
    /// so a whole race runs on the engine's own code and its step can be timed warm, as it would
    /// run in a program of its own. The results are the same bit for bit.
    /// </summary>
    internal bool AethersOwnStep { get; set; }

    /// <summary>Stopwatch ticks spent inside Aether's step while <see cref="MeasureAetherStep"/> is on.</summary>
    internal long AetherTicks { get; set; }

    /// <summary>Managed bytes allocated inside Aether's step while <see cref="MeasureAetherStep"/> is on.</summary>
    internal long AetherAllocatedBytes { get; set; }

    /// <summary>Bodies in the world (for tests and tools).</summary>
    public int BodyCount => _world.BodyList.Count;

    /// <summary>Shapes the physics engine holds for <paramref name="rb"/>'s body (for tools).</summary>
    internal int FixtureCountOf(Rigidbody2D rb) => rb.Body?.FixtureList.Count ?? 0;

    /// <summary>Pairs of colliders touching after the last step.</summary>
    public int TouchingPairCount => _contacts.TouchingPairCount;

    /// <summary>Colliders the world keeps track of (for tests: destroyed ones must not linger).</summary>
    internal int TrackedColliderCount => _contacts.TrackedCount;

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
        ObjectDisposedException.ThrowIf(_disposed, this);
        ApplyQueuedChanges();
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].PreStep(_gravity);
        if (MeasureAetherStep)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            StepAether(dt);
            AetherTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
            AetherAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        else
        {
            StepAether(dt);
        }
        _sync.WriteBack();
        _contacts.Gather(_world);
        _contacts.Dispatch();
    }

    private void StepAether(float dt)
    {
        // Aether's step less its diagnostics timing, which its build cannot switch off.
        if (AethersOwnStep) _world.Step(dt);
        else UntimedStep.Step(_world, dt);
    }

    /// <summary>Applies queued changes and moves bodies to their objects without stepping (the next step does it anyway).</summary>
    public void Sync()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        ApplyQueuedChanges();
    }

    private void ApplyQueuedChanges()
    {
        ResolveBodies();
        _sync.PullMoved(_moved);
        for (int i = 0; i < _moved.Count; i++) MarkColliderDirty(_moved[i]);
        _moved.Clear();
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

    private void Detach(Collider2D c)
    {
        if (!c.Attached) return;
        if (c.Fixtures.Count > 0 && c.Fixtures[0].Body is { World: not null } from) BodySync.WakeTouching(from);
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
            _contacts.Forget(c);
            return;
        }
        if (c.GameObject.Scene != _scene || !c.IsActiveAndEnabled) return;
        var rb = BodySync.FindBody(c);
        Body body;
        Matrix3x2 pose;
        if (rb is not null)
        {
            body = rb.Body!;
            pose = BodySync.PoseInBody(c, rb);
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
        if (rb is not null) c.BuiltBodyLinear = rb.FrameLinear = BodySync.BodyLinear(rb);
        c.AttachedRigidbody = rb;
        c.Attached = true;
        c.AttachOrder = ++_attachCount;
        // Its root is looked up afresh: it may hang under another one than when it was last static.
        c.StaticRoot = null;
        _attached.Add(c);
        Enlist(rb is not null ? rb.Colliders : _statics, c);
        _contacts.Track(c);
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

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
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
        _contacts.Clear();
        _circles.Clear();
        _world.Clear();
        // The emptied world, made ready again, is the next scene's on this thread.
        ReadyWorld.Give(new ReadyWorld(_world, _broadPhase, _contactMaker, _sparePairs));
    }
}
