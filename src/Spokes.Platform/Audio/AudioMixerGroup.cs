namespace Spokes.Platform;

/// <summary>An output group of audio sources with its own volume; muting silences every source in it.</summary>
public sealed class AudioMixerGroup
{
    public AudioMixerGroup(string name) => Name = name;

    public string Name { get; }
    public float Volume { get; set; } = 1f;
    public bool Muted { get; set; }
}
