using System.Globalization;
using System.Numerics;
using System.Text;
using Spokes.Game;
using Spokes.Platform;
using Xunit.Abstractions;

namespace Spokes.Game.Tests;

/// <summary>The rival over generated levels, with the real scene, physics and referee: alone, and against a good stroke.</summary>
public sealed class BotRaceTests(ITestOutputHelper output)
{
    private const float TimeLimit = 120f;

    private sealed record Outcome(int Seed, int Level, State End, float Seconds, float PlayerX, float BotX, float FinishX, string Near);

    /// <summary>
    /// One race from the menu on a generated level picked by the seed. The player's first stroke
    /// starts both climbers; with <paramref name="redraws"/> the player draws it again whenever its
    /// climber has made no headway for two seconds, as a player whose arms were worn away would.
    /// The race runs until the referee ends it or <see cref="TimeLimit"/> seconds of game time pass.
    /// </summary>
    private static Outcome Race(int seed, Vector2[] stroke, bool redraws)
    {
        int level = 3 + seed % 7;
        var scene = new Scene { RethrowErrors = true };
        try
        {
            // No advert ever loads, so none pauses the clock in the middle of a race.
            scene.Ads.Settings.FailLoads = true;
            var refs = GameScene.Build(scene, new GameOptions { Level = level, Seed = seed });
            var manager = refs.Levels.Manager;
            var bot = manager.multiplayerOnScene!.Transform;
            var player = refs.Climber.Transform;
            var loop = new HeadlessLoop(scene);
            loop.Frame();
            refs.Main.State = State.Start;
            DrawArmScr.RaiseForTests(stroke.ToList());
            Assert.True(loop.RunUntil(() => refs.Main.State == State.Play, 2000), "the race never started");
            float start = scene.Clock.Time;
            float checkAt = start + 2f, lastX = player.Position.X;
            loop.RunUntil(() =>
            {
                if (redraws && scene.Clock.Time >= checkAt)
                {
                    if (player.Position.X - lastX < 1f) DrawArmScr.RaiseForTests(stroke.ToList());
                    lastX = player.Position.X;
                    checkAt = scene.Clock.Time + 2f;
                }
                return refs.Main.State != State.Play || scene.Clock.Time - start >= TimeLimit;
            }, (int)(TimeLimit * 70));
            float botX = bot.Position.X;
            return new Outcome(seed, level, refs.Main.State, scene.Clock.Time - start, player.Position.X, botX, manager.finishPosX,
                Near(manager.currentLevel!, botX));
        }
        finally
        {
            scene.Dispose();
        }
    }

    /// <summary>The pieces and obstacles around x, to tell where a climber stopped.</summary>
    private static string Near(GameObject level, float x)
    {
        var names = new List<string>();
        foreach (var child in level.Transform.Children)
        {
            float cx = child.Position.X;
            if (cx > x - 12f && cx < x + 3f) names.Add(string.Create(CultureInfo.InvariantCulture, $"{child.GameObject.Name}@{cx:F1}"));
        }
        return string.Join(", ", names);
    }

    private static string Inv(FormattableString s) => FormattableString.Invariant(s);

    [Fact]
    public void Racing_alone_the_rival_finishes_at_least_45_of_50_generated_levels_within_two_minutes()
    {
        var outcomes = new List<Outcome>();
        // A tap gives the player's climber no arms: it stays at the start and the rival races alone.
        for (int seed = 1; seed <= 50; seed++) outcomes.Add(Race(seed, [Vector2.Zero], redraws: false));

        var report = new StringBuilder();
        var times = new List<float>();
        foreach (var o in outcomes)
        {
            if (o.End == State.Lost) times.Add(o.Seconds);
            report.AppendLine(o.End == State.Lost
                ? Inv($"  seed {o.Seed,2}, level {o.Level + 1,2}: {o.Seconds:F1} s")
                : Inv($"  seed {o.Seed,2}, level {o.Level + 1,2}: {o.End} with the rival at x = {o.BotX:F1} of {o.FinishX:F1}, near {o.Near}"));
        }
        times.Sort();
        var summary = new StringBuilder();
        summary.AppendLine(Inv($"{times.Count} of {outcomes.Count} finished within {TimeLimit} s"));
        if (times.Count > 0)
        {
            summary.AppendLine(Inv($"finishing times (s): min {times[0]:F1}, median {times[times.Count / 2]:F1}, mean {times.Average():F1}, max {times[^1]:F1}"));
            for (int lo = 0; lo < TimeLimit; lo += 5)
            {
                int n = times.Count(s => s >= lo && s < lo + 5);
                if (n > 0) summary.AppendLine(Inv($"  {lo,3} to {lo + 5,3} s: {new string('#', n)} {n}"));
            }
        }
        output.WriteLine(summary.ToString() + report);

        Assert.All(outcomes, o =>
        {
            Assert.True(o.End is State.Play or State.Lost, Inv($"seed {o.Seed}: the race ended in {o.End}, not by the rival"));
            Assert.True(o.PlayerX < 0f, Inv($"seed {o.Seed}: the tapping player's climber moved off to x = {o.PlayerX:F1}"));
        });
        Assert.True(times.Count >= 45, summary.ToString() + report);
    }

    [Fact]
    public void Against_a_good_stroke_every_race_ends_at_the_finish_with_the_rival_close()
    {
        var outcomes = new List<Outcome>();
        for (int seed = 1; seed <= 20; seed++) outcomes.Add(Race(seed, ClimberFixture.Diagonal(), redraws: true));

        var report = new StringBuilder();
        var gaps = new List<float>();
        foreach (var o in outcomes)
        {
            gaps.Add(o.PlayerX - o.BotX);
            report.AppendLine(Inv($"  seed {o.Seed,2}, level {o.Level + 1,2}: {o.End} after {o.Seconds:F1} s, player at {o.PlayerX:F1}, rival at {o.BotX:F1}"));
        }
        gaps.Sort();
        int won = outcomes.Count(o => o.End == State.Finish);
        float medianGap = gaps[gaps.Count / 2];
        report.Insert(0, Inv($"the player won {won} of {outcomes.Count}; median lead at the end {medianGap:F1} units\n"));
        output.WriteLine(report.ToString());

        Assert.All(outcomes, o => Assert.True(o.End is State.Finish or State.Lost, Inv($"seed {o.Seed}: no one finished ({o.End})")));
        // A real race: the rival is not left far behind. How often each side wins is balance,
        // measured by tools/Spokes.Balance, not held here.
        Assert.True(medianGap < 30f, report.ToString());
    }
}
