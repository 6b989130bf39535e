/*
 * Checks that volumes and mute reach the mixer, carry over into a later session, and fall back to
 * defaults when the stored text is bad. Start opens a GameSession on settings kept in a temporary
 * directory; xUnit builds a new instance for each test, so tests do not share it. The first
 * session must save before the second opens the same directory.
 */
using Spokes.Game;
using Spokes.Platform;

namespace Spokes.Game.Tests;

/// <summary>The player's music and effects volumes and mute: applied to the mixer's groups and kept across a restart.</summary>
public sealed class AudioVolumesTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("spokes-volumes-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private GameSession Start() =>
        new(new GameSessionOptions { LevelIndex = 0, Seed = 1, RethrowErrors = true, NoAdverts = true, Settings = StoredSettings.Open(_dir) });

    [Fact]
    public void Volumes_and_mute_set_in_one_run_are_heard_and_shown_in_the_next()
    {
        using (var first = Start())
        {
            var audio = first.Refs.Audio;
            first.Frames(5);
            Assert.Equal((70, 80, false), (audio.Volumes.MusicVolume, audio.Volumes.EffectsVolume, audio.Volumes.Muted));
            audio.Volumes.SetMusicVolume(35);
            audio.Volumes.SetEffectsVolume(150);
            // A level of 35 gives a gain of 0.35 × 0.35 = 0.1225, the square of the fraction,
            // while the 150 asked for effects is held to 100 and so to a gain of 1.
            Assert.Equal(0.35f * 0.35f, audio.Music.Volume, 4);
            Assert.Equal(1f, audio.Effects.Volume);
            // Mute through the interface, as the player does: open the settings, press the speaker.
            first.Press("Settings");
            first.Frames(30);
            first.Press("Mute");
            first.Frames(5);
            Assert.True(audio.MixerGroup.Muted);
            Assert.True(first.Scene.Settings.Save());
        }

        using var second = Start();
        second.Frames(5);
        var again = second.Refs.Audio;
        Assert.Equal((35, 100, true), (again.Volumes.MusicVolume, again.Volumes.EffectsVolume, again.Volumes.Muted));
        Assert.True(again.MixerGroup.Muted);
        Assert.True(second.Refs.Ui.MuteButton.State);
        Assert.Equal(0f, again.Manager.SourceOf(SoundNames.MenuMusic)!.EffectiveVolume);
    }

    [Theory]
    [InlineData("MusicVolume=loud\nEffectsVolume=30\nMute=1\n", 70, 30, true)]
    [InlineData("MusicVolume=101\nEffectsVolume=-4\nMute=2\n", 70, 80, false)]
    [InlineData("EffectsVolume=0\n", 70, 0, false)]
    public void A_damaged_value_takes_its_default_and_leaves_the_rest(string file, int music, int effects, bool muted)
    {
        // Each key is judged alone: text that is no number, 101, -4 and a Mute of 2 give the
        // default, while 0 is in range and stays 0. A stored value out of range is dropped, not
        // clamped as the setter does with 150.
        File.WriteAllText(Path.Combine(_dir, StoredSettings.FileName), "Level=0\n" + file);
        using var session = Start();
        var volumes = session.Refs.Audio.Volumes;
        Assert.Equal((music, effects, muted), (volumes.MusicVolume, volumes.EffectsVolume, volumes.Muted));
    }
}
