using Spokes.Platform;

namespace Spokes.Game;

/// <summary>One named sound of the <see cref="AudioManager"/>; every value comes from the scene.</summary>
[SceneRecord]
public sealed class Sound
{
    public string name = "";
    public AudioClip? clip;

    /// <summary>0 to 1.</summary>
    public float volume;

    /// <summary>Width of the random volume change, as a fraction of <see cref="volume"/> (0 to 1).</summary>
    public float volumeVariance;

    /// <summary>−2 to 2.</summary>
    public float pitch;

    /// <summary>Width of the random pitch change, as a fraction of <see cref="pitch"/> (0 to 1).</summary>
    public float pitchVariance;

    public bool loop;

    /// <summary>The entry's own source, added by the manager when it is created.</summary>
    [RuntimeOnly] public AudioSource? source;
}
