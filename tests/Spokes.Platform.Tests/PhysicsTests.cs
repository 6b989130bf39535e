/*
 * Exercises the 2D physics of a Scene: contact callbacks, body types, mass, joints, degenerate
 * shapes and removal. The test framework builds a new PhysicsTests for each test case, so each
 * starts with its own scene, a 0.01 s step and gravity of -10. Tests place objects with Ground and
 * Box, run a frame through the loop, then advance physics alone with Steps and compare positions,
 * masses and counters with worked values. ContactLog sits on an object to record what its
 * callbacks hear. Runs_repeat_exactly builds separate scenes, because it compares two whole runs.
 */
using System.Numerics;
using Spokes.Platform;

namespace Spokes.Platform.Tests;

/// <summary>Records every contact callback it gets, with the own-side collider of its first point.</summary>
internal sealed class ContactLog : Behaviour
{
    /// <summary>
    /// Entries read "kind:name of the other object" in arrival order. Entry i belongs to entry i of
    /// OwnColliders, since Add appends to both.
    /// </summary>
    public readonly List<string> Events = new();
    public readonly List<Component?> OwnColliders = new();
    /// <summary>
    /// Runs after the enter has been logged, so a hook that disables or destroys something cannot
    /// lose the entry.
    /// </summary>
    public Action<Collision2D>? OnEnter;

    protected internal override void OnCollisionEnter2D(Collision2D c) { Add("enter", c); OnEnter?.Invoke(c); }
    protected internal override void OnCollisionStay2D(Collision2D c) => Add("stay", c);
    protected internal override void OnCollisionExit2D(Collision2D c) => Add("exit", c);

    private void Add(string kind, Collision2D c)
    {
        Events.Add(kind + ":" + c.OtherObject.Name);
        // The count is checked before point 0 is read; a contact without points stores null, which
        // keeps both lists equally long.
        OwnColliders.Add(c.ContactCount > 0 ? c.GetContact(0).OwnCollider : null);
    }
}

public sealed class PhysicsTests : IDisposable
{
    /// <summary>
    /// With RethrowErrors set, an exception thrown inside a callback comes out of the loop and
    /// fails the test instead of only being logged.
    /// </summary>
    private readonly Scene _scene = new() { RethrowErrors = true };
    private readonly HeadlessLoop _loop;

    public PhysicsTests()
    {
        // At this step, Steps(100) is one simulated second; the distances and angles expected
        // below rest on it.
        _scene.Clock.FixedDeltaTime = 0.01f;
        _scene.Physics.Gravity = new Vector2(0, -10);
        _loop = new HeadlessLoop(_scene);
    }

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// A 100 unit wide edge with no rigidbody, so it acts as static ground. Its y is the height on
    /// which things rest.
    /// </summary>
    private GameObject Ground(float y = 0)
    {
        var g = new GameObject("Ground");
        g.Transform.Position = new Vector3(0, y, 0);
        g.AddComponent<EdgeCollider2D>().Points = [new(-50, 0), new(50, 0)];
        return _scene.Add(g);
    }

    /// <summary>
    /// Gives a body with a default box collider. Its side is 1, so a box resting on ground at y = 0
    /// has its centre near 0.5. The mass is set explicitly here; tests that want it taken from the
    /// colliders set it to 0 afterwards.
    /// </summary>
    private (GameObject Go, Rigidbody2D Rb) Box(string name, Vector3 at, float mass = 1)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        var rb = go.AddComponent<Rigidbody2D>();
        rb.Mass = mass;
        go.AddComponent<BoxCollider2D>();
        _scene.Add(go);
        return (go, rb);
    }

    /// <summary>
    /// Calls the physics step directly instead of running frames, so simulated time is exactly n
    /// fixed steps however long a frame is.
    /// </summary>
    private void Steps(int n)
    {
        for (int i = 0; i < n; i++) _scene.PhysicsStep(_scene.Clock.FixedDeltaTime);
    }

    /// <summary>
    /// The centre starts at 2 and has 1.5 units to fall, which takes about 0.55 s, or 55 of the 200
    /// steps. The remaining steps let it settle; the 0.05 margin allows for solver slack.
    /// </summary>
    [Fact]
    public void A_box_falls_onto_the_ground_and_reports_enter_then_stay_every_step_then_exit()
    {
        Ground();
        var (go, rb) = Box("Box", new Vector3(0, 2, 0));
        var log = go.AddComponent<ContactLog>();
        _loop.Frame();
        Steps(200);
        Assert.InRange(go.Transform.Position.Y, 0.45f, 0.55f);
        Assert.Equal(0, go.Transform.Position.X, 3);
        int enter = log.Events.IndexOf("enter:Ground");
        Assert.True(enter >= 0);
        // Counts what came after the enter. One stay per step means that ten more steps must raise
        // this by exactly ten.
        int staysBefore = log.Events.Count - enter - 1;
        Steps(10);
        Assert.Equal(staysBefore + 10, log.Events.Count - enter - 1);
        Assert.All(log.Events.Skip(enter + 1), e => Assert.Equal("stay:Ground", e));

        // Kinematic first, so that gravity cannot pull the box down from its new place: y must
        // still be 5 after the contact has ended.
        rb.BodyType = RigidbodyType2D.Kinematic;
        go.Transform.Position = new Vector3(0, 5, 0);
        Steps(2);
        Assert.Equal("exit:Ground", log.Events[^1]);
        Assert.Equal(1, log.Events.Count(e => e.StartsWith("exit", StringComparison.Ordinal)));
        Assert.Equal(5, go.Transform.Position.Y, 3);
    }

    /// <summary>
    /// A collider on a child without its own body belongs to the parent's body, so the contact is
    /// heard by both objects: the root logs contacts of either collider, the arm just its own.
    /// </summary>
    [Fact]
    public void Child_colliders_are_fixtures_of_the_parent_body_and_follow_their_active_flag()
    {
        Ground();
        var (root, rb) = Box("Body", new Vector3(0, 0.5f, 0));
        // Zero makes the body take its mass from its colliders: two unit boxes give 2, and 1 while
        // the arm is inactive.
        rb.Mass = 0;
        var arm = new GameObject("Arm");
        arm.Transform.SetParent(root.Transform);
        arm.Transform.LocalPosition = new Vector3(2, 0, 0);
        arm.AddComponent<BoxCollider2D>();
        var log = root.AddComponent<ContactLog>();
        var armLog = arm.AddComponent<ContactLog>();
        _loop.Frame();
        Steps(5);
        Assert.Equal(2f, rb.Mass, 3);
        Assert.Same(rb, arm.GetComponent<BoxCollider2D>()!.AttachedBody);
        Assert.Contains(log.OwnColliders, c => c == arm.GetComponent<BoxCollider2D>());
        Assert.NotEmpty(armLog.Events);
        Assert.All(armLog.OwnColliders, c => Assert.Same(arm.GetComponent<BoxCollider2D>(), c));

        // No frame runs between the switch and the check; the physics step itself has to notice
        // the changed flag and recompute the mass.
        arm.SetActive(false);
        Steps(1);
        Assert.Equal(1f, rb.Mass, 3);
        arm.SetActive(true);
        Steps(1);
        Assert.Equal(2f, rb.Mass, 3);
    }

    /// <summary>
    /// Colliders of equal shape on one spot share a fixture, yet each must still count for mass,
    /// contacts and callbacks as if it had its own.
    /// </summary>
    [Fact]
    public void Circles_piled_on_one_spot_of_a_body_each_report_their_contacts_and_keep_their_mass()
    {
        Ground();
        var body = new GameObject("Body");
        body.Transform.Position = new Vector3(0, 0.5f, 0);
        var rb = body.AddComponent<Rigidbody2D>();
        var pins = new CircleCollider2D[3];
        var logs = new ContactLog[3];
        for (int i = 0; i < pins.Length; i++)
        {
            var pin = body.CreateChild("Pin " + i);
            pins[i] = pin.AddComponent<CircleCollider2D>();
            // Densities 1, 2 and 3 make each pin's share of the mass distinct, so a lost or
            // doubled pin shows up in the sum.
            pins[i].Density = 1 + i;
            logs[i] = pin.AddComponent<ContactLog>();
        }
        // Not the same shape: a circle of another size on the same spot has its own fixture.
        var other = body.CreateChild("Other");
        other.AddComponent<CircleCollider2D>().Radius = 0.4f;
        var bodyLog = body.AddComponent<ContactLog>();
        _scene.Add(body);
        _loop.Frame();
        Steps(20);

        // Areas for the default radius 0.5 and for 0.4, about 0.785 and 0.503. All pins on: 0.785
        // * 6 + 0.503 = 5.215. Without the middle pin: 0.785 * 4 + 0.503 = 3.644.
        float area = MathF.PI * 0.25f, small = MathF.PI * 0.16f;
        Assert.Equal(area * (1 + 2 + 3) + small, rb.Mass, 3);
        // Four colliders but two fixtures: one for the three equal circles, one for the smaller
        // circle.
        Assert.Equal(2, _scene.Physics.FixtureCountOf(rb));
        for (int i = 0; i < pins.Length; i++)
        {
            Assert.Contains("enter:Ground", logs[i].Events);
            Assert.All(logs[i].OwnColliders, c => Assert.Same(pins[i], c));
            // Pins that share a fixture must hear the same events in the same order; none may be
            // left out or told twice.
            Assert.Equal(logs[0].Events, logs[i].Events);
        }
        // The body's object hears each pin's contact with the ground (the smaller circle does not reach it).
        Assert.Equal(3, bodyLog.Events.Count(e => e == "enter:Ground"));

        Assert.Equal(3, _scene.Physics.TouchingPairCount);
        pins[1].GameObject.SetActive(false);
        // Taken after the switch-off, so the check below sees just the events of the following
        // step: one stay for each of the two pins still on.
        int heard = bodyLog.Events.Count;
        Steps(1);
        Assert.Equal(area * (1 + 3) + small, rb.Mass, 3);
        // The switched-off pin's contact ends; the others last.
        Assert.Equal(2, _scene.Physics.TouchingPairCount);
        Assert.Equal(["stay:Ground", "stay:Ground"], bodyLog.Events.Skip(heard));
        Assert.Equal("stay:Ground", logs[0].Events[^1]);
        Assert.Equal("stay:Ground", logs[2].Events[^1]);
        foreach (var p in pins) p.GameObject.SetActive(false);
        Steps(1);
        Assert.Equal(small, rb.Mass, 3);
        // With all pins off the shared fixture has no user left, so this also covers building it
        // again. Two steps are run because a contact reports its enter before its first stay.
        pins[2].GameObject.SetActive(true);
        Steps(2);
        Assert.Equal(area * 3 + small, rb.Mass, 3);
        Assert.Equal("stay:Ground", logs[2].Events[^1]);
    }

    /// <summary>
    /// An impulse of 2 on mass 4 gives 0.5 units/s at once, before any step. Over 100 steps, one
    /// second, the body then moves 0.5 units, and 90 degrees per second turns it by a quarter turn,
    /// pi / 2.
    /// </summary>
    [Fact]
    public void Impulse_changes_velocity_by_impulse_over_mass_and_angular_velocity_is_in_degrees()
    {
        _scene.Physics.Gravity = Vector2.Zero;
        var (_, rb) = Box("Box", Vector3.Zero, mass: 4);
        _loop.Frame();
        rb.AddImpulse(new Vector2(2, 0));
        Assert.Equal(0.5f, rb.Velocity.X, 4);
        rb.AngularVelocity = 90;
        Steps(100);
        Assert.Equal(90, rb.AngularVelocity, 2);
        Assert.Equal(MathF.PI / 2, AngleOf(rb.Transform), 2);
        Assert.Equal(0.5f, rb.Position.X, 2);
    }

    /// <summary>
    /// Angle of the object's right axis in radians, from -pi to pi. It wraps beyond half a turn, so
    /// it suits only smaller rotations.
    /// </summary>
    private static float AngleOf(Transform t) => MathF.Atan2(t.Right.Y, t.Right.X);

    [Fact]
    public void Body_types_switch_kinematic_bodies_follow_their_transform_and_static_ones_ignore_velocity()
    {
        var (go, rb) = Box("Box", new Vector3(0, 3, 0));
        rb.BodyType = RigidbodyType2D.Kinematic;
        _loop.Frame();
        Steps(50);
        // Half a second of gravity would have dropped a dynamic body by about 1.25 units; a
        // kinematic one stays.
        Assert.Equal(3, go.Transform.Position.Y, 4);
        // The new transform position must reach the body before its velocity moves it: 7 plus 1
        // unit/s for one second gives 8.
        go.Transform.Position = new Vector3(7, 3, 0);
        rb.Velocity = new Vector2(1, 0);
        Steps(100);
        Assert.Equal(8, go.Transform.Position.X, 2);

        // Switching the type keeps the velocity. Gravity then acts again, and a tenth of a second
        // lowers the box by about 0.05, enough for the check.
        rb.BodyType = RigidbodyType2D.Dynamic;
        Assert.Equal(1, rb.Velocity.X, 3);
        Steps(10);
        Assert.True(go.Transform.Position.Y < 3);

        // A velocity set on a static body reads back as zero and moves nothing, so the position is
        // compared exactly, without a tolerance.
        rb.BodyType = RigidbodyType2D.Static;
        rb.Velocity = new Vector2(5, 5);
        var at = go.Transform.Position;
        Steps(20);
        Assert.Equal(Vector2.Zero, rb.Velocity);
        Assert.Equal(at, go.Transform.Position);
    }

    [Fact]
    public void A_static_collider_without_a_body_moves_with_its_object()
    {
        var ground = Ground();
        var (box, _) = Box("Box", new Vector3(0, 0.5f, 0));
        _loop.Frame();
        Steps(50);
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
        // The ground drops by 3, so the resting height goes from 0.5 to -2.5. The fall takes about
        // 0.77 s, within the 100 steps.
        ground.Transform.Position = new Vector3(0, -3, 0);
        Steps(100);
        Assert.InRange(box.Transform.Position.Y, -2.55f, -2.45f);
        ground.Transform.LocalScale = Vector3.Zero;
        Steps(100);
        Assert.True(box.Transform.Position.Y < -3, "a ground of zero scale no longer holds the box");
    }

    /// <summary>
    /// Each case ends with the edge at world height -3 by another route, so one final check serves
    /// them all: the box must come to rest near -2.5.
    /// </summary>
    [Theory]
    [InlineData("root")]
    [InlineData("holder")]
    [InlineData("ground")]
    [InlineData("moved to another root")]
    [InlineData("carried by a body, then left under another root")]
    public void A_static_collider_deep_under_others_moves_with_whatever_moves_it(string what)
    {
        var root = _scene.Add(new GameObject("Level"));
        var holder = root.CreateChild("Holder");
        var ground = holder.CreateChild("Ground");
        ground.AddComponent<EdgeCollider2D>().Points = [new(-50, 0), new(50, 0)];
        var other = _scene.Add(new GameObject("Other"));
        var (box, _) = Box("Box", new Vector3(0, 0.5f, 0));
        _loop.Frame();
        Steps(50);
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);

        var down = new Vector3(0, -3, 0);
        switch (what)
        {
            case "root": root.Transform.Position = down; break;
            case "holder": holder.Transform.LocalPosition = down; break;
            case "ground": ground.Transform.LocalPosition = down; break;
            case "moved to another root":
                other.Transform.Position = down;
                // The local position is kept here, so the ground jumps to the height of its new
                // parent instead of staying at 0.
                ground.Transform.SetParent(other.Transform);
                break;
            default:
                // Static, then on a body, then static again under a root it never had: the one it
                // hung under first must not be taken for its root any more.
                var carrier = _scene.Add(new GameObject("Carrier"));
                // Kinematic, so gravity does not drag the carrier and the ground under it
                // downwards during the steps in between.
                carrier.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Kinematic;
                ground.Transform.SetParent(carrier.Transform, worldPositionStays: true);
                // Steps run after each change of parent so that physics sees both states. Without
                // them the two moves would collapse into one and the stay on a body would go
                // unnoticed.
                Steps(5);
                ground.Transform.SetParent(other.Transform, worldPositionStays: true);
                Steps(5);
                other.Transform.Position = down;
                break;
        }
        Steps(100);
        Assert.InRange(box.Transform.Position.Y, -2.55f, -2.45f);
    }

    /// <summary>
    /// Covers force, joint and collision filtering on one overlapping pair, without gravity, so
    /// that the force alone moves it.
    /// </summary>
    [Fact]
    public void Constant_force_pushes_every_step_and_a_hinge_holds_two_bodies_together()
    {
        _scene.Physics.Gravity = Vector2.Zero;
        var (main, mainRb) = Box("Main", Vector3.Zero, mass: 1);
        // Keeps the main box from turning, so that its angle must still be 0 after the wheel has
        // been spun.
        mainRb.FixedRotation = true;
        main.AddComponent<ConstantForce2D>().Force = new Vector2(10, 0);
        // Although a child of Main, the wheel has its own rigidbody and is thus a separate body.
        // It follows Main through the hinge, and its circle lies inside the box.
        var wheel = new GameObject("Wheel");
        wheel.Transform.SetParent(main.Transform);
        var wheelRb = wheel.AddComponent<Rigidbody2D>();
        wheelRb.Mass = 1;
        wheel.AddComponent<CircleCollider2D>();
        var hinge = wheel.AddComponent<HingeJoint2D>();
        hinge.ConnectedBody = mainRb;
        _loop.Frame();
        Steps(100);
        // 10 N on 2 kg for 1 s: 2.5 units.
        Assert.InRange(main.Transform.Position.X, 2.4f, 2.7f);
        Assert.True(hinge.IsConnected);
        Assert.Equal(main.Transform.Position.X, wheel.Transform.Position.X, 2);
        // Spins the wheel by about 18 degrees in ten steps. The hinge leaves rotation free but
        // must keep the centres together.
        wheelRb.AngularVelocity = 180;
        Steps(10);
        Assert.Equal(main.Transform.Position.X, wheel.Transform.Position.X, 2);
        Assert.Equal(0, AngleOf(main.Transform), 3);

        // The hinge kept the two from colliding where they overlap; taken away, they collide at once.
        Assert.Equal(0, _scene.Physics.TouchingPairCount);
        // Added only now, so it records just what happens once the hinge is off.
        var log = main.AddComponent<ContactLog>();
        hinge.Enabled = false;
        Steps(2);
        Assert.False(hinge.IsConnected);
        Assert.Contains("enter:Wheel", log.Events);
    }

    /// <summary>
    /// Each piece has no usable area or length in its own way. The scene must build and step
    /// without an exception, and the healthy box must still land on the ground.
    /// </summary>
    [Fact]
    public void Degenerate_pieces_build_no_fixture_and_never_crash()
    {
        Ground();
        var (go, rb) = Box("Body", new Vector3(0, 2, 0));
        rb.Mass = 0;
        var flat = new GameObject("Flat");
        flat.Transform.SetParent(go.Transform);
        // Zero width leaves the box without area, so it gets no fixture and adds nothing to the
        // mass.
        flat.Transform.LocalScale = new Vector3(0, 1, 1);
        var flatBox = flat.AddComponent<BoxCollider2D>();
        var dot = new GameObject("Dot");
        dot.Transform.SetParent(go.Transform);
        dot.Transform.LocalScale = Vector3.Zero;
        dot.AddComponent<CircleCollider2D>();
        var line = new GameObject("Line");
        // Both points coincide, so the edge has no length; the polygon below has three points on
        // one line, so it has no area.
        line.AddComponent<EdgeCollider2D>().Points = [new(1, 1), new(1, 1)];
        _scene.Add(line);
        var poly = new GameObject("Poly");
        poly.AddComponent<PolygonCollider2D>().Points = [new(0, 0), new(1, 0), new(2, 0)];
        _scene.Add(poly);
        var bowtie = new GameObject("Bowtie");
        bowtie.Transform.Position = new Vector3(10, 5, 0);
        // The outline crosses itself many times. It stands at x = 10, away from the falling box,
        // as only surviving its construction is tested.
        bowtie.AddComponent<PolygonCollider2D>().Points = [new(0, 0), new(2, 2), new(2, 0), new(1, 3), new(0, 2), new(3, 1), new(-1, 1), new(0, 3), new(1, -1)];
        _scene.Add(bowtie);
        _loop.Frame();
        Steps(100);
        Assert.False(flatBox.HasFixtures);
        Assert.True(float.IsFinite(go.Transform.Position.Y));
        Assert.InRange(go.Transform.Position.Y, 0.4f, 0.6f);

        // A collider that was refused is tried again once its scale is usable: the next step
        // builds it and the mass goes from 1 to 2.
        flat.Transform.LocalScale = Vector3.One;
        Steps(1);
        Assert.True(flatBox.HasFixtures);
        Assert.Equal(2f, rb.Mass, 3);
    }

    /// <summary>
    /// The notch is 2 wide, with its floor at y = 1 and walls up to 3. The unit box must settle at
    /// 1.5; were the outline filled to its convex hull, it would stop at 3.5.
    /// </summary>
    [Fact]
    public void A_concave_polygon_is_split_and_holds_a_box_in_its_notch()
    {
        var cup = new GameObject("Cup");
        cup.AddComponent<PolygonCollider2D>().Points = [new(-3, 0), new(3, 0), new(3, 3), new(1, 3), new(1, 1), new(-1, 1), new(-1, 3), new(-3, 3)];
        _scene.Add(cup);
        var (go, _) = Box("Box", new Vector3(0, 4, 0));
        _loop.Frame();
        Steps(200);
        Assert.InRange(go.Transform.Position.Y, 1.4f, 1.6f);
    }

    [Fact]
    public void Callbacks_may_switch_off_or_destroy_colliders_and_the_change_waits_for_the_next_step()
    {
        Ground();
        var (go, _) = Box("Box", new Vector3(0, 1, 0));
        var log = go.AddComponent<ContactLog>();
        // Disabled in the middle of a contact callback. The enter is followed directly by an exit,
        // with no stay between them, and the box falls through the ground.
        log.OnEnter = _ => go.GetComponent<BoxCollider2D>()!.Enabled = false;
        _loop.Frame();
        Steps(100);
        Assert.Equal("enter:Ground", log.Events[0]);
        Assert.Equal("exit:Ground", log.Events[1]);
        Assert.True(go.Transform.Position.Y < 0);

        var (other, _) = Box("Other", new Vector3(5, 1, 0));
        other.AddComponent<ContactLog>().OnEnter = _ => _scene.Destroy(other);
        // Whole frames are run here instead of bare steps, because a destroyed object goes at the
        // end of a frame.
        _loop.Frames(60);
        Assert.True(other.IsDestroyed);
    }

    /// <summary>
    /// The child is never passed to Scene.Add. Setting a live parent alone must give it the scene
    /// at once, and after a frame its collider must belong to the parent's body.
    /// </summary>
    [Fact]
    public void A_detached_object_parented_under_a_live_one_joins_the_scene_and_collides()
    {
        Ground();
        var (root, rb) = Box("Body", new Vector3(0, 3, 0));
        var child = new GameObject("Late");
        child.Transform.SetParent(root.Transform);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        var box = child.AddComponent<BoxCollider2D>();
        Assert.Same(_scene, child.Scene);
        _loop.Frame();
        Assert.Same(rb, box.AttachedBody);
    }

    [Fact]
    public void Destroyed_colliders_leave_the_world_whether_touching_or_not()
    {
        Ground();
        // Two units between unit boxes keep neighbours apart, so the five touching pairs are all
        // box against ground.
        var resting = Enumerable.Range(0, 5).Select(i => Box("Resting " + i, new Vector3(i * 2, 0.5f, 0)).Go).ToList();
        // At a height of 30 these fall only about 0.2 units in 20 steps, so they are removed
        // without ever having touched anything.
        var floating = Enumerable.Range(0, 5).Select(i => Box("Floating " + i, new Vector3(i * 2, 30, 0)).Go).ToList();
        _loop.Frame();
        Steps(20);
        Assert.Equal(5, _scene.Physics.TouchingPairCount);
        // Ten boxes and the ground. Once the boxes are gone, one collider and one body remain,
        // both for the ground.
        Assert.Equal(11, _scene.Physics.TrackedColliderCount);
        foreach (var go in resting.Concat(floating)) _scene.Destroy(go);
        // The frame carries out the deferred destruction; the steps after it let physics drop what
        // is gone.
        _loop.Frame();
        Steps(2);
        Assert.Equal(0, _scene.Physics.TouchingPairCount);
        Assert.Equal(1, _scene.Physics.TrackedColliderCount);
        Assert.Equal(1, _scene.Physics.BodyCount);
    }

    /// <summary>
    /// The tilted box on a bent ground makes the result depend on many contact calculations, so any
    /// difference in order or leftover state between runs would show. The comparison is exact on
    /// purpose.
    /// </summary>
    [Fact]
    public void Runs_repeat_exactly()
    {
        static float Run()
        {
            using var scene = new Scene { RethrowErrors = true };
            scene.Clock.FixedDeltaTime = 0.01f;
            var g = new GameObject("G");
            g.AddComponent<EdgeCollider2D>().Points = [new(-10, 0), new(0, -1), new(10, 0)];
            scene.Add(g);
            var b = new GameObject("B");
            b.Transform.Position = new Vector3(-3, 3, 0);
            b.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f);
            b.AddComponent<Rigidbody2D>();
            b.AddComponent<BoxCollider2D>().Size = new Vector2(1, 0.4f);
            scene.Add(b);
            var loop = new HeadlessLoop(scene);
            loop.Frames(300);
            // Packs both coordinates into one number, so a single comparison covers them.
            return b.Transform.Position.X * 1000 + b.Transform.Position.Y;
        }
        Assert.Equal(Run(), Run());
    }
}
