namespace Spokes.Platform;

/// <summary>
/// Sound data made in memory: 16-bit mono samples at a sample rate. An asset: copies of objects
/// and every source that plays it share the one clip.
/// </summary>
public sealed class AudioClip
{
    public AudioClip(string name, short[] samples, int sampleRate = 44100)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public short[] Samples { get; }
    public int SampleRate { get; }

    /// <summary>Length in seconds at pitch 1.</summary>
    public float Length => Samples.Length / (float)SampleRate;

    public override string ToString() => Name;
}
