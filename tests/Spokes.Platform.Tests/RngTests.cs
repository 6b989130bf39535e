/*
 * Checks the ranges, end points, repeatability and spread of the static Rng class. Its state is
 * shared by all callers, so the tests that sample it call Seed first, which makes their
 * statistical limits give the same result on each run.
 */
namespace Spokes.Platform.Tests;

public sealed class RngTests
{
    /// <summary>
    /// The bounds check together with the count of distinct values proves full coverage: 5 to 12
    /// must yield exactly the seven values 5 to 11.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(0, 3)]
    [InlineData(-2, 2)]
    [InlineData(5, 12)]
    public void An_integer_range_gives_every_value_from_min_to_max_minus_one_and_never_max(int min, int max)
    {
        Rng.Seed(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 5000; i++)
        {
            int v = Rng.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }
        Assert.Equal(max - min, seen.Count);
    }

    /// <summary>
    /// The width, 2^32 - 1, does not fit in an int. Seeing both signs shows that the range was not
    /// cut down by an overflow.
    /// </summary>
    [Fact]
    public void The_widest_integer_range_stays_inside_it()
    {
        Rng.Seed(3);
        bool negative = false, positive = false;
        for (int i = 0; i < 1000; i++)
        {
            int v = Rng.Range(int.MinValue, int.MaxValue);
            Assert.NotEqual(int.MaxValue, v);
            negative |= v < 0;
            positive |= v > 0;
        }
        Assert.True(negative && positive);
    }

    /// <summary>
    /// Equal or reversed bounds return min instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(4, 4)]
    [InlineData(4, 2)]
    public void An_empty_integer_range_gives_min(int min, int max) => Assert.Equal(min, Rng.Range(min, max));

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-3.5f, 2.25f)]
    [InlineData(2f, 2f)]
    public void A_float_range_stays_within_both_ends_and_spreads_over_it(float min, float max)
    {
        Rng.Seed(11);
        float lo = float.MaxValue, hi = float.MinValue;
        for (int i = 0; i < 5000; i++)
        {
            float v = Rng.Range(min, max);
            Assert.InRange(v, min, max);
            lo = MathF.Min(lo, v);
            hi = MathF.Max(hi, v);
        }
        // The extremes must come within 1% of the width of each end. For 2 to 2 the width is 0,
        // which passes only because the comparison allows equality.
        Assert.True(lo - min <= (max - min) * 0.01f && max - hi <= (max - min) * 0.01f);
    }

    /// <summary>
    /// The ends of the uint range map to exactly 0 and 1, and Lerp must return the bounds
    /// themselves there, without rounding error.
    /// </summary>
    [Theory]
    [InlineData(-4.898619651794434f, 5.275492191314697f)]   // min + (max - min) rounds past max
    [InlineData(-5.6680121421813965f, -1.5576684474945068f)]
    [InlineData(0f, 1f)]
    [InlineData(-1f, 1f)]
    public void A_float_range_includes_both_ends_exactly_and_nothing_beyond(float min, float max)
    {
        Assert.Equal(0f, Rng.ToUnit(0));
        Assert.Equal(1f, Rng.ToUnit(uint.MaxValue));
        Assert.Equal(min, Rng.Lerp(min, max, 0f));
        Assert.Equal(max, Rng.Lerp(min, max, 1f));
        Assert.InRange(Rng.Lerp(min, max, 0.999999f), min, max);
    }

    [Fact]
    public void The_same_seed_gives_the_same_sequence_and_another_seed_another()
    {
        static List<float> Draw(int seed)
        {
            Rng.Seed(seed);
            var list = new List<float>();
            // Integer and float draws alternate, so the seed must govern both kinds.
            for (int i = 0; i < 20; i++) list.Add(i % 2 == 0 ? Rng.Range(0, 1000) : Rng.Value);
            return list;
        }

        Assert.Equal(Draw(42), Draw(42));
        Assert.NotEqual(Draw(42), Draw(43));
    }

    [Fact]
    public void Value_is_uniform_enough_to_split_evenly_in_halves()
    {
        Rng.Seed(5);
        int low = 0;
        for (int i = 0; i < 10000; i++)
            if (Rng.Value < 0.5f) low++;
        // About 5000 are expected with a standard deviation of 50, so the band is four deviations
        // wide on each side.
        Assert.InRange(low, 4800, 5200);
    }
}
