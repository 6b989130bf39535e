/*
 * Races climbers on long flat ground and measures how far they get and what they touch. Each test
 * builds a ClimberFixture, adds the ground, sets State.Start and draws a stroke, which itself
 * moves Main on to PrePlay; only then does the test set Play and run the physics. The fixture runs
 * one 0.01 s step per frame, so game seconds and step counts convert directly.
 */
using System.Numerics;
using Spokes.Game;
using Spokes.Platform;
using Xunit.Abstractions;

namespace Spokes.Game.Tests;

/// <summary>Whole races with real physics on flat ground.</summary>
public sealed class ClimberRaceTests(ITestOutputHelper output)
{
    public static TheoryData<string> Shapes => new() { "arc", "diagonal" };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_drawn_shape_carries_the_climber_forward_at_least_30_units_in_10_seconds(string shape)
    {
        using var f = new ClimberFixture(new Vector3(0, 3.6f, 0));
        f.Ground(new Vector2(-20, 0), new Vector2(400, 0));
        f.Main.State = State.Start;
        ClimberFixture.Draw(shape == "arc" ? ClimberFixture.HalfCircleArc() : ClimberFixture.Diagonal());
        Assert.Equal(State.PrePlay, f.Main.State);
        // Half a second, 50 steps, passes in PrePlay before x0 is taken, so movement while the
        // climber settles does not count as distance travelled.
        f.Loop.RunGameSeconds(0.5f);
        f.Main.State = State.Play;
        float x0 = f.Climber.Transform.Position.X;
        f.Loop.RunGameSeconds(10f);
        float travelled = f.Climber.Transform.Position.X - x0;
        output.WriteLine($"{shape}: {travelled:F1} units in 10 s, y {f.Climber.Transform.Position.Y:F2}");
        Assert.True(travelled >= 30, $"{shape} went {travelled} units");
        Assert.InRange(ClimberScr.playerXposition - x0, travelled - 0.2f, travelled + 0.2f);
    }

    [Fact]
    public void A_tap_builds_no_arms_and_leaves_the_body_without_arms()
    {
        using var f = new ClimberFixture(new Vector3(0, 0.5f, 0));
        f.Ground(new Vector2(-20, 0), new Vector2(100, 0));
        f.Main.State = State.Start;
        // One point has no length to build an arm from, yet it still counts as a stroke and moves
        // the game on to PrePlay.
        ClimberFixture.Draw(new Vector2(0, 0));
        Assert.Equal(State.PrePlay, f.Main.State);
        f.Main.State = State.Play;
        f.Loop.RunGameSeconds(3f);
        Assert.All(f.ActivePerArm(), n => Assert.Equal(0, n));
        Assert.Same(f.Climber.noArmsMesh, f.Climber.characterMeshRenderer.SharedMesh);
        Assert.Equal(1, f.Climber.count);
        // The push alone does not beat friction: a tap stays put.
        Assert.InRange(f.Climber.Transform.Position.X, -0.5f, 0.5f);
    }

    [Fact]
    public void The_player_and_the_rival_race_side_by_side_their_arms_passing_through_and_their_bodies_bumping()
    {
        using var f = new ClimberFixture(new Vector3(-2, 3.6f, 0), withBot: true);
        f.Ground(new Vector2(-20, 0), new Vector2(400, 0));
        var bot = f.Bot!;
        // The rival is moved to the player's height, 2.5 units ahead, so that the two can meet
        // during the race.
        bot.Transform.Position = new Vector3(0.5f, 3.6f, 0);
        int tagged = 0;
        float closest = float.MaxValue;
        f.Main.State = State.Start;
        ClimberFixture.Draw(ClimberFixture.Diagonal());
        f.Loop.RunGameSeconds(0.5f);
        f.Main.State = State.Play;
        // 1000 steps of 0.01 s make 10 s; contact and distance are sampled after each step because
        // a brief touch would not show in the final positions.
        for (int i = 0; i < 1000; i++)
        {
            f.Steps(1);
            if (f.Climber._shouldersCollisionDetector.wait || bot._shouldersCollisionDetector.wait) tagged++;
            closest = MathF.Min(closest, Vector3.Distance(f.Climber.Transform.Position, bot.Transform.Position));
        }
        var p = f.Climber.Transform.Position;
        var b = bot.Transform.Position;
        output.WriteLine($"player {p}, rival {b}, {tagged} steps in tagged contact, closest {closest:F2}");
        // A NaN or an infinity in one coordinate makes the whole sum non-finite, so one check
        // covers the four.
        Assert.True(float.IsFinite(p.X + p.Y + b.X + b.Y));
        Assert.True(p.X > 20 && b.X > 10, "both climbers make progress");
        // Neither climber's spokes use the other as ground, so the shoulders never touch it.
        Assert.Equal(0, tagged);
        // The two round bodies (radius 0.5) still meet and push apart rather than pass through.
        Assert.InRange(closest, 0.9f, 1.3f);
    }
}
