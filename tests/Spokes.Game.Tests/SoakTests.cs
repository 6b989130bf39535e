using Spokes.Soak;
using Xunit.Abstractions;

namespace Spokes.Game.Tests;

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
}
