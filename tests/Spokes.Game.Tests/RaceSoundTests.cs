using System.Numerics;
using Spokes.Game;
using Spokes.Platform;

namespace Spokes.Game.Tests;

/// <summary>
/// What a player hears, rendered sample for sample by the game's own mixer on the virtual clock:
/// a scripted session through the real interface, from the menu to a won race.
/// </summary>
public sealed class RaceSoundTests
{
    private const int FrameSamples = SoftwareMixer.SampleRate / 60;

    private static readonly Vector2[] Arc =
        [new(0.1f, 0.5f), new(0.2f, 0.7f), new(0.35f, 0.85f), new(0.5f, 0.9f), new(0.65f, 0.85f), new(0.8f, 0.7f), new(0.9f, 0.5f)];

    /// <summary>A session whose every frame is mixed into a recording.</summary>
    internal sealed class Heard : IDisposable
    {
        public Heard(int level, int seed = 1, StoredSettings? settings = null)
        {
            Session = new GameSession(new GameSessionOptions { LevelIndex = level, Seed = seed, RethrowErrors = true, NoAdverts = true, Settings = settings });
            Mixer = new SoftwareMixer { Plays = new List<MixedPlay>() };
            Session.Scene.Audio = Mixer;
            Recording = new MixRecording(Mixer);
        }

        public GameSession Session { get; }
        public SoftwareMixer Mixer { get; }
        public MixRecording Recording { get; }
        public List<MixedPlay> Plays => Mixer.Plays!;

        public void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                Session.Frame();
                Recording.Render(1f / 60f);
            }
        }

        public bool Until(Func<GameSession, bool> done, int maxFrames)
        {
            for (int i = 0; i < maxFrames; i++)
            {
                if (done(Session)) return true;
                Frames(1);
            }
            return done(Session);
        }

        /// <summary>Presses <paramref name="button"/> and returns the mix frame it was asked at.</summary>
        public long Press(string button)
        {
            long at = Mixer.RenderedFrames;
            Assert.Equal(PressResult.Pressed, Session.Press(button));
            Frames(3);
            return at;
        }

        public List<MixedPlay> Of(string clip, long from = 0, long to = long.MaxValue) =>
            Plays.Where(p => p.Clip == clip && p.Frame >= from && p.Frame < to).ToList();

        public void Dispose() => Session.Dispose();
    }

    [Fact]
    public void A_scripted_race_sounds_every_press_the_countdown_its_strikes_the_win_and_music_under_it_all_without_clipping()
    {
        using var heard = new Heard(level: 0);
        Assert.True(heard.Until(s => s.LastState == State.Menu, 120));
        heard.Frames(30);
        var presses = new List<long> { heard.Press("Settings") };
        heard.Frames(20);
        presses.Add(heard.Press("Settings"));
        heard.Frames(20);
        presses.Add(heard.Press("Play"));
        Assert.True(heard.Until(s => s.State == State.Start && !s.FingerBusy, 300));
        long countdown = heard.Mixer.RenderedFrames;
        heard.Session.Stroke(Arc);
        Assert.True(heard.Until(s => s.State == State.Play, 600));
        long raceStart = heard.Mixer.RenderedFrames;
        Assert.True(heard.Until(s => s.State != State.Play, 60 * 60), $"the race did not end ({heard.Session.State})");
        Assert.Equal(State.Finish, heard.Session.State);
        long raceEnd = heard.Mixer.RenderedFrames;
        // Under the win jingle the music ducks, and the calm loop comes back in over the race's.
        var music = heard.Session.Refs.Audio.MusicPlayer;
        heard.Frames(30);
        Assert.InRange(music.Duck, 0.29f, 0.31f);
        Assert.InRange(music.RaceFade, 0.6f, 0.7f);
        heard.Frames(60 * 3 - 30);
        Assert.Equal((1f, 0f), (music.Duck, music.RaceFade));

        // A click for each button press, within the frames its tap takes; the panel's own sounds with the first two.
        foreach (var at in presses) Assert.Single(heard.Of(SoundBank.Click.Name, at, at + 3 * FrameSamples));
        Assert.Single(heard.Of(SoundBank.PanelOpen.Name));
        Assert.Single(heard.Of(SoundBank.PanelClose.Name));

        // Three beats a second apart, then "go" as the race starts.
        var beats = heard.Of(SoundBank.Beat.Name, countdown, raceStart);
        Assert.Equal(3, beats.Count);
        for (int i = 1; i < beats.Count; i++) Assert.InRange(beats[i].Frame - beats[i - 1].Frame, SoftwareMixer.SampleRate * 0.9, SoftwareMixer.SampleRate * 1.1);
        var go = Assert.Single(heard.Of(SoundBank.Go.Name));
        Assert.InRange(go.Frame - beats[^1].Frame, SoftwareMixer.SampleRate * 0.9, SoftwareMixer.SampleRate * 1.1);

        // At least one strike in every second of the race once the climber has dropped onto the ground.
        int seconds = (int)((raceEnd - raceStart) / SoftwareMixer.SampleRate);
        Assert.True(seconds >= 5, $"a race of {seconds} s shows little");
        if (Environment.GetEnvironmentVariable("SPOKES_SOUND_DUMP") is string dump)
        {
            using (var f = File.Create(dump)) heard.Recording.WriteWav(f);
            foreach (var p in heard.Plays) Console.WriteLine($"{p.Frame / (float)SoftwareMixer.SampleRate:0.000} {p.Clip} {p.Volume:0.00} {p.Group}");
        }
        for (int s = 1; s < seconds; s++)
        {
            long from = raceStart + s * (long)SoftwareMixer.SampleRate;
            Assert.True(heard.Of(SoundBank.Strike.Name, from, from + SoftwareMixer.SampleRate).Count >= 1, $"no strike in second {s} of the race");
        }

        // The win jingle and the confetti layer at the finish; the race loop under the race, the calm one after.
        Assert.Single(heard.Of("Win", raceEnd - FrameSamples));
        Assert.Single(heard.Of(SoundBank.Cheer.Name, raceEnd - FrameSamples));
        Assert.NotEmpty(heard.Of(MusicSequencer.MenuLoop.Name, 0, presses[0]));
        Assert.NotEmpty(heard.Of(MusicSequencer.RaceLoop.Name, presses[2], raceStart));

        // Music under it all: no half second of the whole session is silent.
        var rec = heard.Recording;
        for (int f = 0; f + SoftwareMixer.SampleRate / 2 <= rec.Frames; f += SoftwareMixer.SampleRate / 2)
            Assert.True(rec.Rms(f, f + SoftwareMixer.SampleRate / 2) > 0.004f, $"silence at {f / (float)SoftwareMixer.SampleRate:0.0} s");
        Assert.InRange(rec.Peak(), 0.05f, SoftwareMixer.Ceiling);
    }

    [Fact]
    public void The_rivals_sounds_are_quieter_than_the_players_and_panned_to_its_side_of_the_screen()
    {
        using var heard = new Heard(level: 4, seed: 3);
        Assert.True(heard.Until(s => s.LastState == State.Menu, 120));
        heard.Session.StartRace(Arc);
        var player = new List<MixedPlay>();
        var rival = new List<(MixedPlay Play, float Side)>();
        var camera = CameraScr.Instance!.Camera!.Transform;
        int seen = 0;
        for (int frame = 0; frame < 60 * 20 && heard.Session.State == State.Play; frame++)
        {
            heard.Frames(1);
            for (; seen < heard.Plays.Count; seen++)
            {
                var p = heard.Plays[seen];
                if (p.Clip != SoundBank.Strike.Name) continue;
                if (p.Pan == 0f) player.Add(p);
                else rival.Add((p, heard.Session.RivalPosition!.Value.X - camera.Position.X));
            }
        }
        Assert.True(player.Count > 10 && rival.Count > 10, $"{player.Count} strikes of the player's, {rival.Count} of the rival's");
        Assert.True(rival.Average(r => r.Play.Volume) < 0.7f * player.Average(p => p.Volume));
        // Left of the camera's centre is heard on the left, right on the right.
        Assert.All(rival.Where(r => MathF.Abs(r.Side) > 0.5f), r => Assert.Equal(MathF.Sign(r.Side), MathF.Sign(r.Play.Pan)));
        Assert.All(rival, r => Assert.InRange(r.Play.Pan, -0.8f, 0.8f));
    }

    [Fact]
    public void The_keys_ring_ticks_as_it_moves_and_its_press_clicks()
    {
        using var heard = new Heard(level: 0);
        Assert.True(heard.Until(s => s.LastState == State.Menu, 120));
        heard.Frames(10);
        for (int i = 0; i < 3; i++)
        {
            heard.Session.Key(UiKey.Next);
            heard.Frames(2);
        }
        Assert.Equal(3, heard.Of(SoundBank.Hover.Name).Count);
        Assert.Empty(heard.Of(SoundBank.Click.Name));
        heard.Session.Key(UiKey.Submit);
        heard.Frames(5);
        Assert.Single(heard.Of(SoundBank.Click.Name));
    }

    [Fact]
    public void A_silenced_scene_starts_no_sound_and_music_comes_back_when_it_is_heard_again()
    {
        using var heard = new Heard(level: 3);
        heard.Session.Scene.AudioSilenced = true;
        Assert.True(heard.Until(s => s.State == State.Menu, 120));
        heard.Session.StartRace(Arc);
        heard.Session.Place(new Vector2(0, -600));
        Assert.True(heard.Until(s => s.State == State.Retry, 300));
        heard.Frames(120);
        Assert.Empty(heard.Plays);
        Assert.Equal(0f, heard.Recording.Peak());

        heard.Session.Scene.AudioSilenced = false;
        heard.Frames(60);
        Assert.NotEmpty(heard.Of(MusicSequencer.RaceLoop.Name));
    }
}
