using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;

namespace Spokes.Platform.Tests;

/// <summary>
/// A world made ready up front (its contact pool filled, its island and solver sized) must step
/// exactly as a fresh one, and must not allocate in steps that would make a fresh one grow.
/// </summary>
[Collection(RunsAlone.Name)]
public sealed class WorldReadyTests
{
    private const int Steps = 500;

    [Fact]
    public void A_world_made_ready_steps_as_a_fresh_one_and_allocates_nothing_in_its_steps()
    {
        var (fresh, freshBytes) = Run(ready: false);
        var (ready, readyBytes) = Run(ready: true);

        Assert.Equal(fresh.Count, ready.Count);
        for (int i = 0; i < fresh.Count; i++) Assert.True(fresh[i] == ready[i], $"step {i / 6}: fresh {fresh[i]}, made ready {ready[i]}");
        // The fixture does reach new sizes in its steps: a fresh world grows there.
        Assert.True(freshBytes > 0, "a fresh world allocated nothing: the fixture no longer shows growth");
        Assert.Equal(0, readyBytes);
    }

    [Fact]
    public void Aethers_step_without_its_timing_steps_as_Aethers_own()
    {
        // The game's whole process runs without continuous collision (set with the first world).
        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(PhysicsWorld).TypeHandle);
        Assert.False(nkast.Aether.Physics2D.Settings.ContinuousPhysics);
        Assert.True(UntimedStep.Available, "the step without timing could not be made: Aether's own runs");

        Assert.True(Spokes.Tests.Shared.ThreadAllocations.Exact, Spokes.Tests.Shared.ThreadAllocations.NotExact);
        var (own, _) = Run(ready: true);
        var (untimed, bytes) = Run(ready: true, untimed: true);

        Assert.Equal(own.Count, untimed.Count);
        for (int i = 0; i < own.Count; i++) Assert.True(own[i] == untimed[i], $"step {i / 6}: Aether's {own[i]}, without timing {untimed[i]}");
        Assert.Equal(0, bytes);
    }

    /// <summary>
    /// A climber in miniature on a bumpy ground: a body on a hinge to a spinning wheel of many
    /// spokes and pins, pushed along, touching more and more of the ground as it goes. Returns
    /// every pose and speed, bit for bit, and the bytes its steps allocated after the first.
    /// </summary>
    private static (List<int> Trace, long Bytes) Run(bool ready, bool untimed = false)
    {
        var broadPhase = new BodyGroupBroadPhase();
        var world = new World(broadPhase) { Gravity = new Vector2(0, -15) };
        if (ready) PhysicsWarmUp.Reserve(world, broadPhase);
        for (int i = 0; i < 40; i++)
        {
            var piece = world.CreateBody(new Vector2(-4 + i * 0.7f, -0.5f - 0.15f * (i % 4)), 0.1f * (i % 3), BodyType.Static);
            piece.CreateFixture(new PolygonShape(PolygonTools.CreateRectangle(0.4f, 0.3f), 1)).Friction = 0.8f;
        }
        var main = world.CreateBody(new Vector2(-3, 1.2f), 0, BodyType.Dynamic);
        main.FixedRotation = true;
        main.CreateFixture(new CircleShape(0.4f, 4)).Friction = 0.8f;
        var wheel = world.CreateBody(new Vector2(-3, 1.2f), 0, BodyType.Dynamic);
        for (int k = 0; k < 24; k++)
        {
            float angle = k * MathF.Tau / 24;
            var along = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            // The game's spokes keep their boxes; a few plain ones take Aether's own way through the sync.
            var outline = PolygonTools.CreateRectangle(0.5f, 0.06f, along * 0.7f, angle);
            wheel.CreateFixture(k % 4 == 0 ? new PolygonShape(outline, 1) : new BoxKeepingPolygonShape(outline, 1)).Friction = 0.8f;
            wheel.CreateFixture(new CircleShape(0.08f, 1) { Position = along * 1.25f }).Friction = 0.8f;
        }
        world.Add(new RevoluteJoint(main, wheel, main.Position, true) { CollideConnected = false });
        foreach (var body in world.BodyList) body.IgnoreCCD = true;

        var trace = new List<int>(Steps * 6);
        long bytes = 0;
        for (int step = 0; step < Steps; step++)
        {
            wheel.AngularVelocity = -5f;
            main.ApplyLinearImpulse(new Vector2(0.3f, 0));
            long before = GC.GetAllocatedBytesForCurrentThread();
            if (untimed) UntimedStep.Step(world, 0.01f);
            else world.Step(0.01f);
            if (step > 0) bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            foreach (var value in (ReadOnlySpan<float>)[main.Position.X, main.Position.Y, main.LinearVelocity.X, wheel.Rotation, wheel.AngularVelocity, world.ContactCount])
                trace.Add(BitConverter.SingleToInt32Bits(value));
        }
        return (trace, bytes);
    }
}
