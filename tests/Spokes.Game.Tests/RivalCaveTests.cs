using System.Numerics;
using Spokes.Game;
using Xunit.Abstractions;

namespace Spokes.Game.Tests;

/// <summary>The rival in a cave only short arms crawl through: its long arms cut away there, it draws its shape small, as a player told so would, and full-sized past it.</summary>
public sealed class RivalCaveTests(ITestOutputHelper output)
{
    private static float Reach(IReadOnlyList<Vector2> shape) => shape.Count == 0 ? 0 : shape.Max(p => p.Length());

    [Fact]
    public void The_rival_cut_down_in_a_low_cave_draws_small_and_full_sized_after_it()
    {
        // Level 10, seed 14: a cave from x = 13.3, its roof low from its mouth at 15.8 to its exit at 36.8.
        using var session = new GameSession(new GameSessionOptions { LevelIndex = 9, Seed = 14, RethrowErrors = true, NoAdverts = true });
        session.StartRace([new(0.05f, 0.05f), new(0.5f, 0.5f), new(0.95f, 0.95f)]);
        var bot = Multiplayer.instance!;
        var (from, to) = Assert.Single(bot.CrawlSpans);
        var cave = session.Refs.Levels.Manager.currentLevel!.Transform.Children.Single(c => c.GameObject.Name == CourseTrials.LowCaveName);
        Assert.Equal(from, cave.Position.X + CoursePieces.Lead, 3);

        // The rival put where the roof is lowest, its arms cut away there.
        session.Frames(30);
        bot.Transform.Position = new Vector3(from + CourseTrials.CaveSlope + 0.5f, cave.Position.Y + 0.6f, 0);
        for (int guard = 0; guard < 500 && !bot.ArmsWornAway; guard++)
            bot.СutArms(bot._arms.SelectMany(a => a.Bones).First(b => b.ActiveSelf));
        Assert.True(bot.ArmsWornAway);
        float insideReach = float.NaN, afterReach = float.NaN;
        var clock = session.Scene.Clock;
        float start = clock.Time;
        session.RunUntil(s =>
        {
            float x = s.RivalPosition!.Value.X;
            if (x < to - CourseTrials.CaveSlope && !bot.ArmsWornAway) insideReach = MathF.Max(float.IsNaN(insideReach) ? 0 : insideReach, Reach(bot.ArmPoints));
            if (x > to + 4) afterReach = Reach(bot.ArmPoints);
            return !float.IsNaN(afterReach) || clock.Time - start > 40f || s.State != State.Play;
        }, 60 * 45);
        output.WriteLine($"reach in the cave {insideReach:F2}, after it {afterReach:F2}, out at {clock.Time - start:F1} s");
        Assert.InRange(insideReach, 0.01f, Multiplayer.CrawlReach + 1e-4f);
        Assert.True(afterReach > Multiplayer.CrawlReach, $"still small past the cave: {afterReach}");
    }
}
