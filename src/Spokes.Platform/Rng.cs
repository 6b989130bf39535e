namespace Spokes.Platform;

/// <summary>
/// The game's one uniform random source. Integer ranges exclude the upper bound; float ranges
/// include both ends. Seedable, and the same seed gives the same sequence on every machine
/// (xoshiro128** with a splitmix seed expansion, so nothing depends on the runtime's Random).
/// </summary>
public static class Rng
{
    private static uint _s0, _s1, _s2, _s3;

    static Rng() => Seed(Environment.TickCount);

    /// <summary>Restarts the sequence from <paramref name="seed"/>.</summary>
    public static void Seed(int seed)
    {
        ulong x = (uint)seed;
        _s0 = (uint)SplitMix(ref x);
        _s1 = (uint)SplitMix(ref x);
        _s2 = (uint)SplitMix(ref x);
        _s3 = (uint)SplitMix(ref x);
    }

    /// <summary>The source's whole state, so a sequence can be taken up again exactly where it stood.</summary>
    public static (uint S0, uint S1, uint S2, uint S3) State
    {
        get => (_s0, _s1, _s2, _s3);
        set
        {
            // All zero is the one state xoshiro never leaves; no seed leads there.
            if ((value.S0 | value.S1 | value.S2 | value.S3) == 0) throw new ArgumentException("The all-zero state is not a random source's state.", nameof(value));
            (_s0, _s1, _s2, _s3) = value;
        }
    }

    /// <summary>A uniform integer from <paramref name="min"/> up to <paramref name="max"/>, max excluded; min when the range is empty.</summary>
    public static int Range(int min, int max)
    {
        if (max <= min) return min;
        ulong span = (ulong)((long)max - min);
        return (int)(min + (long)(NextUInt() * span >> 32));
    }

    /// <summary>A uniform float from <paramref name="min"/> to <paramref name="max"/>, both ends included.</summary>
    public static float Range(float min, float max) => Lerp(min, max, Value);

    /// <summary>A uniform float from 0 to 1, both ends included.</summary>
    public static float Value => ToUnit(NextUInt());

    internal static float ToUnit(uint bits) => bits / (float)uint.MaxValue;

    internal static float Lerp(float min, float max, float t)
    {
        float v = min + (max - min) * t;
        // Rounding can step just past an end; the range holds both ends and nothing beyond.
        if (min <= max) return v < min ? min : v > max ? max : v;
        return v > min ? min : v < max ? max : v;
    }

    private static uint NextUInt()
    {
        uint result = RotL(_s1 * 5, 7) * 9;
        uint t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = RotL(_s3, 11);
        return result;
    }

    private static uint RotL(uint x, int k) => (x << k) | (x >> (32 - k));

    private static ulong SplitMix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
