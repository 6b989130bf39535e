namespace Spokes.Platform;

/// <summary>
/// One uniform random sequence (xoshiro128** with a splitmix seed expansion, so nothing depends
/// on the runtime's Random): each scene has its own, reached through <see cref="Rng"/>.
/// </summary>
public sealed class RandomSource
{
    // Sources made without a seed differ even when made in the same tick, on any thread.
    private static int s_unseeded = Environment.TickCount;

    private uint _s0, _s1, _s2, _s3;

    public RandomSource() => Seed(Interlocked.Add(ref s_unseeded, unchecked((int)0x9E3779B9)));

    /// <summary>Restarts the sequence from <paramref name="seed"/>.</summary>
    public void Seed(int seed)
    {
        ulong x = (uint)seed;
        _s0 = (uint)SplitMix(ref x);
        _s1 = (uint)SplitMix(ref x);
        _s2 = (uint)SplitMix(ref x);
        _s3 = (uint)SplitMix(ref x);
    }

    /// <summary>The source's whole state, so a sequence can be taken up again exactly where it stood.</summary>
    public (uint S0, uint S1, uint S2, uint S3) State
    {
        get => (_s0, _s1, _s2, _s3);
        set
        {
            // All zero is the one state xoshiro never leaves; no seed leads there.
            if ((value.S0 | value.S1 | value.S2 | value.S3) == 0) throw new ArgumentException("The all-zero state is not a random source's state.", nameof(value));
            (_s0, _s1, _s2, _s3) = value;
        }
    }

    public uint NextUInt()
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
