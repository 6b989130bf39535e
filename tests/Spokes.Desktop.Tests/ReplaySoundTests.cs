using Spokes.Game;
using Spokes.Platform;

namespace Spokes.Desktop.Tests;

/// <summary>
/// A replay in the window runs its earlier races unseen, 240 game frames to a drawn one, while
/// the sound device plays on in real time: here the mix is rendered a sixtieth of a second per
/// drawn frame, as the device would hear it.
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
        // Unheard, the unseen part adds nothing, and the press is followed by the race shown, no louder than one jingle.
        Assert.Equal(0f, silenced.UnseenPeak);
        Assert.InRange(silenced.PressPeak, 0.02f, jingle);
        Assert.DoesNotContain(silenced.Plays, p => p.Clip == "Lose" && p.Frame < silenced.ShownAt);
        // Heard, the two earlier losses sound within a few drawn frames of each other: the burst this keeps away.
        Assert.True(loud.UnseenPeak > jingle * 1.2f, $"unseen peak {loud.UnseenPeak:0.000} against one jingle's {jingle:0.000}");
    }

    /// <summary>
    /// The loudest sample of the unseen part, of it with the first two seconds shown, and of the
    /// two seconds from the first loss jingle on; the mix frame the race shown begins at.
    /// </summary>
    private sealed record Heard(float UnseenPeak, float PressPeak, float JinglePeak, long ShownAt, List<MixedPlay> Plays);

    /// <summary>Plays a script as the window does; a replay's earlier races unseen, heard or not.</summary>
    private static Heard Watch(string[] flags, bool silence)
    {
        var options = HostOptions.Parse(flags, out var error)!;
        Assert.Null(error);
        var script = ScriptRunner.Load(options, TextWriter.Null, out var header)!;
        using var session = new GameSession(ScriptRunner.SessionOptions(options, header, seedless: null, StoredSettings.InMemory()));
        var mixer = new SoftwareMixer { Plays = new List<MixedPlay>() };
        session.Scene.Audio = mixer;
        var recording = new MixRecording(mixer);
        using var driver = new ScriptDriver(session, TextWriter.Null, script);
        var frames = new FrameDriver(session, driver);
        var watch = header is null ? null : new ReplayWatch(header);
        int unseenFrames = -1;
        // The window's loop, one game frame a display frame as for any script.
        while (true)
        {
            if (silence) watch?.BeforeFrame(session.Scene);
            if (!frames.Begin()) break;
            bool unseen = watch?.Unseen(session.Scene) ?? false;
            frames.End();
            if (unseen) continue;
            if ((watch?.Watching ?? true) && unseenFrames < 0) unseenFrames = recording.Frames;
            recording.Render(frames.FrameSeconds);
        }
        for (int i = 0; i < 120; i++) recording.Render(frames.FrameSeconds);
        int shown = Math.Max(0, unseenFrames);
        int lose = (int)(mixer.Plays.FirstOrDefault(p => p.Clip == "Lose").Frame);
        return new Heard(recording.Peak(0, shown), recording.Peak(0, shown + 2 * SoftwareMixer.SampleRate),
            recording.Peak(lose, lose + 2 * SoftwareMixer.SampleRate), shown, mixer.Plays);
    }
}
