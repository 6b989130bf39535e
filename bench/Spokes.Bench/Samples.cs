/*
 * Backs each benchmark figure with an array of doubles that doubles when full, so adding stays
 * cheap between timed steps. Statistics are worked out afresh from the first Count entries at each
 * read, and with no samples the quantiles and the mean are NaN.
 */
namespace Spokes.Bench;

/// <summary>A growing set of measurements with the order statistics the table prints.</summary>
internal sealed class Samples
{
    private double[] _values;

    public Samples(int capacity = 1024) => _values = new double[Math.Max(16, capacity)];

    public int Count { get; private set; }

    public void Add(double value)
    {
        if (Count == _values.Length) Array.Resize(ref _values, _values.Length * 2);
        _values[Count++] = value;
    }

    public double Median => Quantile(0.5);

    public double P99 => Quantile(0.99);

    public double Max => Quantile(1);

    public double Sum
    {
        get
        {
            double s = 0;
            for (int i = 0; i < Count; i++) s += _values[i];
            return s;
        }
    }

    public int CountAbove(double limit)
    {
        int n = 0;
        for (int i = 0; i < Count; i++)
            if (_values[i] > limit) n++;
        return n;
    }

    public double Mean => Count == 0 ? double.NaN : Sum / Count;

    /// <summary>The value at fraction <paramref name="q"/> of the sorted samples (nearest rank).</summary>
    public double Quantile(double q)
    {
        if (Count == 0) return double.NaN;
        var sorted = _values.AsSpan(0, Count).ToArray();
        Array.Sort(sorted);
        // Nearest rank picks a real sample and averages nothing: the median of 4 takes index 1,
        // the lower middle one. For q = 0 the rank is -1, which the clamp turns into the minimum.
        int rank = (int)Math.Ceiling(q * Count) - 1;
        return sorted[Math.Clamp(rank, 0, Count - 1)];
    }
}
