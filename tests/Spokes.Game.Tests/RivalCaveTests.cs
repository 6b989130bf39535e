using System.Numerics;
using Spokes.Game;
using Xunit.Abstractions;

namespace Spokes.Game.Tests;

/// <summary>The rival in a cave only short arms crawl through: it draws its shape small ahead of it, as a player would, and full-sized past it.</summary>
public sealed class RivalCaveTests(ITestOutputHelper output)
{
    private static float Reach(IReadOnlyList<Vector2> shape) => shape.Count == 0 ? 0 : shape.Max(p => p.Length());

    [Fact]
    public void The_rival_draws_small_through_a_low_cave_and_full_sized_after_it()
    {
        // Level 10, seed 14: a cave from x = 13.3, its roof low from its mouth at 15.8 to its exit at 36.8.
        using var session = new GameSession(new GameSessionOptions { LevelIndex = 9, Seed = 14, RethrowErrors = true, NoAdverts = true });
        session.StartRace([new(0.05f, 0.05f), new(0.5f, 0.5f), new(0.95f, 0.95f)]);
        var bot = Multiplayer.instance!;
        var (from, to) = Assert.Single(bot.CrawlSpans);
        Assert.True(from > 10 && to > from + 10, $"the cave's span: {from} to {to}");
        float insideReach = 0, afterReach = float.NaN;
        var clock = session.Scene.Clock;
        float start = clock.Time;
        session.RunUntil(s =>
        {
            float x = s.RivalPosition!.Value.X;
            if (x > from && x < to) insideReach = MathF.Max(insideReach, Reach(bot.ArmPoints));
            if (x > to + 4) afterReach = Reach(bot.ArmPoints);
            return !float.IsNaN(afterReach) || clock.Time - start > 40f || s.State != State.Play;
        }, 60 * 45);
        output.WriteLine($"reach in the cave {insideReach:F2}, after it {afterReach:F2}, out at {clock.Time - start:F1} s");
        Assert.InRange(insideReach, 0.01f, Multiplayer.CrawlReach + 1e-4f);
        Assert.True(afterReach > Multiplayer.CrawlReach, $"still small past the cave: {afterReach}");
    }
}
