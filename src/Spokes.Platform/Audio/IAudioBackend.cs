namespace Spokes.Platform;

/// <summary>
/// What actually makes the sound. The scene holds one (<see cref="Scene.Audio"/>); every
/// <see cref="AudioSource"/> asks it for a voice of its own the first time it plays.
/// </summary>
public interface IAudioBackend
{
    /// <summary>A voice that plays <paramref name="clip"/>; each source has its own, so sounds can overlap.</summary>
    IAudioVoice CreateVoice(AudioClip clip);
}

/// <summary>One playing channel of a clip. Volume is the effective one (0 to 1); pitch is a playback-rate factor.</summary>
public interface IAudioVoice : IDisposable
{
    AudioClip Clip { get; }

    /// <summary>Starts the clip from its beginning (restarting it if it is sounding).</summary>
    void Play(float volume, float pitch);

    void Stop();
    void Pause();
    void Resume();
    void SetVolume(float volume);
    void SetPitch(float pitch);

    /// <summary>True while the clip is sounding (a paused voice counts as playing).</summary>
    bool IsPlaying { get; }

    /// <summary>Called once a frame with real seconds, for backends that keep time themselves.</summary>
    void Advance(float realSeconds);

    /// <summary>The source's group: a mixer applies its host gain and hold as it mixes. Backends that do not mix ignore it.</summary>
    AudioMixerGroup? Group { get => null; set { } }

    /// <summary>Left −1 to right 1; backends without stereo ignore it.</summary>
    float Pan { get => 0f; set { } }

    /// <summary>Whether the voice loops by itself, without a gap at the loop point.</summary>
    bool Loop { get => false; set { } }
}
