/*
 * Checks how an AudioSource drives its voice, stepping a scene by hand in frames of 0.05 s. Tests
 * of what reaches the voice use a RecordingBackend, whose voices note calls and do not run out by
 * themselves; tests of how long a clip sounds put in a SilentAudioBackend and count frames as real
 * time. xUnit builds the class anew for each test case, so scene, loop and backend are not shared
 * between them.
 */
using Spokes.Platform;

namespace Spokes.Platform.Tests;

public sealed class AudioSourceTests : IDisposable
{
    private readonly Scene _scene = new() { RethrowErrors = true };
    private readonly HeadlessLoop _loop;
    private readonly RecordingBackend _backend = new();

    public AudioSourceTests()
    {
        _scene.Audio = _backend;
        _loop = new HeadlessLoop(_scene, 0.05f);
    }

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// At 1000 samples a second a clip's length reads straight off its sample count: 0.5 s is 500
    /// samples, or 10 frames of the loop.
    /// </summary>
    private static AudioClip Clip(float seconds, string name = "clip") => new(name, new short[(int)(seconds * 1000)], 1000);

    /// <summary>
    /// Runs one frame with the source in the scene before handing it over, so the frames a test
    /// counts begin at its own Play.
    /// </summary>
    private AudioSource Source(AudioClip? clip = null, AudioMixerGroup? group = null)
    {
        var go = new GameObject("Speaker");
        var source = go.AddComponent<AudioSource>();
        source.Clip = clip ?? Clip(1f);
        source.OutputAudioMixerGroup = group;
        _scene.Add(go);
        _loop.Frame();
        return source;
    }

    /// <summary>
    /// The products are plain, such as 0.5 * 0.5 = 0.25, and the muted rows have volumes above
    /// zero, so only the mute can bring them to 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, false, 0.5f)]
    [InlineData(0.5f, 0.5f, false, 0.25f)]
    [InlineData(0.8f, 0f, false, 0f)]
    [InlineData(1f, 1f, true, 0f)]
    [InlineData(0.6f, 0.5f, true, 0f)]
    public void The_voice_hears_source_volume_times_group_volume_and_nothing_while_muted(float volume, float groupVolume, bool muted, float expected)
    {
        var group = new AudioMixerGroup("Master") { Volume = groupVolume, Muted = muted };
        var source = Source(group: group);
        source.Volume = volume;
        source.Play();
        Assert.Equal(expected, _backend.Voices[0].Volume, 5);
    }

    /// <summary>
    /// Play is not called again after the changes, so the new volume (0.8 * 0.5 = 0.4) must come
    /// from the frame's own update.
    /// </summary>
    [Fact]
    public void Muting_or_turning_the_group_down_reaches_a_sounding_clip_within_a_frame()
    {
        var group = new AudioMixerGroup("Master");
        var source = Source(Clip(5f), group);
        source.Volume = 0.8f;
        source.Play();
        group.Muted = true;
        _loop.Frame();
        Assert.Equal(0f, _backend.Voices[0].Volume);
        group.Muted = false;
        group.Volume = 0.5f;
        _loop.Frame();
        Assert.Equal(0.4f, _backend.Voices[0].Volume, 5);
        Assert.True(source.IsPlaying);
    }

    /// <summary>
    /// One second at pitch 2 lasts 0.5 s, or 10 frames: still sounding after 9, over after 11. Were
    /// the time scale of 0.25 applied, it would last 40 frames and the last check would fail.
    /// </summary>
    [Fact]
    public void A_one_shot_ends_after_its_length_over_the_pitch_in_real_time_whatever_the_time_scale()
    {
        _scene.Audio = new SilentAudioBackend();
        var source = Source(Clip(1f));
        source.Pitch = 2f;
        _scene.Clock.TimeScale = 0.25f;
        source.Play();
        _loop.Frames(9);
        Assert.True(source.IsPlaying);
        _loop.Frames(2);
        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// The clip lasts 10 frames. After 8 + 8 it can only be sounding if the second Play began it
    /// again, and 3 more make 11 since that restart.
    /// </summary>
    [Fact]
    public void Play_restarts_a_sounding_clip_from_the_beginning_through_the_same_voice()
    {
        _scene.Audio = new SilentAudioBackend();
        var source = Source(Clip(0.5f));
        source.Play();
        _loop.Frames(8);
        source.Play();
        _loop.Frames(8);
        Assert.True(source.IsPlaying);
        _loop.Frames(3);
        Assert.False(source.IsPlaying);
        Assert.Equal(2, ((SilentAudioBackend)_scene.Audio).Played.Count);
    }

    [Fact]
    public void A_looping_clip_starts_over_when_it_ends()
    {
        var source = Source(Clip(0.1f));
        source.Loop = true;
        source.Play();
        // The recording voice does not end by itself, so the test plays the end of the clip by
        // hand; the next frame must notice and call Play a second time.
        _backend.Voices[0].Playing = false;
        _loop.Frame();
        Assert.Equal(2, _backend.Voices[0].Plays);
        Assert.True(source.IsPlaying);
    }

    /// <summary>
    /// 4 frames before the pause and 5 after make 0.45 s of a 0.5 s clip; 3 more pass its end. The
    /// 40 paused frames are 2 s, enough to finish the clip if they counted.
    /// </summary>
    [Fact]
    public void Sound_pauses_while_the_clock_is_paused_and_resumes_after()
    {
        _scene.Audio = new SilentAudioBackend();
        var source = Source(Clip(0.5f));
        source.Play();
        _loop.Frames(4);
        _scene.Clock.Paused = true;
        _loop.Frames(40);
        Assert.True(source.IsPlaying);
        _scene.Clock.Paused = false;
        _loop.Frames(5);
        Assert.True(source.IsPlaying);
        _loop.Frames(3);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void An_interface_sound_plays_through_a_paused_clock()
    {
        _scene.Audio = new SilentAudioBackend();
        var source = Source(Clip(0.5f));
        source.IgnoreClockPause = true;
        _scene.Clock.Paused = true;
        source.Play();
        _loop.Frames(9);
        Assert.True(source.IsPlaying);
        _loop.Frames(2);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Disabling_stops_and_destroying_releases_the_voice()
    {
        var source = Source();
        source.Play();
        source.Enabled = false;
        Assert.False(source.IsPlaying);
        Assert.False(_backend.Voices[0].Playing);
        _scene.Destroy(source.GameObject);
        // The release is checked only once the frame has ended, after the scene has dealt with the
        // destroyed object.
        _scene.EndFrame();
        Assert.True(_backend.Voices[0].Disposed);
    }

    /// <summary>
    /// A voice belongs to the backend that created it, so the second Play must release the old
    /// voice and ask the new backend for one.
    /// </summary>
    [Fact]
    public void A_backend_put_in_after_the_first_play_gets_its_own_voice()
    {
        var source = Source();
        source.Play();
        var later = new RecordingBackend();
        _scene.Audio = later;
        source.Play();
        Assert.True(_backend.Voices[0].Disposed);
        Assert.Single(later.Voices);
        Assert.Equal(1, later.Voices[0].Plays);
    }

    /// <summary>
    /// NaN needs its own row because it compares false with both limits, and a plain Math.Clamp
    /// would let it through.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void Volume_is_kept_between_0_and_1(float set, float expected)
    {
        var source = new AudioSource { Volume = set };
        Assert.Equal(expected, source.Volume);
    }

    private sealed class RecordingBackend : IAudioBackend
    {
        public List<RecordingVoice> Voices { get; } = new();

        public IAudioVoice CreateVoice(AudioClip clip)
        {
            var voice = new RecordingVoice(clip);
            Voices.Add(voice);
            return voice;
        }
    }

    private sealed class RecordingVoice(AudioClip clip) : IAudioVoice
    {
        public AudioClip Clip => clip;
        /// <summary>
        /// Starts at -1, outside the range a source can have, so a volume that was never set cannot
        /// pass for silence.
        /// </summary>
        public float Volume { get; private set; } = -1f;
        public float Pitch { get; private set; }
        public int Plays { get; private set; }
        public bool Playing { get; set; }
        public bool Disposed { get; private set; }
        public bool IsPlaying => Playing;

        public void Play(float volume, float pitch)
        {
            Plays++;
            Volume = volume;
            Pitch = pitch;
            Playing = true;
        }

        public void Stop() => Playing = false;
        /// <summary>
        /// Pausing, resuming and advancing leave no trace here; only Play, Stop or the test itself
        /// changes Playing.
        /// </summary>
        public void Pause() { }
        public void Resume() { }
        public void SetVolume(float volume) => Volume = volume;
        public void SetPitch(float pitch) => Pitch = pitch;
        public void Advance(float realSeconds) { }
        public void Dispose() => Disposed = true;
    }
}
