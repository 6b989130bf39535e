using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;

namespace Spokes.Platform.Tests;

/// <summary>
/// Our broad phase against Aether's own on the same scripted worlds: the same pairs of shapes
/// must touch at every step, whatever moves, turns, changes type, gains or loses a piece.
/// </summary>
public sealed class BroadPhaseTests
{
    private const int Steps = 400;

    [Fact]
    public void A_spinning_body_of_many_pieces_touches_what_it_touched_with_aethers_own_broad_phase()
    {
        var ours = Run(new BodyGroupBroadPhase());
        var theirs = Run(new DynamicTreeBroadPhase());
        Assert.Equal(theirs.Count, ours.Count);
        for (int i = 0; i < theirs.Count; i++) Assert.True(theirs[i] == ours[i], $"step {i}: Aether's {theirs[i]}, ours {ours[i]}");
        // The script makes contact of every kind: arms on the ground, the two wheels, the moved block.
        Assert.Contains(theirs, s => s.Contains("/ground", StringComparison.Ordinal));
        Assert.Contains(theirs, s => s.Contains("/wheel", StringComparison.Ordinal));
        Assert.Contains(theirs, s => s.Contains("block/rest", StringComparison.Ordinal));
    }

    [Fact]
    public void Queries_and_ray_casts_find_the_same_shapes()
    {
        var ours = World(new BodyGroupBroadPhase());
        var theirs = World(new DynamicTreeBroadPhase());
        var a = Scripted(ours);
        var b = Scripted(theirs);
        for (int step = 0; step < 60; step++)
        {
            a.Advance(step);
            b.Advance(step);
        }
        foreach (var box in new[] { new AABB(new Vector2(-3, -1), new Vector2(3, 2)), new AABB(new Vector2(4, -2), new Vector2(9, 0.5f)) })
        {
            string expected = Query(theirs, box);
            Assert.NotEmpty(expected);
            Assert.Equal(expected, Query(ours, box));
        }
        foreach (var (from, to) in new[] { (new Vector2(-6, 3), new Vector2(8, -1)), (new Vector2(-4.4f, 5), new Vector2(-4.4f, -5)) })
        {
            string expected = Cast(theirs, from, to);
            Assert.NotEmpty(expected);
            Assert.Equal(expected, Cast(ours, from, to));
        }
    }

    private static List<string> Run(IBroadPhase broadPhase)
    {
        var world = World(broadPhase);
        var script = Scripted(world);
        var touching = new List<string>(Steps);
        var pairs = new List<string>();
        for (int step = 0; step < Steps; step++)
        {
            script.Advance(step);
            world.Step(0.01f);
            pairs.Clear();
            for (var c = world.ContactList.Next; c != world.ContactList; c = c.Next)
            {
                if (!c.IsTouching || !c.Enabled) continue;
                string a = (string)c.FixtureA.Tag, b = (string)c.FixtureB.Tag;
                pairs.Add(string.CompareOrdinal(a, b) < 0 ? a + "/" + b : b + "/" + a);
            }
            pairs.Sort(StringComparer.Ordinal);
            touching.Add(string.Join(" ", pairs));
        }
        return touching;
    }

    private static World World(IBroadPhase broadPhase) => new(broadPhase) { Gravity = Vector2.Zero };

    /// <summary>
    /// Ground of boxes, a chain and a log; a wheel of 30 pieces (spokes, knuckles and a pile of
    /// pins at its hub, like the climber's arms) driven along and turned by hand; a second, smaller
    /// wheel that crosses it; a static block moved by code onto a body at rest; a body that turns static and back; a
    /// piece added and one removed on the way.
    /// </summary>
    private static Script Scripted(World world)
    {
        for (int i = 0; i < 12; i++)
        {
            var column = world.CreateBody(new Vector2(-6 + i * 1.1f, -0.5f - 0.1f * (i % 3)), 0, BodyType.Static);
            column.CreateFixture(new PolygonShape(PolygonTools.CreateRectangle(0.55f, 0.5f), 1)).Tag = "ground" + i;
        }
        var chain = world.CreateBody(Vector2.Zero, 0, BodyType.Static);
        chain.CreateFixture(new ChainShape(new Vertices { new(7, -0.4f), new(8, -0.2f), new(9, -0.5f), new(10, -0.1f) })).Tag = "ground-chain";
        var log = world.CreateBody(new Vector2(2.3f, -0.1f), 0, BodyType.Static);
        log.CreateFixture(new CircleShape(0.35f, 1)).Tag = "ground-log";

        var wheel = world.CreateBody(new Vector2(-5, 1.6f), 0, BodyType.Dynamic);
        for (int arm = 0; arm < 2; arm++)
        {
            float sign = arm == 0 ? 1 : -1;
            for (int k = 0; k < 5; k++)
            {
                var centre = new Vector2(sign * (0.3f + 0.6f * k), 0.1f * k);
                wheel.CreateFixture(new PolygonShape(PolygonTools.CreateRectangle(0.3f, 0.1f, centre, 0.2f * k), 2)).Tag = $"arm{arm}-bone{k}";
                wheel.CreateFixture(new CircleShape(0.1f, 2) { Position = centre + new Vector2(sign * 0.3f, 0) }).Tag = $"arm{arm}-knuckle{k}";
                wheel.CreateFixture(new CircleShape(0.1f, 2)).Tag = $"arm{arm}-pin{k}";
            }
        }
        var other = world.CreateBody(new Vector2(6, 1.4f), 0, BodyType.Dynamic);
        for (int k = 0; k < 4; k++)
            other.CreateFixture(new PolygonShape(PolygonTools.CreateRectangle(0.5f, 0.08f, Vector2.Zero, k * MathF.PI / 4), 1)).Tag = "wheel-spoke" + k;
        // A body at rest, whose shapes never move: only the moved block can find it.
        var resting = world.CreateBody(new Vector2(3.5f, 3.2f), 0, BodyType.Dynamic);
        resting.CreateFixture(new CircleShape(0.3f, 1)).Tag = "rest";
        var block = world.CreateBody(new Vector2(0, -3), 0, BodyType.Static);
        block.CreateFixture(new PolygonShape(PolygonTools.CreateRectangle(0.4f, 0.4f), 1)).Tag = "block";
        // As the game's bodies: no continuous collision, whose sub-steps would blur what each step touches.
        foreach (var body in world.BodyList) body.IgnoreCCD = true;
        return new Script(wheel, other, block);
    }

    private sealed class Script(Body wheel, Body other, Body block)
    {
        private Fixture? _extra;

        public void Advance(int step)
        {
            float t = step * 0.01f;
            wheel.SetTransform(new Vector2(-5 + 3.2f * t, 1.1f + 0.3f * MathF.Sin(3 * t)), -7.3f * t);
            wheel.LinearVelocity = Vector2.Zero;
            wheel.AngularVelocity = 0;
            other.SetTransform(new Vector2(6 - 2.5f * t, 1.2f + 0.2f * MathF.Cos(2 * t)), 4f * t);
            other.LinearVelocity = Vector2.Zero;
            other.AngularVelocity = 0;
            if (step == 80) block.SetTransform(new Vector2(3.5f, 2.6f), 0.3f);
            if (step == 150) other.BodyType = BodyType.Static;
            if (step == 190) other.BodyType = BodyType.Dynamic;
            if (step == 120) _extra = wheel.CreateFixture(new CircleShape(0.15f, 1) { Position = new Vector2(0, 2.2f) });
            if (_extra is not null) _extra.Tag ??= "arm-extra";
            if (step == 260 && _extra is not null) wheel.Remove(_extra);
            if (step == 300) wheel.Remove(wheel.FixtureList[0]);
        }
    }

    private static string Query(World world, AABB box)
    {
        var found = new List<string>();
        world.QueryAABB(f =>
        {
            found.Add((string)f.Tag);
            return true;
        }, ref box);
        found.Sort(StringComparer.Ordinal);
        return string.Join(" ", found);
    }

    private static string Cast(World world, Vector2 from, Vector2 to)
    {
        var hits = new List<string>();
        world.RayCast((f, point, normal, fraction) =>
        {
            hits.Add((string)f.Tag);
            return 1;
        }, from, to);
        hits.Sort(StringComparer.Ordinal);
        return string.Join(" ", hits);
    }
}
