using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;

namespace Spokes.Platform.Tests;

/// <summary>
/// Our maker of contacts against Aether's own, behind the same broad phase: two wheels of many
/// pieces rolling into each other and over the ground, gaining and losing pieces and bodies, changing type,
/// must move to the very same bits at every step.
/// </summary>
// Switches Aether's process-wide continuous physics for a moment: no physics test may run beside it.
[Collection(RunsAlone.Name)]
public sealed class ContactMakerTests
{
    private const int Steps = 400;

    [Fact]
    public void Races_run_to_the_same_bits_as_with_aethers_own_contact_maker()
    {
        var theirs = Run(ours: false, out _);
        var ours = Run(ours: true, out int mostIndexed);
        Assert.Equal(theirs.Count, ours.Count);
        for (int i = 0; i < theirs.Count; i++) Assert.True(theirs[i] == ours[i], $"step {i}: Aether's {theirs[i]}, ours {ours[i]}");
        // The wheels did meet, and the index of made contacts did not grow with every pair ever seen.
        Assert.True(theirs.Exists(s => s.Contains("w0-w1", StringComparison.Ordinal)), theirs[^1]);
        Assert.InRange(mostIndexed, 1, 2000);
    }

    [Fact]
    public void Without_the_time_of_impact_pass_bodies_that_ignore_it_move_to_the_same_bits()
    {
        bool was = nkast.Aether.Physics2D.Settings.ContinuousPhysics;
        try
        {
            nkast.Aether.Physics2D.Settings.ContinuousPhysics = true;
            var with = Run(ours: true, out _);
            nkast.Aether.Physics2D.Settings.ContinuousPhysics = false;
            var without = Run(ours: true, out _);
            Assert.Equal(with, without);
        }
        finally
        {
            nkast.Aether.Physics2D.Settings.ContinuousPhysics = was;
        }
    }

    private static List<string> Run(bool ours, out int mostIndexed)
    {
        var world = new World(new BodyGroupBroadPhase()) { Gravity = new Vector2(0, -10) };
        var maker = ours ? ContactMaker.Install(world) : null;
        for (int i = 0; i < 60; i++)
        {
            var column = world.CreateBody(new Vector2(-25 + i * 0.9f, -0.5f - 0.15f * (i % 4)), 0, BodyType.Static);
            column.CreateFixture(new PolygonShape(PolygonTools.CreateRectangle(0.45f, 0.5f), 1));
        }
        var wheels = new[] { Wheel(world, new Vector2(-3, 1.5f), 40), Wheel(world, new Vector2(3, 1.8f), 24) };
        foreach (var body in world.BodyList) body.IgnoreCCD = true;

        var trace = new List<string>(Steps);
        mostIndexed = 0;
        Body? late = null;
        for (int step = 0; step < Steps; step++)
        {
            wheels[0].AngularVelocity = -6;
            wheels[1].AngularVelocity = 5;
            if (step == 150) wheels[0].Remove(wheels[0].FixtureList[3]);
            if (step == 170) wheels[1].CreateFixture(new CircleShape(0.2f, 1) { Position = new Vector2(0, 1.2f) });
            if (step == 180) late = Wheel(world, new Vector2(1, 3), 12);
            if (step == 300 && late is not null) world.Remove(late);
            // A change of type drops the body's contacts and hands on all its pairs again.
            if (step == 120) wheels[1].BodyType = BodyType.Kinematic;
            if (step == 130) wheels[1].BodyType = BodyType.Dynamic;
            // As when a joint goes: every pair handed on again, the contacts kept.
            if (step == 100 || step == 200) ((BodyGroupBroadPhase)world.ContactManager.BroadPhase).Retouch(wheels[0]);
            world.Step(1 / 60f);

            var line = new System.Text.StringBuilder();
            foreach (var body in world.BodyList)
            {
                if (body.BodyType != BodyType.Dynamic) continue;
                line.Append(BitConverter.SingleToInt32Bits(body.Position.X)).Append(',')
                    .Append(BitConverter.SingleToInt32Bits(body.Position.Y)).Append(',')
                    .Append(BitConverter.SingleToInt32Bits(body.Rotation)).Append(' ');
            }
            line.Append(world.ContactCount);
            if (TouchingEachOther(wheels[0], wheels[1])) line.Append(" w0-w1");
            trace.Add(line.ToString());
            if (maker is not null) mostIndexed = Math.Max(mostIndexed, maker.IndexedCount);
        }
        return trace;
    }

    private static bool TouchingEachOther(Body a, Body b)
    {
        for (var edge = a.ContactList; edge is not null; edge = edge.Next)
            if (edge.Other == b && edge.Contact.IsTouching) return true;
        return false;
    }

    /// <summary>A hub with two arms of boxes and knuckles, the arms' pieces touching each other, as a climber's do.</summary>
    private static Body Wheel(World world, Vector2 at, int pieces)
    {
        var wheel = world.CreateBody(at, 0, BodyType.Dynamic);
        wheel.IgnoreCCD = true;
        for (int k = 0; k < pieces / 2; k++)
        {
            float sign = (k & 1) == 0 ? 1 : -1;
            var centre = new Vector2(sign * (0.1f + 0.08f * k), 0.05f * (k % 3));
            wheel.CreateFixture(new PolygonShape(PolygonTools.CreateRectangle(0.1f, 0.05f, centre, 0.3f * k), 2));
            wheel.CreateFixture(new CircleShape(0.06f, 2) { Position = centre + new Vector2(sign * 0.1f, 0) });
        }
        return wheel;
    }
}
