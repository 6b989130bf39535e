using Spokes.Game;
using Spokes.Game.Tests;
using Spokes.Platform;
using Spokes.Soak;
using Xunit.Abstractions;

namespace Spokes.Soak.Tests;

/// <summary>A short soak: the same runner as the command, fewer and shorter races.</summary>
public sealed class SoakTests(ITestOutputHelper output)
{
    [Fact]
    public void Fifty_random_races_across_the_levels_pass_every_check()
    {
        var report = SoakRunner.Run(new SoakOptions
        {
            Races = 50,
            Seed = 20261223,
            RaceSeconds = 8f,
            RacesPerScene = 4,
            HeapEvery = 0,
        });
        output.WriteLine(report.Summary());
        Assert.True(report.Faults.Count == 0, report.Summary());
        Assert.Equal(50, report.Races);
        // The runner really went through the game: races ended every way, strokes began in every drawing state.
        Assert.True(report.Ends.GetValueOrDefault(RaceEnd.Finish) > 0, "no race was won");
        Assert.True(report.RacesByLevel.Count >= 10, "too few levels were raced");
        Assert.True(report.CensusChecks > 0, "no teardown was checked");
        foreach (var state in new[] { State.Start, State.PrePlay, State.Play })
            Assert.True(report.StrokesByState.GetValueOrDefault(state) > 0, $"no stroke began in {state}");
    }

    /// <summary>
    /// Leaves an object behind each time a race starts and sends the race straight to a rebuild
    /// (as a fall would); its subscription outlives the scene.
    /// </summary>
    private sealed class Litter : Behaviour
    {
        protected override void Awake() => Main.OnChangeState += OnState;

        public void OnState(State state)
        {
            if (state != State.Play) return;
            Scene.Add(new GameObject("litter"));
            Main.Instance!.State = State.Retry;
        }
    }

    [Fact]
    public void The_soak_catches_an_object_left_at_each_rebuild_and_a_subscription_left_behind_the_scene()
    {
        var litter = new List<Litter>();
        var report = SoakRunner.Run(new SoakOptions
        {
            Races = 2,
            Seed = 5,
            RaceSeconds = 4f,
            RacesPerScene = 2,
            HeapEvery = 0,
            AfterBuild = (scene, refs) =>
            {
                var go = new GameObject("Litterbug");
                litter.Add(go.AddComponent<Litter>());
                scene.Add(go);
            },
        });
        // The litterbug's subscription outlives its scene: take it back so later tests hear nothing of it.
        foreach (var bug in litter) Main.OnChangeState -= bug.OnState;
        output.WriteLine(report.Summary());
        Assert.False(report.Passed);
        Assert.Contains(report.Faults, f => f.Kind == "object leak" && f.Detail.Contains("fixed", StringComparison.Ordinal));
        Assert.Contains(report.Faults, f => f.Kind == "subscription leak" && f.Detail.Contains("Main.OnChangeState", StringComparison.Ordinal));
    }
}
