namespace Spokes.Platform;

/// <summary>
/// An output group of audio sources. Groups nest (music and effects under one master): the
/// volumes multiply down the chain and a muted group silences everything under it. Volume and
/// mute are the player's and reach a source within a frame; <see cref="Gain"/> and
/// <see cref="Held"/> are the host's and the mixer reads them as it mixes, so they work while
/// the game stands still (the pause menu).
/// </summary>
public sealed class AudioMixerGroup
{
    private float _volume = 1f;
    private float _gain = 1f;

    public AudioMixerGroup(string name, AudioMixerGroup? parent = null)
    {
        Name = name;
        Parent = parent;
    }

    public string Name { get; }

    /// <summary>The group this one plays into, or null for the master.</summary>
    public AudioMixerGroup? Parent { get; }

    /// <summary>The player's level for the group, 0 to 1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public bool Muted { get; set; }

    /// <summary>A level the host sets on top of <see cref="Volume"/>, 0 to 1 (the pause menu lowers the music).</summary>
    public float Gain
    {
        get => _gain;
        set => _gain = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>While held, the group's voices stand still where they are and make no sound; they go on when released.</summary>
    public bool Held { get; set; }

    /// <summary>The player's volumes multiplied down the chain; 0 while this group or one above it is muted.</summary>
    public float ChainVolume
    {
        get
        {
            float v = 1f;
            for (var g = this; g is not null; g = g.Parent)
            {
                if (g.Muted) return 0f;
                v *= g._volume;
            }
            return v;
        }
    }

    /// <summary>The host's gains multiplied down the chain; 0 while held.</summary>
    public float ChainGain
    {
        get
        {
            float v = 1f;
            for (var g = this; g is not null; g = g.Parent)
            {
                if (g.Held) return 0f;
                v *= g._gain;
            }
            return v;
        }
    }

    /// <summary>This group or one above it is held.</summary>
    public bool IsHeld
    {
        get
        {
            for (var g = this; g is not null; g = g.Parent)
                if (g.Held) return true;
            return false;
        }
    }
}
