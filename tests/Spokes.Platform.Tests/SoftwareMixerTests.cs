/*
 * Renders SoftwareMixer by hand into float buffers and checks single samples, so no sound device
 * or clock is involved and time passes only by the frames asked for. Constant clips make a
 * sample's value show the gain it went through, and a ramp makes it show the position in the clip.
 * Voices are mostly driven directly; the last test goes through a scene's AudioSource instead,
 * which needs a HeadlessLoop frame to notice that the scene has been silenced. Rendering moves a
 * mixer's voices on, so the order and sizes of the Render calls are part of each test.
 */
using Spokes.Platform;

namespace Spokes.Platform.Tests;

/// <summary>The game's own mixer, rendered into buffers: levels, panning, loops, holding and the limiter.</summary>
public sealed class SoftwareMixerTests
{
    private static AudioClip Constant(float level, int samples, int rate = SoftwareMixer.SampleRate) =>
        new("dc", Enumerable.Repeat((short)(level * short.MaxValue), samples).ToArray(), rate);

    /// <summary>
    /// For 1000 samples the values climb by 20 from 0 to 19980, so the wrap of a loop is a steep
    /// drop at a known sample.
    /// </summary>
    private static AudioClip Ramp(int samples) =>
        new("ramp", Enumerable.Range(0, samples).Select(i => (short)(i * 20000 / samples)).ToArray(), SoftwareMixer.SampleRate);

    private static float[] Render(SoftwareMixer mixer, int frames)
    {
        // Two floats a frame, left then right: frame f is at 2f and 2f + 1.
        var buffer = new float[frames * 2];
        mixer.Render(buffer);
        return buffer;
    }

    [Theory]
    [InlineData(0f, 0.5f, 0.5f)]
    [InlineData(-1f, 0.5f, 0f)]
    [InlineData(1f, 0f, 0.5f)]
    [InlineData(-0.5f, 0.5f, 0.25f)]
    public void A_voice_is_heard_at_its_volume_panned_between_left_and_right(float pan, float left, float right)
    {
        var mixer = new SoftwareMixer();
        var voice = mixer.CreateVoice(Constant(0.5f, 1000));
        voice.Pan = pan;
        voice.Play(1f, 1f);
        var mix = Render(mixer, 100);
        // Frame 50. Panning lowers the far side and leaves the near one whole: at -0.5 the left
        // stays 0.5 and the right is 0.5 × 0.5 = 0.25.
        Assert.Equal(left, mix[100], 2);
        Assert.Equal(right, mix[101], 2);
    }

    [Fact]
    public void A_one_shot_ends_after_its_samples_over_the_pitch_and_a_loop_runs_on_across_its_end_without_a_jump()
    {
        var mixer = new SoftwareMixer();
        var once = mixer.CreateVoice(Constant(0.2f, 1000));
        once.Play(1f, 2f);
        // At pitch 2 the 1000 samples last 500 frames: still playing after 499, over by 501.
        Render(mixer, 499);
        Assert.True(once.IsPlaying);
        Render(mixer, 2);
        Assert.False(once.IsPlaying);

        var ramp = Ramp(1000);
        var loop = mixer.CreateVoice(ramp);
        loop.Loop = true;
        loop.Play(1f, 1f);
        var mix = Render(mixer, 2500);
        Assert.True(loop.IsPlaying);
        // Sample 1000 of the mix is the clip's first again, sample 1999 its last.
        Assert.Equal(ramp.Samples[0] / 32768f, mix[2 * 1000], 3);
        Assert.Equal(ramp.Samples[999] / 32768f, mix[2 * 1999], 3);
        Assert.Equal(ramp.Samples[1] / 32768f, mix[2 * 2001], 3);
    }

    [Fact]
    public void A_held_group_stands_still_and_silent_and_goes_on_from_where_it_was_while_its_gain_applies_at_once()
    {
        var mixer = new SoftwareMixer();
        var master = new AudioMixerGroup("Master");
        var race = new AudioMixerGroup("Race", master);
        var music = new AudioMixerGroup("Music", master);
        var effect = mixer.CreateVoice(Constant(0.3f, 300));
        effect.Group = race;
        var tune = mixer.CreateVoice(Constant(0.3f, 100_000));
        tune.Group = music;
        effect.Play(1f, 1f);
        tune.Play(1f, 1f);
        // Leaves 100 of the effect's 300 samples. The hold lasts 2010 frames, far more than that,
        // so an effect that ran on silently would have ended.
        Render(mixer, 200);

        race.Held = true;
        music.Gain = 0.5f;
        Render(mixer, 2000);
        var mix = Render(mixer, 10);
        Assert.True(effect.IsPlaying);
        // The tune alone, 0.3 × 0.5; the effect would add to it if it were heard.
        Assert.Equal(0.15f, mix[0], 2);

        race.Held = false;
        Render(mixer, 99);
        Assert.True(effect.IsPlaying);
        Render(mixer, 2);
        Assert.False(effect.IsPlaying);
    }

    [Fact]
    public void Any_number_of_loud_voices_at_once_stay_under_the_ceiling_and_the_limiter_lets_go_after()
    {
        var mixer = new SoftwareMixer();
        // Together 40 × 0.9 = 36 before limiting. All of them end with the 4410 frames rendered
        // next, so the limiter has nothing loud left to hold down afterwards.
        var voices = Enumerable.Range(0, 40).Select(_ => mixer.CreateVoice(Constant(0.9f, 4410))).ToList();
        foreach (var v in voices) v.Play(1f, 1f);
        var loud = Render(mixer, 4410);
        Assert.All(loud, s => Assert.InRange(s, -SoftwareMixer.Ceiling, SoftwareMixer.Ceiling));
        Assert.True(mixer.LowestLimiterGain < 0.05f);

        var quiet = mixer.CreateVoice(Constant(0.2f, 44100));
        quiet.Play(1f, 1f);
        var after = Render(mixer, 44100);
        Assert.Equal(0.2f, after[^2], 2);
    }

    [Fact]
    public void A_source_routes_its_group_pan_and_loop_to_its_voice_and_a_silenced_scene_starts_nothing()
    {
        using var scene = new Scene { RethrowErrors = true };
        var mixer = new SoftwareMixer { Plays = new List<MixedPlay>() };
        scene.Audio = mixer;
        var loop = new HeadlessLoop(scene);
        var group = new AudioMixerGroup("Music");
        var go = new GameObject("Speaker");
        var source = go.AddComponent<AudioSource>();
        source.Clip = Constant(0.5f, 100);
        source.Loop = true;
        source.Pan = 1f;
        source.OutputAudioMixerGroup = group;
        scene.Add(go);
        loop.Frame();

        scene.AudioSilenced = true;
        source.Play();
        Assert.False(source.IsPlaying);
        Assert.Empty(mixer.Plays);

        scene.AudioSilenced = false;
        source.Play();
        var mix = Render(mixer, 1000);
        Assert.Equal("Music", Assert.Single(mixer.Plays).Group);
        // Frame 900 of a clip of 100 samples, so sound here needs the loop to have reached the
        // voice; silence on the left and 0.5 on the right need the pan.
        Assert.Equal(0f, mix[1800]);
        Assert.Equal(0.5f, mix[1801], 2);

        scene.AudioSilenced = true;
        // Silencing also stops a loop already running, by the end of the next frame.
        loop.Frame();
        Assert.False(source.IsPlaying);
    }
}
