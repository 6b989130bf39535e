namespace Spokes.Platform;

/// <summary>
/// Plays one clip through the scene's audio backend. Its sound level is
/// <see cref="Volume"/> × the group chain's volumes, and nothing while a group is muted; changes
/// to either reach a sounding clip within the frame. Sound pauses while the game clock is paused
/// (a full-screen advert is up), stops when the source is disabled or destroyed, and does not
/// start while the scene is silenced (<see cref="Scene.AudioSilenced"/>).
/// </summary>
public sealed class AudioSource : Behaviour
{
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _pan;

    [RuntimeOnly] private IAudioVoice? _voice;
    [RuntimeOnly] private IAudioBackend? _voiceBackend;
    [RuntimeOnly] private bool _playing;
    [RuntimeOnly] private bool _pausedByClock;
    [RuntimeOnly] private float _sentVolume = -1f;
    [RuntimeOnly] private float _sentPitch = float.NaN;
    [RuntimeOnly] private float _sentPan;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public AudioMixerGroup? OutputAudioMixerGroup { get; set; }

    /// <summary>Plays on while the game clock is paused (the interface's own sounds, heard over a menu that holds the game).</summary>
    public bool IgnoreClockPause { get; set; }

    /// <summary>Base level, 0 to 1 (values outside are clamped).</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback-rate factor, −3 to 3 (values outside are clamped).</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, -3f, 3f);
    }

    /// <summary>Left −1 to right 1 (values outside are clamped); heard on a stereo device.</summary>
    public float Pan
    {
        get => _pan;
        set => _pan = float.IsNaN(value) ? 0f : Math.Clamp(value, -1f, 1f);
    }

    /// <summary>True from <see cref="Play"/> until the clip ends (never, when looping) or <see cref="Stop"/>.</summary>
    public bool IsPlaying => _playing && (Loop || (_voice?.IsPlaying ?? false));

    /// <summary>What the listener hears: source volume × group volume, 0 while the group is muted.</summary>
    public float EffectiveVolume
    {
        get
        {
            var group = OutputAudioMixerGroup;
            if (group is null) return _volume;
            return Math.Clamp(_volume * group.ChainVolume, 0f, 1f);
        }
    }

    /// <summary>Starts the clip from its beginning; a sounding clip restarts. Does nothing without a clip or off the scene.</summary>
    public void Play()
    {
        if (Clip is null || GameObject?.Scene is null || IsDestroyed || !IsActiveAndEnabled) return;
        if (Scene.AudioSilenced)
        {
            Stop();
            return;
        }
        var voice = VoiceFor(Clip);
        _playing = true;
        _pausedByClock = false;
        _sentVolume = EffectiveVolume;
        _sentPitch = _pitch;
        _sentPan = _pan;
        voice.Group = OutputAudioMixerGroup;
        voice.Pan = _pan;
        voice.Loop = Loop;
        voice.Play(_sentVolume, _sentPitch);
        if (Scene.Clock.Paused && !IgnoreClockPause)
        {
            voice.Pause();
            _pausedByClock = true;
        }
    }

    public void Stop()
    {
        _playing = false;
        _voice?.Stop();
    }

    // The voice is made before the first frame, so the first play in a race allocates nothing.
    protected internal override void Start()
    {
        if (Clip is not null) VoiceFor(Clip);
    }

    protected internal override void Update()
    {
        if (!_playing || _voice is null) return;
        if (Scene.AudioSilenced)
        {
            Stop();
            return;
        }
        bool paused = Scene.Clock.Paused && !IgnoreClockPause;
        if (paused != _pausedByClock)
        {
            _pausedByClock = paused;
            if (paused) _voice.Pause();
            else _voice.Resume();
        }
        if (paused) return;
        float volume = EffectiveVolume;
        if (volume != _sentVolume)
        {
            _sentVolume = volume;
            _voice.SetVolume(volume);
        }
        if (_pitch != _sentPitch)
        {
            _sentPitch = _pitch;
            _voice.SetPitch(_pitch);
        }
        if (_pan != _sentPan)
        {
            _sentPan = _pan;
            _voice.Pan = _pan;
        }
        _voice.Advance(Scene.Clock.UnscaledDeltaTime);
        if (!_voice.IsPlaying)
        {
            // A looping clip starts over; a one-shot is done.
            if (Loop) _voice.Play(_sentVolume, _sentPitch);
            else _playing = false;
        }
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy()
    {
        _playing = false;
        _voice?.Dispose();
        _voice = null;
        _voiceBackend = null;
    }

    private IAudioVoice VoiceFor(AudioClip clip)
    {
        var backend = Scene.Audio;
        if (_voice is not null && ReferenceEquals(_voiceBackend, backend) && ReferenceEquals(_voice.Clip, clip)) return _voice;
        // The clip or the backend changed (the host swaps in its device after the scene is built).
        _voice?.Dispose();
        _voice = backend.CreateVoice(clip);
        _voiceBackend = backend;
        return _voice;
    }
}
