/*
 * Checks how AudioManager picks an entry by name, varies its volume and pitch, gives each entry a
 * source, and stays the only manager. Tests build one with Manager, call Play, and read the
 * entry's source or the silent backend's list of played clips. Random draws come from the shared
 * Rng, which is seeded where the values matter. AudioManager.instance and Log.Sink are static, so
 * Dispose resets both.
 */
using Spokes.Game;
using Spokes.Platform;

namespace Spokes.Game.Tests;

public sealed class AudioManagerTests : IDisposable
{
    private readonly Scene _scene = new() { RethrowErrors = true };
    private readonly SilentAudioBackend _backend = new();
    private readonly List<string> _warnings = new();
    private readonly Action<LogLevel, string> _oldSink = Log.Sink;

    public AudioManagerTests()
    {
        // The silent backend records each play in Played, which lets the tests count and order
        // sounds without a device.
        _scene.Audio = _backend;
        Log.Sink = (level, line) =>
        {
            if (level == LogLevel.Warning) _warnings.Add(line);
        };
    }

    public void Dispose()
    {
        Log.Sink = _oldSink;
        _scene.Dispose();
        // Were the old manager left here, the next test's manager could take itself for a second
        // one and destroy its own object.
        AudioManager.instance = null;
    }

    /// <summary>
    /// The clip is 4410 samples at 44100 Hz, a tenth of a second of silence. With both variances at
    /// 0 a play uses the volume and pitch exactly as given.
    /// </summary>
    private static Sound Entry(string name, string clip, float volume = 1f, float volumeVariance = 0f, float pitch = 1f, float pitchVariance = 0f) => new()
    {
        name = name,
        clip = new AudioClip(clip, new short[4410], 44100),
        volume = volume,
        volumeVariance = volumeVariance,
        pitch = pitch,
        pitchVariance = pitchVariance,
    };

    private AudioManager Manager(params Sound[] sounds)
    {
        var go = new GameObject("AudioManager");
        var manager = go.AddComponent<AudioManager>();
        // Entries and mixer group are set before the object joins the scene, so they are in place
        // when the sources are set up from them.
        manager.sounds = sounds;
        manager.mixerGroup = new AudioMixerGroup("Master");
        _scene.Add(go);
        return manager;
    }

    [Theory]
    [InlineData(0.5f, 0f, 1f, 0f, 0.5f, 0.5f, 1f, 1f)]
    [InlineData(0.5f, 0.2f, 1f, 0.1f, 0.45f, 0.55f, 0.95f, 1.05f)]
    [InlineData(0.8f, 1f, -2f, 1f, 0.4f, 1f, -3f, -1f)]
    public void Each_play_draws_volume_and_pitch_within_half_the_variance_either_side(
        float volume, float volumeVariance, float pitch, float pitchVariance, float minV, float maxV, float minP, float maxP)
    {
        // A fixed seed makes the 400 draws the same in every run, so the coverage checks below
        // cannot fail by chance.
        Rng.Seed(7);
        var manager = Manager(Entry("Win", "win", volume, volumeVariance, pitch, pitchVariance));
        var source = manager.sounds[0].source!;
        float lowV = float.MaxValue, highV = float.MinValue, lowP = float.MaxValue, highP = float.MinValue;
        for (int i = 0; i < 400; i++)
        {
            manager.Play("Win");
            // The variance is a share of the base value, half to each side: 0.5 with 0.2 gives 0.5
            // × (1 ± 0.1), or 0.45 to 0.55. In the third row 0.8 × 1.5 would be 1.2, and the
            // volume stops at 1; the negative pitch runs from -3 to -1.
            Assert.InRange(source.Volume, minV - 1e-5f, maxV + 1e-5f);
            Assert.InRange(source.Pitch, minP - 1e-5f, maxP + 1e-5f);
            lowV = MathF.Min(lowV, source.Volume);
            highV = MathF.Max(highV, source.Volume);
            lowP = MathF.Min(lowP, source.Pitch);
            highP = MathF.Max(highP, source.Pitch);
        }
        // The draws cover the range, not a narrower band inside it.
        Assert.InRange(lowV, minV - 1e-5f, minV + (maxV - minV) * 0.05f + 1e-5f);
        // The highest draw must come within 5% of the range's width from the top. With no variance
        // the width is 0 and only the rounding allowance is left.
        Assert.InRange(highV, maxV - (maxV - minV) * 0.05f - 1e-5f, maxV + 1e-5f);
        Assert.InRange(lowP, minP - 1e-5f, minP + (maxP - minP) * 0.05f + 1e-5f);
        Assert.InRange(highP, maxP - (maxP - minP) * 0.05f - 1e-5f, maxP + 1e-5f);
        Assert.Equal(400, _backend.Played.Count);
    }

    [Fact]
    public void Volume_is_drawn_before_pitch()
    {
        var manager = Manager(Entry("Win", "win", 0.5f, 0.2f, 1f, 0.1f));
        // Seeded after the manager is built, so nothing done while building can use up a draw.
        Rng.Seed(3);
        float rv = Rng.Range(-0.1f, 0.1f);
        float rp = Rng.Range(-0.05f, 0.05f);
        // The same seed again makes Play receive the two numbers just drawn. If it drew pitch
        // first, each number would land on the wrong property and scale.
        Rng.Seed(3);
        manager.Play("Win");
        Assert.Equal(0.5f * (1 + rv), manager.sounds[0].source!.Volume, 6);
        Assert.Equal(1f * (1 + rp), manager.sounds[0].source!.Pitch, 6);
    }

    [Fact]
    public void Every_entry_gets_a_source_of_its_own_set_up_from_it()
    {
        var win = Entry("Win", "win");
        var lose = Entry("Lose", "lose");
        lose.loop = true;
        var manager = Manager(win, lose);
        Assert.NotSame(win.source, lose.source);
        Assert.Same(win.clip, win.source!.Clip);
        Assert.Same(lose.clip, lose.source!.Clip);
        Assert.False(win.source.Loop);
        Assert.True(lose.source.Loop);
        Assert.Same(manager.mixerGroup, win.source.OutputAudioMixerGroup);
        // The sources are components on the manager's own object, so they belong to it and not to
        // the entry.
        Assert.Same(manager.GameObject, win.source.GameObject);
    }

    [Fact]
    public void Different_sounds_overlap_and_a_sounding_one_restarts()
    {
        var manager = Manager(Entry("Win", "win"), Entry("Lose", "lose"));
        manager.Play("Win");
        manager.Play("Lose");
        manager.Play("Win");
        Assert.True(manager.sounds[0].source!.IsPlaying);
        Assert.True(manager.sounds[1].source!.IsPlaying);
        // The backend lists the second "win" as a play of its own, though it restarts a source
        // that was already sounding.
        Assert.Equal(new[] { "win", "lose", "win" }, _backend.Played.Select(p => p.Clip));
    }

    [Theory]
    [InlineData("Win", "first")]
    [InlineData("win", null)]
    [InlineData("Lose", null)]
    [InlineData("", null)]
    public void Play_takes_the_first_entry_of_exactly_that_name_and_warns_once_when_there_is_none(string name, string? expectedClip)
    {
        // Two entries share a name to show that the first one wins, and the third differs only in
        // case. "win" therefore matches none of them and must give a warning.
        var manager = Manager(Entry("Win", "first"), Entry("Win", "second"), Entry("WIN", "shouted"));
        manager.Play(name);
        if (expectedClip is null)
        {
            Assert.Empty(_backend.Played);
            Assert.Single(_warnings);
            Assert.Contains(name, _warnings[0], StringComparison.Ordinal);
        }
        else
        {
            Assert.Equal(expectedClip, Assert.Single(_backend.Played).Clip);
            Assert.Empty(_warnings);
        }
    }

    [Fact]
    public void A_second_manager_destroys_its_own_object_and_the_first_keeps_the_shared_sounds()
    {
        var sounds = new[] { Entry("Win", "win") };
        var first = Manager(sounds);
        var firstSource = sounds[0].source;
        // Both managers get the same entries, so a second one that set itself up before giving way
        // would overwrite the first one's sources.
        var second = Manager(sounds);
        Assert.Same(first, AudioManager.instance);
        Assert.Same(firstSource, sounds[0].source);

        // Destruction is carried out at the end of the frame. The second manager's end must not
        // clear the shared instance, which still belongs to the first.
        _scene.EndFrame();
        Assert.True(second.GameObject.IsDestroyed);
        Assert.False(first.GameObject.IsDestroyed);
        Assert.Same(first, AudioManager.instance);
        AudioManager.instance!.Play("Win");
        Assert.True(sounds[0].source!.IsPlaying);
    }

    [Fact]
    public void A_manager_made_after_the_first_was_destroyed_takes_over()
    {
        var first = Manager(Entry("Win", "win"));
        _scene.Destroy(first.GameObject);
        // The first manager has to be really gone before the next is made, or the newcomer would
        // give way to it.
        _scene.EndFrame();
        var second = Manager(Entry("Win", "win"));
        Assert.Same(second, AudioManager.instance);
        Assert.False(second.GameObject.IsDestroyed);
    }

    [Fact]
    public void A_copied_manager_does_not_share_its_entries_or_sources_with_the_original()
    {
        var template = new GameObject("AudioManager");
        // The template itself is never added to the scene; only the copies made from it are live
        // managers.
        template.AddComponent<AudioManager>().sounds = new[] { Entry("Win", "win") };
        var original = _scene.Instantiate(template).GetComponent<AudioManager>()!;
        // Removed before the second copy is made, so that copy becomes the manager and gets
        // sources instead of destroying itself.
        _scene.Destroy(original.GameObject);
        _scene.EndFrame();
        var copy = _scene.Instantiate(template).GetComponent<AudioManager>()!;
        Assert.NotSame(original.sounds[0], copy.sounds[0]);
        Assert.Same(copy.GameObject, copy.sounds[0].source!.GameObject);
        // Only the entries are copied. The clip with its samples is shared between them.
        Assert.Same(original.sounds[0].clip, copy.sounds[0].clip);
    }

    [Fact]
    public void The_game_scene_has_a_manager_with_Win_and_Lose_clips_it_made_itself()
    {
        var refs = AudioBuilder.Build(_scene);
        Assert.Same(refs.Manager, AudioManager.instance);
        foreach (var name in new[] { "Win", "Lose" })
        {
            var entry = Array.Find(refs.Manager.sounds, s => s.name == name)!;
            Assert.NotNull(entry);
            Assert.InRange(entry.clip!.Length, 0.5f, 2f);
            // Looks for at least one sample well above silence. The cast comes first because
            // Math.Abs on the lowest short value throws.
            Assert.Contains(entry.clip.Samples, s => Math.Abs((int)s) > 3000);
            // The jingles play in the race's group, under the effects, under the master that mute silences.
            Assert.Same(refs.Race, entry.source!.OutputAudioMixerGroup);
            Assert.Same(refs.MixerGroup, refs.Race.Parent!.Parent);
        }
        // Muting the master has to reach the source through two groups below it, bringing the
        // volume heard to 0.
        refs.MixerGroup.Muted = true;
        refs.Manager.Play("Win");
        Assert.Equal(0f, refs.Manager.sounds[0].source!.EffectiveVolume);
    }
}
