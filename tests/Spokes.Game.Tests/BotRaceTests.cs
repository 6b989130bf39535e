using System.Globalization;
using System.Numerics;
using System.Text;
using Spokes.Game;
using Spokes.Platform;
using Xunit.Abstractions;

namespace Spokes.Game.Tests;

/// <summary>The rival racing alone over generated levels, with the real scene, physics and referee.</summary>
public sealed class BotRaceTests(ITestOutputHelper output)
{
    private const int Races = 50;
    private const int MustFinish = 45;
    private const float TimeLimit = 120f;

    private sealed record Outcome(int Seed, int Level, bool Finished, float Seconds, float X, float FinishX, string Near);

    /// <summary>
    /// One race from the menu: the player only taps, so its climber gets no arms and stays at the
    /// start while the rival, started by that tap, races the level to the finish or the time limit.
    /// </summary>
    private static Outcome Race(int seed)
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
            var loop = new HeadlessLoop(scene);
            loop.Frame();
            refs.Main.State = State.Start;
            DrawArmScr.RaiseForTests([Vector2.Zero]);
            Assert.True(loop.RunUntil(() => refs.Main.State == State.Play, 2000), "the race never started");
            float start = scene.Clock.Time;
            loop.RunUntil(() => refs.Main.State != State.Play || scene.Clock.Time - start >= TimeLimit, (int)(TimeLimit * 70));

            var end = refs.Main.State;
            Assert.True(end is State.Play or State.Lost, $"seed {seed}: the race ended in {end}, not by the rival");
            Assert.True(refs.Climber.Transform.Position.X < 0f, $"seed {seed}: the tapping player's climber moved off to {refs.Climber.Transform.Position.X:F1}");
            float x = bot.Position.X;
            return new Outcome(seed, level, end == State.Lost, scene.Clock.Time - start, x, manager.finishPosX, Near(manager.currentLevel!, x));
        }
        finally
        {
            scene.Dispose();
        }
    }

    /// <summary>The pieces and obstacles around x, to tell where a rival stuck.</summary>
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

    [Fact]
    public void Racing_alone_the_rival_finishes_most_generated_levels_within_two_minutes()
    {
        var outcomes = new List<Outcome>();
        for (int seed = 1; seed <= Races; seed++) outcomes.Add(Race(seed));

        var finished = outcomes.Where(o => o.Finished).Select(o => o.Seconds).OrderBy(s => s).ToList();
        var report = new StringBuilder();
        report.AppendLine(CultureInfo.InvariantCulture, $"{finished.Count} of {Races} finished within {TimeLimit} s");
        if (finished.Count > 0)
        {
            report.AppendLine(CultureInfo.InvariantCulture,
                $"finishing times (s): min {finished[0]:F1}, median {finished[finished.Count / 2]:F1}, mean {finished.Average():F1}, max {finished[^1]:F1}");
            for (int lo = 0; lo < TimeLimit; lo += 10)
            {
                int n = finished.Count(s => s >= lo && s < lo + 10);
                if (n > 0) report.AppendLine(CultureInfo.InvariantCulture, $"  {lo,3}-{lo + 10,3} s: {new string('#', n)} {n}");
            }
        }
        foreach (var o in outcomes)
        {
            report.AppendLine(o.Finished
                ? FormattableString.Invariant($"  seed {o.Seed,2}, level {o.Level + 1}: {o.Seconds:F1} s")
                : FormattableString.Invariant($"  seed {o.Seed,2}, level {o.Level + 1}: short at x = {o.X:F1} of {o.FinishX:F1}, near {o.Near}"));
        }
        output.WriteLine(report.ToString());
        Assert.True(finished.Count >= MustFinish, report.ToString());
    }
}
