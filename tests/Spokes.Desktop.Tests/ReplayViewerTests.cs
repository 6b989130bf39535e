/*
 * Plays games headlessly to record races, then opens the last recorded replay in a ReplayViewer
 * and checks both the viewer and the game it came from. PlayLevels drives a GameSession with a
 * simple automatic player and hands back the session with its ReplayRecorder, whose LastReplay
 * text feeds the viewer tests. The viewer has its own scene, so its state is read inside
 * Scene.Enter, while the session's clock, state and position must stay put. A last test gives the
 * viewer texts it has to refuse.
 */
using System.Numerics;
using Spokes.Game;
using Spokes.Game.Tests;
using Spokes.Platform;

namespace Spokes.Desktop.Tests;

/// <summary>The Replay button's replay plays in the same process, in a scene of its own, from the race itself.</summary>
[Collection(RunsAlone.Name)]
public sealed class ReplayViewerTests
{
    /// <summary>
    /// Seven points on a level line, x from 0.4 to 0.7 in steps of 0.05: drawn only when the
    /// climber reports its arms worn away.
    /// </summary>
    private static readonly Vector2[] ShortLine = [new(0.4f, 0.5f), new(0.45f, 0.5f), new(0.5f, 0.5f), new(0.55f, 0.5f), new(0.6f, 0.5f), new(0.65f, 0.5f), new(0.7f, 0.5f)];

    /// <summary>A player's session of <paramref name="levels"/> levels (retrying what is lost), with every race recorded.</summary>
    internal static (GameSession Session, ReplayRecorder Recorder) PlayLevels(int levels, int seed)
    {
        var session = new GameSession(new GameSessionOptions { LevelIndex = 0, Seed = seed, NoAdverts = true, RethrowErrors = true });
        var recorder = new ReplayRecorder(session.Scene, session.Refs, dataDirectory: null);
        // The arc is text, "x,y" pairs parted by blanks. The invariant culture keeps 0.35 a
        // fraction on a machine whose decimal mark is a comma.
        var arc = HeadlessScript.Arc.Split(' ').Select(p => p.Split(',')).Select(xy => new Vector2(float.Parse(xy[0], System.Globalization.CultureInfo.InvariantCulture), float.Parse(xy[1], System.Globalization.CultureInfo.InvariantCulture))).ToArray();
        int won = 0;
        var state = session.State;
        int since = 0;
        for (int frame = 0; frame < 200_000 && won < levels; frame++)
        {
            // Counts the frames spent in one state, back to 0 on a change, so the test for 10
            // below is met once per stay and each screen gets a single action. The redraw in Play
            // comes round at 29, 59, 89 and so on.
            since = session.State == state ? since + 1 : 0;
            state = session.State;
            // Told its arms wore away (a cave's roof cuts the long arc away, from level 10), a player draws a short line.
            if (!session.FingerBusy && session.State == State.Play && since % 30 == 29 && session.Refs.Climber.ArmsWornAway)
                session.Stroke(ShortLine);
            // As a player does: a moment in each screen before the finger moves.
            if (!session.FingerBusy && since == 10)
            {
                switch (session.State)
                {
                    case State.Menu:
                        session.Press("Play");
                        break;
                    case State.Start:
                    case State.Retry:
                        session.Stroke(arc);
                        break;
                    case State.Finish:
                        // After the last win Next is not pressed, so the session stays in Finish
                        // on the level just won: ten wins from level 0 end on index 9.
                        won++;
                        if (won < levels) session.Press("Next");
                        break;
                    case State.Lost:
                        session.Press("Retry");
                        break;
                }
            }
            session.Frame();
        }
        // The loop also ends after 200,000 frames, so a player who gets stuck fails here with the
        // state it was stuck in. The caller disposes both returned objects.
        Assert.True(levels == won, $"won {won} of {levels}; state {session.State} at frame {session.Scene.Clock.FrameCount}, level {session.LevelIndex}, falls {session.Falls}, losses {session.Losses}, strokes {session.Strokes}");
        return (session, recorder);
    }

    /// <summary>
    /// Counts the running processes whose parent is this one, from /proc. Elsewhere than on Linux
    /// it gives 0 both times, and the comparison in the test says nothing.
    /// </summary>
    private static int ChildProcesses()
    {
        if (!OperatingSystem.IsLinux()) return 0;
        var me = Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        int n = 0;
        foreach (var dir in Directory.GetDirectories("/proc"))
        {
            // A directory without a stat file, or a process that ends between the listing and the
            // read, throws here and is simply not counted.
            try
            {
                var stat = File.ReadAllText(Path.Combine(dir, "stat"));
                // "pid (name) state ppid ...": the name may hold blanks, the fields after it do not.
                var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                // For "12 (a b) S 7 ..." the split starts at "S", so fields[0] is the state and
                // fields[1] the parent, 7.
                if (fields[1] == me) n++;
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }
        }
        return n;
    }

    [Fact]
    public void After_a_ten_level_session_the_replay_opens_on_the_last_race_in_this_process_and_leaves_the_game_as_it_was()
    {
        var (session, recorder) = PlayLevels(10, seed: 21);
        // Disposal runs in reverse order: the recorder goes first, while the session whose scene
        // it was given still exists.
        using var _ = session;
        using var __ = recorder;
        var replay = recorder.LastReplay!;
        var before = (session.Scene.Clock.FrameCount, session.State, session.LevelIndex, session.PlayerPosition);
        int children = ChildProcesses();

        // The block closes the viewer before the session is compared with its snapshot, so the
        // check covers opening, running and disposing it.
        using (var viewer = ReplayViewer.Open(replay, new HostOptions(), audio: null, 540, 960, out var why))
        {
            Assert.True(viewer is not null, why);
            // The race, not its menu: the climber is set to go on the last level played.
            using (viewer.Scene.Enter())
            {
                Assert.Equal(9, viewer.Scene.Find<LevelsManagerScr>()!.CurrentLevelIndex);
                Assert.Contains(Main.Instance!.State, new[] { State.PrePlay, State.Play });
            }
            Assert.Equal(0f, viewer.Progress);
            viewer.Run(600);
            Assert.InRange(viewer.Progress, 0.01f, 1f);
            Assert.Equal(children, ChildProcesses());
        }
        Assert.Equal(before, (session.Scene.Clock.FrameCount, session.State, session.LevelIndex, session.PlayerPosition));
        // The game goes on from there as if nothing had been shown.
        session.Frames(5);
        Assert.Equal(before.FrameCount + 5, session.Scene.Clock.FrameCount);
    }

    [Fact]
    public void The_replay_runs_at_one_two_or_four_times_pauses_and_holds_its_last_frame()
    {
        var (session, recorder) = PlayLevels(1, seed: 3);
        using var _ = session;
        using var __ = recorder;
        using var viewer = ReplayViewer.Open(recorder.LastReplay!, new HostOptions(), audio: null, 540, 960, out var why)!;
        Assert.NotNull(viewer);
        int frame = viewer.Scene.Clock.FrameCount;
        // At normal speed three steps add 3 frames; at four times, three more add 12, hence 15 in
        // all. Paused, they add none.
        viewer.Run(3);
        Assert.Equal(frame + 3, viewer.Scene.Clock.FrameCount);
        viewer.SetSpeed(4);
        viewer.Run(3);
        Assert.Equal(frame + 15, viewer.Scene.Clock.FrameCount);
        // Three is not a speed on offer: the call leaves the speed at 4.
        viewer.SetSpeed(3);
        Assert.Equal(4, viewer.Speed);
        viewer.TogglePause();
        viewer.Run(3);
        Assert.Equal(frame + 15, viewer.Scene.Clock.FrameCount);
        viewer.TogglePause();
        // Far more steps than the race needs: the replay stops by itself at its end, and further
        // steps leave the clock where it is.
        viewer.Run(100_000);
        Assert.True(viewer.Ended);
        Assert.Equal(1f, viewer.Progress);
        int last = viewer.Scene.Clock.FrameCount;
        viewer.Run(10);
        Assert.Equal(last, viewer.Scene.Clock.FrameCount);
        using (viewer.Scene.Enter()) Assert.Equal(State.Finish, Main.Instance!.State);
    }

    /// <summary>
    /// In turn: no header at all, a header cut short, and a complete header with a format number
    /// above the supported one. Each must give null and a reason, whose wording is left open here.
    /// </summary>
    [Theory]
    [InlineData("60 press Play\n")]
    [InlineData("# spokes replay 1\n# level 0\n60 press Play\n")]
    [InlineData("# spokes replay 999\n# level 0\n# random 1 2 3 4\n# screen 540 960\n# adverts None\n# race 0\n# check 0\n60 press Play\n")]
    public void A_text_that_is_not_a_playable_replay_opens_nothing_and_says_why(string text)
    {
        Assert.Null(ReplayViewer.Open(text, new HostOptions(), audio: null, 540, 960, out var why));
        Assert.False(string.IsNullOrEmpty(why));
    }
}
