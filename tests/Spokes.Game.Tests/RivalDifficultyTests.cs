/*
 * Pins down the numbers that make the rival harder from level to level, and checks that they reach
 * the rival in a built level. The first tests work on the curve alone, with no scene: its shape
 * over many levels, the rows it refuses and the values between rows. Others build real levels and
 * compare the Multiplayer component with the curve through AssertTuning, which allows for a slow
 * day. The last one checks how often slow days come and that they depend on the course seed.
 */
using System.Numerics;
using Spokes.Game;
using Spokes.Platform;

namespace Spokes.Game.Tests;

/// <summary>The rival's difficulty curve, and the level builder handing each level's tuning to the rival.</summary>
public sealed class RivalDifficultyTests
{
    [Fact]
    public void The_curve_rises_from_level_4_to_20_stays_flat_after_and_keeps_every_number_in_range()
    {
        var curve = RivalDifficulty.Curve();
        // Starts as the first level's own tuning, so the first pass compares it with itself; the
        // strictly harder check therefore begins one level later. Angular velocity is negative, so
        // a lower number means a faster spin.
        var previous = curve.At(RivalDifficulty.FirstLevel);
        for (int level = RivalDifficulty.FirstLevel; level <= 60; level++)
        {
            var t = curve.At(level);
            Assert.True(t.IsValid, $"level {level}: {t}");
            Assert.InRange(t.ChangeMin, 5, 14);
            Assert.InRange(t.ChangeMax, t.ChangeMin + 1, 15);
            Assert.True(t.MaxSpeedBehind >= t.MaxSpeedAhead, $"level {level}: eases off more behind than ahead: {t}");
            // Harder never turns easier: no number that speeds the rival goes back down.
            Assert.True(t.MaxSpeedAhead >= previous.MaxSpeedAhead && t.MaxSpeedBehind >= previous.MaxSpeedBehind
                && t.AngularVelocity <= previous.AngularVelocity && t.ChangeMin == previous.ChangeMin && t.ChangeMax == previous.ChangeMax,
                $"level {level} is easier than level {level - 1}: {t} after {previous}");
            if (level > RivalDifficulty.FirstLevel && level <= RivalDifficulty.FlatFromLevel)
                Assert.True(t.MaxSpeedAhead > previous.MaxSpeedAhead, $"level {level} is no harder than level {level - 1}");
            // Up to and including FlatFromLevel each level must be strictly harder; past it the
            // whole tuning must be equal, not merely no easier.
            if (level > RivalDifficulty.FlatFromLevel) Assert.Equal(previous, t);
            previous = t;
        }
    }

    /// <summary>
    /// The refusal must come from the constructor, as At is never called. The NaN row matters
    /// because comparisons such as less-than are false for NaN, so a plain limit check could let it
    /// through.
    /// </summary>
    [Theory]
    [InlineData(4, 0, 4, 15, -400)]
    [InlineData(4, 5, 5, 16, -400)]
    [InlineData(4, 5, 8, 8, -400)]
    [InlineData(4, 5, 5, 15, 400)]
    [InlineData(float.NaN, 5, 5, 15, -400)]
    public void A_curve_refuses_a_row_out_of_range(float behind, float ahead, int min, int max, float spin) =>
        Assert.Throws<ArgumentException>(() => new RivalCurve((4, new RivalTuning(behind, ahead, min, max, spin))));

    [Fact]
    public void Between_rows_the_interval_range_never_closes()
    {
        // Both rows have the narrowest range, one apart, so uneven rounding of the two ends would
        // close it. Level 6 is halfway: 5 to 9 gives 7, 6 to 10 gives 8, and -400 to -500 gives
        // -450.
        var curve = new RivalCurve((4, new RivalTuning(10, 5, 5, 6, -400)), (8, new RivalTuning(10, 6, 9, 10, -500)));
        for (int level = 4; level <= 8; level++) Assert.True(curve.At(level).IsValid, $"level {level}: {curve.At(level)}");
        Assert.Equal(new RivalTuning(10, 5.5f, 7, 8, -450), curve.At(6));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(12)]
    [InlineData(30)]
    public void Each_build_of_a_raced_level_hands_the_rival_that_levels_tuning(int index)
    {
        using var f = new LevelFixture(startLevel: index);
        var bot = f.Bot.GetComponent<Multiplayer>()!;
        // The index counts from 0 and the curve's levels from 1, so index 3 is level 4.
        var expected = RivalDifficulty.Curve().At(index + 1);
        AssertTuning(expected, bot);
        f.LoseRace();
        // The retry builds the level again for the same rival. A slow pace applied on top of the
        // last one would give SlowPace squared, which AssertTuning rejects.
        f.Set(State.Retry);
        AssertTuning(expected, bot);
    }

    private static void AssertTuning(RivalTuning expected, Multiplayer bot)
    {
        Assert.False(bot.Parked);
        // Compared exactly, because a slow day scales only the two speed caps.
        Assert.Equal((expected.ChangeMin, expected.ChangeMax, expected.AngularVelocity), (bot.timeforChangeMin, bot.timeforChangeMax, bot._angularVelocity));
        // The caps are the level's, or on a slow day both that share of them.
        float pace = bot.maxSpeedahead / expected.MaxSpeedAhead;
        Assert.True(MathF.Abs(pace - 1f) < 1e-5f || MathF.Abs(pace - RivalDifficulty.SlowPace) < 1e-5f, $"the rival races at {pace} of its caps");
        // The pace worked out from the ahead cap must also explain the behind cap, so one cap
        // cannot be slowed without the other.
        Assert.Equal(expected.MaxSpeedBehind * pace, bot.maxSpeedback, 4);
    }

    [Fact]
    public void Slow_days_come_on_the_early_levels_only_and_fewer_level_by_level()
    {
        Assert.Equal(0.3f, RivalDifficulty.SlowRaceChance(RivalDifficulty.FirstLevel), 5);
        for (int level = RivalDifficulty.FirstLevel + 1; level <= 30; level++)
            Assert.True(RivalDifficulty.SlowRaceChance(level) <= RivalDifficulty.SlowRaceChance(level - 1));
        Assert.Equal(0f, RivalDifficulty.SlowRaceChance(14));
        // The day is the course's: the same seed, the same day; no seed of its own, no slow day.
        int slow = 0;
        for (int seed = 0; seed < 1000; seed++)
        {
            float pace = RivalDifficulty.PaceOn(4, seed);
            Assert.Equal(pace, RivalDifficulty.PaceOn(4, seed));
            if (pace < 1f) slow++;
        }
        // A chance of 0.3 over 1000 seeds should give about 300 slow days. The seeds are fixed, so
        // the count is the same on each run.
        Assert.InRange(slow, 250, 350);
        Assert.Equal(1f, RivalDifficulty.PaceOn(4, -1));
    }
}
