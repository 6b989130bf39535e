using Spokes.Platform;

namespace Spokes.Game;

/// <summary>
/// The player's sound settings: music and effects volumes (0 to 100, stored as
/// <see cref="MusicKey"/> and <see cref="EffectsKey"/>) and mute (<see cref="MuteKey"/>, 0 or 1),
/// read from the stored settings when the scene is made and applied to the mixer groups. A
/// missing or damaged value takes its default and leaves the rest alone. Setting a value applies
/// it at once and stores it; <see cref="Save"/> writes the settings (a slider calls it when let
/// go, so dragging does not write the file every frame).
/// </summary>
public sealed class AudioVolumes : Behaviour
{
    public const string MusicKey = "MusicVolume";
    public const string EffectsKey = "EffectsVolume";
    public const string MuteKey = "Mute";
    public const int DefaultMusic = 70;
    public const int DefaultEffects = 80;

    public AudioMixerGroup? _music;
    public AudioMixerGroup? _effects;
    public AudioMixerGroup? _master;

    [RuntimeOnly] private int _musicVolume = DefaultMusic;
    [RuntimeOnly] private int _effectsVolume = DefaultEffects;
    [RuntimeOnly] private bool _muted;

    public int MusicVolume => _musicVolume;
    public int EffectsVolume => _effectsVolume;
    public bool Muted => _muted;

    protected override void Awake()
    {
        var settings = Scene.Settings;
        _musicVolume = Read(settings, MusicKey, DefaultMusic, 100);
        _effectsVolume = Read(settings, EffectsKey, DefaultEffects, 100);
        _muted = Read(settings, MuteKey, 0, 1) == 1;
        Apply();
    }

    /// <summary>The music's volume, 0 to 100 (clamped).</summary>
    public void SetMusicVolume(int volume)
    {
        _musicVolume = Math.Clamp(volume, 0, 100);
        Scene.Settings.SetInt(MusicKey, _musicVolume);
        Apply();
    }

    /// <summary>The effects' volume, 0 to 100 (clamped): the race's sounds, the jingles and the interface's.</summary>
    public void SetEffectsVolume(int volume)
    {
        _effectsVolume = Math.Clamp(volume, 0, 100);
        Scene.Settings.SetInt(EffectsKey, _effectsVolume);
        Apply();
    }

    /// <summary>Silences everything (or not), and saves the choice at once: it is one click.</summary>
    public void SetMuted(bool muted)
    {
        if (muted == _muted) return;
        _muted = muted;
        Scene.Settings.SetInt(MuteKey, muted ? 1 : 0);
        Apply();
        Save();
    }

    /// <summary>Writes the stored settings now (they are written at exit too).</summary>
    public void Save() => Scene.Settings.Save();

    private void Apply()
    {
        // A slider's 0..100 heard as loudness: the square, so half way sounds about half as loud.
        if (_music is not null) _music.Volume = Level(_musicVolume);
        if (_effects is not null) _effects.Volume = Level(_effectsVolume);
        if (_master is not null) _master.Muted = _muted;
    }

    private static float Level(int volume) => volume / 100f * (volume / 100f);

    private static int Read(StoredSettings settings, string key, int fallback, int max)
    {
        int value = settings.GetInt(key, fallback);
        if (value <= max) return value;
        Log.Warning($"Stored setting '{key}' holds {value}, above {max}; using {fallback}.");
        return fallback;
    }
}
