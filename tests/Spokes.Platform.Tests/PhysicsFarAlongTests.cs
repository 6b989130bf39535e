/*
 * Checks when a collider keeps its physics fixtures and when it gets new ones, as transforms
 * change at up to 1000 units from the origin. Writing a body's position back unchanged must leave
 * them alone; moving or scaling a collider relative to its body must replace them, and taking it
 * off the body must remove them there. The tests note the fixture instance, run frames and compare
 * instances afterwards. Gravity, step length and loop are set up once in the constructor.
 */
using System.Numerics;
using Spokes.Platform;

namespace Spokes.Platform.Tests;

/// <summary>Bodies far from the origin, where a float's rounding is coarse, as at the end of a course.</summary>
public sealed class PhysicsFarAlongTests : IDisposable
{
    private readonly Scene _scene = new() { RethrowErrors = true };
    private readonly HeadlessLoop _loop;

    public PhysicsFarAlongTests()
    {
        _scene.Clock.FixedDeltaTime = 0.01f;
        _scene.Physics.Gravity = new Vector2(0, -15);
        // Frame and physics step are both 0.01 s long, so a count of frames is also a measure of
        // steps.
        _loop = new HeadlessLoop(_scene, 0.01f);
    }

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Neighbouring floats lie about 0.000015 apart near 150 and 0.00006 near 1000, so a pose
    /// worked out through the world position comes back slightly changed.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(150f)]
    [InlineData(1000f)]
    public void A_turning_wheel_whose_object_is_set_to_where_it_is_each_frame_keeps_the_fixtures_of_its_spokes(float x)
    {
        var ground = new GameObject("Ground");
        ground.AddComponent<EdgeCollider2D>().Points = [new(x - 50, 0), new(x + 50, 0)];
        _scene.Add(ground);

        // A wheel of four spokes under one body, turning on the ground, like the climber's arms.
        var wheel = new GameObject("Wheel");
        // The spokes reach about 1 unit from the centre, so at 1.1 the wheel starts just clear of
        // the ground.
        wheel.Transform.Position = new Vector3(x + 0.37f, 1.1f, 0);
        var rb = wheel.AddComponent<Rigidbody2D>();
        var log = wheel.AddComponent<ContactLog>();
        var spokes = new List<BoxCollider2D>();
        for (int i = 0; i < 4; i++)
        {
            var spoke = wheel.CreateChild("Spoke " + i);
            spoke.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, i * MathF.PI / 4 + 0.3f);
            spoke.Transform.LocalPosition = new Vector3(0.013f * i, -0.021f * i, 0);
            var box = spoke.AddComponent<BoxCollider2D>();
            box.Size = new Vector2(2f, 0.2f);
            spokes.Add(box);
        }
        _scene.Add(wheel);
        // Lets the wheel drop and settle first, so that the fixtures noted next are already in
        // contact.
        _loop.Frames(60);
        var fixtures = spokes.Select(s => s.Fixtures[0]).ToList();
        log.Events.Clear();

        for (int i = 0; i < 300; i++)
        {
            // Set anew each frame, since contact with the ground would otherwise slow the wheel
            // down.
            rb.AngularVelocity = -200f;
            // What a follower does every frame: put the object where the body already is.
            wheel.Transform.Position = wheel.Transform.Position;
            _loop.Frame();
        }

        // A rebuilt fixture would start its contacts afresh, with new enter and exit reports.
        Assert.Equal(fixtures, spokes.Select(s => s.Fixtures[0]));
        // Proves that the wheel was touching the ground; in the air, unchanged fixtures would say
        // little.
        Assert.Contains(log.Events, e => e.StartsWith("stay", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0f, "piece")]
    [InlineData(150f, "piece")]
    [InlineData(1000f, "piece")]
    [InlineData(150f, "holder")]
    [InlineData(150f, "body scale")]
    public void A_piece_moved_on_its_body_is_rebuilt_where_it_now_is(float x, string what)
    {
        var body = new GameObject("Body");
        body.Transform.Position = new Vector3(x, 5, 0);
        // Gravity does not move a kinematic body, so only the test's own changes act on it.
        body.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Kinematic;
        var holder = body.CreateChild("Holder");
        var piece = holder.CreateChild("Piece");
        var box = piece.AddComponent<BoxCollider2D>();
        _scene.Add(body);
        _loop.Frames(2);
        var before = box.Fixtures[0];

        // The body itself moves every frame too, as the climber's shoulders do.
        body.Transform.Position += new Vector3(0.5f, 0, 0);
        // Three ways to change the collider relative to its body: its own transform, one between
        // the two, and the body's scale. The step of 0.01 is small, but far above float rounding
        // even at 1000, so it must not pass for noise.
        switch (what)
        {
            case "piece": piece.Transform.LocalPosition = new Vector3(0.01f, 0, 0); break;
            case "holder": holder.Transform.LocalPosition = new Vector3(0.01f, 0, 0); break;
            default: body.Transform.LocalScale = new Vector3(1.01f, 1, 1); break;
        }
        _loop.Frames(2);

        Assert.NotSame(before, box.Fixtures[0]);
        // Vertices and centroid are relative to the body, so the expected offset is 0.01 whatever
        // x is. The width is the box's 1 unit times the scale, 1.01.
        var shape = (nkast.Aether.Physics2D.Collision.Shapes.PolygonShape)box.Fixtures[0].Shape;
        float width = shape.Vertices.Max(v => v.X) - shape.Vertices.Min(v => v.X);
        if (what == "body scale") Assert.Equal(1.01f, width, 1e-4f);
        else Assert.Equal(0.01f, shape.MassData.Centroid.X, 1e-4f);
    }

    [Fact]
    public void A_piece_taken_off_a_moving_body_leaves_it()
    {
        var body = new GameObject("Body");
        body.Transform.Position = new Vector3(150, 5, 0);
        var rb = body.AddComponent<Rigidbody2D>();
        rb.BodyType = RigidbodyType2D.Kinematic;
        var piece = body.CreateChild("Piece");
        var box = piece.AddComponent<BoxCollider2D>();
        var shelf = new GameObject("Shelf");
        _scene.Add(body);
        _scene.Add(shelf);
        _loop.Frames(2);
        Assert.Same(rb, box.AttachedBody);

        // Nothing under the body changes itself: only the piece leaves, while the body moves on.
        body.Transform.Position += new Vector3(0.5f, 0, 0);
        // The world pose stays, so the collider itself does not move; the change of parent alone
        // has to detach it.
        piece.Transform.SetParent(shelf.Transform, worldPositionStays: true);
        _loop.Frames(2);

        Assert.Null(box.AttachedBody);
        // The shelf has no body, yet the collider still has fixtures, only no longer on the old
        // body.
        Assert.True(box.HasFixtures);
        Assert.Equal(0, _scene.Physics.FixtureCountOf(rb));
    }
}
