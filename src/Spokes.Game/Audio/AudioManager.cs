using Spokes.Platform;

namespace Spokes.Game;

/// <summary>
/// Plays named sounds, each through an audio source of its own (so different sounds overlap and
/// a sounding one restarts), with a small random change of volume and pitch on every play.
/// </summary>
public sealed class AudioManager : Behaviour
{
    public static AudioManager? instance
    {
        get => s_instance.Value;
        set => s_instance.Value = value;
    }

    private static readonly SceneLocal<AudioManager?> s_instance = new();

    /// <summary>Output group of every source (the mute button silences it).</summary>
    public AudioMixerGroup? mixerGroup;

    /// <summary>The named sounds, in lookup order.</summary>
    public Sound[] sounds = Array.Empty<Sound>();

    /// <summary>Would keep the manager alive across scene loads; the game has one scene, so nothing is loaded over it.</summary>
    public bool dontWantToDestroy;

    // The effects' variation has a source of its own: the game's random source lays out levels and
    // drives the rival, and a click or a thud (heard in the window, not in a script) must not move it.
    [RuntimeOnly] private readonly Random _variation = new(30);

    protected override void Awake()
    {
        if (Alive(instance) && instance != this)
        {
            // The first manager keeps the sounds; giving this one sources would take the shared entries over.
            Destroy(GameObject);
            return;
        }
        instance = this;
        foreach (var sound in sounds)
        {
            var source = GameObject.AddComponent<AudioSource>();
            sound.source = source;
            source.Clip = sound.clip;
            source.Loop = sound.loop;
            source.OutputAudioMixerGroup = mixerGroup;
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Plays the first entry named exactly <paramref name="sound"/>; an unknown name logs a warning and plays nothing.</summary>
    public void Play(string sound)
    {
        var entry = Entry(sound);
        var source = entry?.source;
        if (entry is null || source is null || !Alive(source)) return;
        float rv = Rng.Range(-entry.volumeVariance / 2f, entry.volumeVariance / 2f);
        source.Volume = entry.volume * (1f + rv);
        float rp = Rng.Range(-entry.pitchVariance / 2f, entry.pitchVariance / 2f);
        source.Pitch = entry.pitch * (1f + rp);
        source.Play();
    }

    /// <summary>
    /// Plays an effect as <see cref="Play"/> does, its volume also scaled by
    /// <paramref name="volumeScale"/> (0 to 1: a harder strike is louder) and placed at
    /// <paramref name="pan"/> (−1 left to 1 right). Its variation comes from the manager's own
    /// random source, so the sounds of a race never change the race.
    /// </summary>
    public void PlayEffect(string sound, float volumeScale = 1f, float pan = 0f)
    {
        var entry = Entry(sound);
        var source = entry?.source;
        if (entry is null || source is null || !Alive(source)) return;
        float rv = (_variation.NextSingle() - 0.5f) * entry.volumeVariance;
        source.Volume = entry.volume * (1f + rv) * Math.Clamp(volumeScale, 0f, 1f);
        float rp = (_variation.NextSingle() - 0.5f) * entry.pitchVariance;
        source.Pitch = entry.pitch * (1f + rp);
        source.Pan = pan;
        source.Play();
    }

    /// <summary>The source of the first entry named <paramref name="sound"/>, or null.</summary>
    public AudioSource? SourceOf(string sound)
    {
        foreach (var s in sounds)
            if (string.Equals(s.name, sound, StringComparison.Ordinal)) return s.source;
        return null;
    }

    private Sound? Entry(string sound)
    {
        foreach (var s in sounds)
            if (string.Equals(s.name, sound, StringComparison.Ordinal)) return s;
        Log.Warning($"AudioManager: no sound named \"{sound}\".");
        return null;
    }
}
