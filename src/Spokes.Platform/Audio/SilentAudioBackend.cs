namespace Spokes.Platform;

/// <summary>One play request as the silent backend saw it.</summary>
public readonly record struct PlayedSound(string Clip, float Volume, float Pitch);

/// <summary>
/// A backend that makes no sound: the default of every scene, the one tests use, and the
/// fallback where no sound device exists. Sounds are scheduled, not mixed: it keeps time like a
/// real device would (a clip ends after its length divided by the pitch, a looping one never,
/// a held group's voices stand still) and, when asked to, records every play.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private readonly List<PlayedSound>? _played;

    /// <param name="record">Keep a list of every play (tests); a scene's own backend only counts them, so a race allocates nothing for its sounds.</param>
    public SilentAudioBackend(bool record = true) => _played = record ? new List<PlayedSound>() : null;

    /// <summary>Every play so far, in order (empty unless recording).</summary>
    public IReadOnlyList<PlayedSound> Played => (IReadOnlyList<PlayedSound>?)_played ?? Array.Empty<PlayedSound>();

    /// <summary>How many plays were asked for, recorded or not.</summary>
    public int PlayCount { get; private set; }

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        return new Voice(this, clip);
    }

    private sealed class Voice(SilentAudioBackend owner, AudioClip clip) : IAudioVoice
    {
        private float _pitch = 1f;
        private float _position;
        private bool _playing;
        private bool _paused;

        public AudioClip Clip => clip;

        public bool IsPlaying => _playing;

        public AudioMixerGroup? Group { get; set; }

        public bool Loop { get; set; }

        public float Pan { get; set; }

        public void Play(float volume, float pitch)
        {
            owner.PlayCount++;
            owner._played?.Add(new PlayedSound(clip.Name, volume, pitch));
            _pitch = pitch;
            _position = 0;
            _paused = false;
            _playing = clip.Samples.Length > 0;
        }

        public void Stop() => _playing = _paused = false;

        public void Pause() => _paused = _playing;

        public void Resume() => _paused = false;

        public void SetVolume(float volume)
        {
        }

        public void SetPitch(float pitch) => _pitch = pitch;

        public void Advance(float realSeconds)
        {
            if (!_playing || _paused || Loop || (Group?.IsHeld ?? false)) return;
            _position += realSeconds * MathF.Abs(_pitch);
            if (_position >= clip.Length) _playing = false;
        }

        public void Dispose() => Stop();
    }
}
