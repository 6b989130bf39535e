using System.Numerics;
using Spokes.Game;
using Xunit.Abstractions;

namespace Spokes.Game.Tests;

/// <summary>Whole races on the real courses, with the real climber, physics and referee.</summary>
public sealed class LevelRaceTests(ITestOutputHelper output)
{
    private const float TimeLimit = 60f;

    private static readonly Vector2[] ShortLine = [new(0, 0), new(0.1f, 0), new(0.2f, 0), new(0.3f, 0)];

    [Theory]
    [InlineData(0, "diagonal")]
    [InlineData(1, "diagonal")]
    [InlineData(2, "diagonal")]
    [InlineData(0, "arc")]
    [InlineData(1, "arc")]
    [InlineData(2, "arc")]
    public void Each_hand_made_level_is_won_within_a_minute(int level, string shape)
    {
        // A hard landing from a gallop can wear both arms away at once (the jam rule), as it can
        // anywhere on a course; a player then draws again, so the race counts on that too.
        var o = WholeRace.Run(level, 1, shape == "arc" ? ClimberFixture.HalfCircleArc() : ClimberFixture.Diagonal(), redraws: true, TimeLimit, withRival: false);
        output.WriteLine($"level {level + 1}, {shape}: {o.End} after {o.Seconds:F1} s at x = {o.PlayerX:F1}, near {o.NearPlayer}");
        Assert.Equal(State.Finish, o.End);
    }

    [Theory]
    [InlineData(3, 1)]
    [InlineData(3, 2)]
    [InlineData(4, 8)]
    [InlineData(5, 3)]
    [InlineData(6, 5)]
    [InlineData(7, 6)]
    [InlineData(8, 7)]
    [InlineData(9, 4)]
    public void A_generated_level_is_won_within_a_minute_by_a_player_who_redraws_when_stuck(int level, int seed)
    {
        // Told its arms wore away (under a cave's roof, from level 10), the player draws a short line.
        var o = WholeRace.Run(level, seed, ClimberFixture.Diagonal(), redraws: true, TimeLimit, withRival: false, whenWorn: ShortLine);
        output.WriteLine($"level {level + 1}, seed {seed}: {o.End} after {o.Seconds:F1} s at x = {o.PlayerX:F1}, near {o.NearPlayer}");
        Assert.Equal(State.Finish, o.End);
    }
}
