namespace Spokes.Platform;

/// <summary>
/// The game's one uniform random source, the current scene's (<see cref="Scene.Current"/>; a
/// thread with no scene has one of its own). Integer ranges exclude the upper bound; float ranges
/// include both ends. Seedable, and the same seed gives the same sequence on every machine.
/// </summary>
public static class Rng
{
    private static RandomSource Source => Scene.CurrentHub.Random;

    /// <summary>Restarts the sequence from <paramref name="seed"/>.</summary>
    public static void Seed(int seed) => Source.Seed(seed);

    /// <summary>The source's whole state, so a sequence can be taken up again exactly where it stood.</summary>
    public static (uint S0, uint S1, uint S2, uint S3) State
    {
        get => Source.State;
        set => Source.State = value;
    }

    /// <summary>A uniform integer from <paramref name="min"/> up to <paramref name="max"/>, max excluded; min when the range is empty.</summary>
    public static int Range(int min, int max)
    {
        if (max <= min) return min;
        ulong span = (ulong)((long)max - min);
        return (int)(min + (long)(Source.NextUInt() * span >> 32));
    }

    /// <summary>A uniform float from <paramref name="min"/> to <paramref name="max"/>, both ends included.</summary>
    public static float Range(float min, float max) => Lerp(min, max, Value);

    /// <summary>A uniform float from 0 to 1, both ends included.</summary>
    public static float Value => ToUnit(Source.NextUInt());

    internal static float ToUnit(uint bits) => bits / (float)uint.MaxValue;

    internal static float Lerp(float min, float max, float t)
    {
        float v = min + (max - min) * t;
        // Rounding can step just past an end; the range holds both ends and nothing beyond.
        if (min <= max) return v < min ? min : v > max ? max : v;
        return v > min ? min : v < max ? max : v;
    }
}
