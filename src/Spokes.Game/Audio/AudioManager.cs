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
        Sound? entry = null;
        foreach (var s in sounds)
        {
            if (string.Equals(s.name, sound, StringComparison.Ordinal))
            {
                entry = s;
                break;
            }
        }
        if (entry is null)
        {
            Log.Warning($"AudioManager: no sound named \"{sound}\".");
            return;
        }
        var source = entry.source;
        if (source is null || !Alive(source)) return;
        float rv = Rng.Range(-entry.volumeVariance / 2f, entry.volumeVariance / 2f);
        source.Volume = entry.volume * (1f + rv);
        float rp = Rng.Range(-entry.pitchVariance / 2f, entry.pitchVariance / 2f);
        source.Pitch = entry.pitch * (1f + rp);
        source.Play();
    }
}
