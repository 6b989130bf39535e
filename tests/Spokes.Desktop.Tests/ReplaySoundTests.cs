using Spokes.Game;
using Spokes.Platform;

namespace Spokes.Desktop.Tests;

/// <summary>
/// A replay in the window runs its earlier races unseen, all at once, before the race it shows,
/// while the sound device plays on in real time: here the mix is rendered a sixtieth of a second
/// per drawn frame, as the device would hear it.
/// </summary>
public sealed class ReplaySoundTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("spokes-replay-sound-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void The_replayed_races_unseen_part_is_unheard_so_no_burst_of_jingles_but_the_race_shown_is()
    {
        // Three lost races; the replay of the last one runs the first two unseen.
        var made = HeadlessScript.RunText(_dir, """
            0 press Play
            5 stroke 0.5,0.5
            10 wait Lost timeout 9000
            20 press Retry
            25 press AdClose
            30 wait Retry timeout 600
            40 stroke 0.5,0.5
            50 wait Lost timeout 9000
            60 press Retry
            65 press AdClose
            70 wait Retry timeout 600
            80 stroke 0.5,0.5
            90 wait Lost timeout 9000
            90 end
            """, "--level", "4", "--seed", "3", "--data-dir", Path.Combine(_dir, "data"));
        Assert.Equal(0, made.Code);
        var replay = ReplayStore.List(Path.Combine(_dir, "data"), out _)![^1];

        var silenced = Watch(["--script", replay], silence: true);
        var loud = Watch(["--script", replay], silence: false);
        // One jingle as the game sounds it: the first loss of the races played, over their music and strikes.
        float jingle = Watch(["--script", Path.Combine(_dir, "race.txt"), "--level", "4", "--seed", "3"], silence: true).JinglePeak;
        Assert.InRange(jingle, 0.1f, SoftwareMixer.Ceiling);
        // Unheard, the unseen part starts nothing, and the press is followed by the race shown, no louder than one jingle.
        Assert.DoesNotContain(silenced.UnseenPlays, p => p.Clip == "Lose");
        Assert.InRange(silenced.PressPeak, 0.02f, jingle);
        // Heard, the two earlier losses would sound at once as the race is shown: the burst this keeps away.
        Assert.Equal(2, loud.UnseenPlays.Count(p => p.Clip == "Lose"));
        Assert.True(loud.PressPeak > jingle * 1.2f, $"press peak {loud.PressPeak:0.000} against one jingle's {jingle:0.000}");
    }

    /// <summary>
    /// What the unseen part started, the loudest sample of the first two seconds shown, and of
    /// the two seconds from the first loss jingle on.
    /// </summary>
    private sealed record Heard(List<MixedPlay> UnseenPlays, float PressPeak, float JinglePeak);

    /// <summary>Plays a script as the window does; a replay through the window's viewer, its unseen part heard or not.</summary>
    private static Heard Watch(string[] flags, bool silence)
    {
        var options = HostOptions.Parse(flags, out var error)!;
        Assert.Null(error);
        var script = ScriptRunner.Load(options, TextWriter.Null, out var header)!;
        var mixer = new SoftwareMixer { Plays = new List<MixedPlay>() };
        var recording = new MixRecording(mixer);
        var unseen = new List<MixedPlay>();
        if (header is null)
        {
            using var session = new GameSession(ScriptRunner.SessionOptions(options, header, seedless: null, StoredSettings.InMemory()));
            session.Scene.Audio = mixer;
            using var driver = new ScriptDriver(session, TextWriter.Null, script);
            var frames = new FrameDriver(session, driver);
            while (frames.Frame()) recording.Render(frames.FrameSeconds);
        }
        else
        {
            using var viewer = ReplayViewer.Open(script.Text, options, mixer, 540, 960, silence, out var why);
            Assert.True(viewer is not null, why);
            unseen.AddRange(mixer.Plays);
            // The window's loop at 1x: one game frame a display frame.
            while (!viewer.Ended)
            {
                viewer.Run(1);
                recording.Render(1f / 60f);
            }
        }
        for (int i = 0; i < 120; i++) recording.Render(1f / 60f);
        int lose = (int)(mixer.Plays.FirstOrDefault(p => p.Clip == "Lose").Frame);
        return new Heard(unseen, recording.Peak(0, 2 * SoftwareMixer.SampleRate), recording.Peak(lose, lose + 2 * SoftwareMixer.SampleRate));
    }
}
