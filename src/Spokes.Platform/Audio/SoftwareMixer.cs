namespace Spokes.Platform;

/// <summary>One play as the mixer saw it: the clip, the frame of the mix it began at, its volume, its group and its pan.</summary>
public readonly record struct MixedPlay(string Clip, long Frame, float Volume, string? Group, float Pan);


/// <summary>
/// The game's own mixer: every voice resampled to <see cref="SampleRate"/>, panned into stereo,
/// scaled by its source's volume and its group's host gain (read as it mixes, so the pause menu
/// is heard at once), summed, then through a peak limiter so that no number of sounds at once
/// can clip. A voice that loops wraps inside the mix, without a gap at the loop point.
/// Nothing mixes by itself: a device pulls <see cref="Render"/> as it needs sound, and without
/// a device a test renders into a buffer. Everything runs on the game's thread.
/// </summary>
public sealed class SoftwareMixer : IAudioBackend
{
    public const int SampleRate = 44100;

    /// <summary>The limiter's ceiling: about −1 dB of full scale.</summary>
    public const float Ceiling = 0.89f;

    // Gain climbs back after a peak with this time constant (seconds): slow enough not to pump audibly.
    private const float ReleaseSeconds = 0.15f;

    private readonly List<Voice> _voices = new();
    private readonly float _release = 1f - MathF.Exp(-1f / (ReleaseSeconds * SampleRate));
    private float _limiterGain = 1f;

    /// <summary>Frames mixed so far.</summary>
    public long RenderedFrames { get; private set; }

    /// <summary>When set, every play is noted here with the frame of the mix it starts at (tests, recordings).</summary>
    public List<MixedPlay>? Plays { get; set; }

    /// <summary>The lowest gain the limiter has used so far (1 while it never had to act).</summary>
    public float LowestLimiterGain { get; private set; } = 1f;

    /// <summary>Voices playing right now.</summary>
    public int Sounding
    {
        get
        {
            int n = 0;
            foreach (var v in _voices)
                if (v.Playing) n++;
            return n;
        }
    }

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var voice = new Voice(this, clip);
        _voices.Add(voice);
        return voice;
    }

    /// <summary>Mixes the next <c>stereo.Length / 2</c> frames, interleaved left and right, each within ±<see cref="Ceiling"/>.</summary>
    public void Render(Span<float> stereo)
    {
        stereo.Clear();
        int frames = stereo.Length / 2;
        if (frames == 0) return;
        for (int i = 0; i < _voices.Count; i++) _voices[i].MixInto(stereo, frames);
        Limit(stereo);
        RenderedFrames += frames;
    }

    private void Limit(Span<float> stereo)
    {
        float gain = _limiterGain, lowest = LowestLimiterGain;
        for (int i = 0; i + 1 < stereo.Length; i += 2)
        {
            float peak = MathF.Max(MathF.Abs(stereo[i]), MathF.Abs(stereo[i + 1]));
            // Back up slowly, but never above what this sample's peak allows.
            gain += (1f - gain) * _release;
            if (peak * gain > Ceiling) gain = Ceiling / peak;
            if (gain < lowest) lowest = gain;
            stereo[i] *= gain;
            stereo[i + 1] *= gain;
        }
        _limiterGain = gain;
        LowestLimiterGain = lowest;
    }

    private sealed class Voice(SoftwareMixer owner, AudioClip clip) : IAudioVoice
    {
        private double _position;
        private float _volume;
        private float _pitch = 1f;
        private float _mixedGain = -1f;
        private bool _paused;
        private bool _disposed;

        public AudioClip Clip => clip;

        public bool Playing { get; private set; }

        public bool IsPlaying => Playing;

        public AudioMixerGroup? Group { get; set; }

        public float Pan { get; set; }

        public bool Loop { get; set; }

        public void Play(float volume, float pitch)
        {
            if (_disposed) return;
            owner.Plays?.Add(new MixedPlay(clip.Name, owner.RenderedFrames, volume, Group?.Name, Pan));
            _volume = volume;
            _pitch = pitch;
            _position = 0;
            _paused = false;
            _mixedGain = -1f;
            Playing = clip.Samples.Length > 0;
        }

        public void Stop() => Playing = _paused = false;

        public void Pause() => _paused = Playing;

        public void Resume() => _paused = false;

        public void SetVolume(float volume) => _volume = volume;

        public void SetPitch(float pitch) => _pitch = pitch;

        public void Advance(float realSeconds)
        {
        }

        public void Dispose()
        {
            if (_disposed) return;
            _disposed = true;
            Playing = false;
            owner._voices.Remove(this);
        }

        public void MixInto(Span<float> stereo, int frames)
        {
            if (!Playing || _paused) return;
            var group = Group;
            if (group is not null && group.IsHeld) return;
            float gain = _volume * (group?.ChainGain ?? 1f);
            // A level that changed since the last mix glides there over this block, so a fade has no steps.
            float from = _mixedGain < 0 ? gain : _mixedGain;
            _mixedGain = gain;
            float pan = Math.Clamp(Pan, -1f, 1f);
            float left = MathF.Min(1f, 1f - pan), right = MathF.Min(1f, 1f + pan);
            var samples = clip.Samples;
            int count = samples.Length;
            double step = clip.SampleRate / (double)SampleRate * Math.Clamp(MathF.Abs(_pitch), 0.05f, 4f);
            double position = _position;
            const float scale = 1f / 32768f;
            for (int i = 0; i < frames; i++)
            {
                if (position >= count)
                {
                    if (!Loop)
                    {
                        Playing = false;
                        break;
                    }
                    position -= count;
                }
                int at = (int)position;
                float frac = (float)(position - at);
                int next = at + 1 < count ? at + 1 : Loop ? 0 : at;
                float sample = (samples[at] + (samples[next] - samples[at]) * frac) * scale;
                float g = from + (gain - from) * (i / (float)frames);
                float s = sample * g;
                stereo[2 * i] += s * left;
                stereo[2 * i + 1] += s * right;
                position += step;
            }
            if (position >= count && !Loop) Playing = false;
            _position = position;
        }
    }
}
