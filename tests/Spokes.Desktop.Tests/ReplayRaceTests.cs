/*
 * Follows a replay from recording to being raced against. RecordRace plays a level in a
 * GameSession with a ReplayRecorder attached and returns the ghost track the game kept, which
 * serves as the reference; ReplayStore.Newest then finds the file written to the data directory.
 * ReplayRace.Recover, ChallengeLauncher.Make or a headless run with --race turns that file into a
 * challenge, given the level the player has reached. Progress lives in the stored settings of the
 * same directory, so settings must be closed before another step opens them as the only writer or
 * compares their bytes.
 */
using System.Numerics;
using Spokes.Game;
using Spokes.Platform;

namespace Spokes.Desktop.Tests;

/// <summary>Racing a replay's ghost: the course built again, the recorded run retraced step for step, the progress left alone.</summary>
public sealed class ReplayRaceTests : IDisposable
{
    private static readonly Vector2[] Arc = HeadlessScript.Arc.Split(' ').Select(p => p.Split(',')).Select(p => new Vector2(float.Parse(p[0]), float.Parse(p[1]))).ToArray();
    /// <summary>
    /// Unlike the arc the replays are recorded with, so the racer's own run cannot pass for the
    /// ghost's.
    /// </summary>
    private static readonly Vector2[] Diagonal = [new(0.1f, 0.2f), new(0.3f, 0.4f), new(0.5f, 0.6f), new(0.7f, 0.8f), new(0.9f, 0.9f)];

    private readonly string _dir = Directory.CreateTempSubdirectory("spokes-race-test-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string Data => Path.Combine(_dir, "data");

    /// <summary>Races <paramref name="level"/> once with the arc, keeping its replay in the data directory; the run as the ghost recorded it.</summary>
    private GhostTrack RecordRace(int level, int seed, out CourseCode? course)
    {
        using var session = new GameSession(new GameSessionOptions { LevelIndex = level, Seed = seed, RethrowErrors = true });
        // Attached before the race starts so that the stroke is recorded. It is disposed before
        // the session, and callers look for the replay after both are closed.
        using var recorder = new ReplayRecorder(session.Scene, session.Refs, Data);
        session.StartRace(Arc);
        // At most 7200 frames; a race without a result by then fails here and not in a later
        // comparison.
        Assert.True(session.RunUntil(s => s.Outcome is not null, 60 * 120), "the race came to no result");
        course = session.Refs.Levels.Manager.Course;
        return session.Refs.Ghost.LastAttempt!;
    }

    private void SaveProgress(int level)
    {
        using var settings = StoredSettings.Open(Data);
        settings.SetInt(LevelsManagerScr.LevelKey, level);
        settings.Save();
    }

    [Theory]
    [InlineData(0, 5)]
    [InlineData(4, 3)]
    public void The_ghost_retraces_the_recorded_run_step_for_step_and_the_progress_is_untouched(int level, int seed)
    {
        var recorded = RecordRace(level, seed, out var course);
        SaveProgress(level);
        var settingsFile = Path.Combine(Data, StoredSettings.FileName);
        var progressBefore = File.ReadAllBytes(settingsFile);

        // The level reached equals the replay's own, the lowest progress that still allows it.
        var challenge = ReplayRace.Recover(ReplayStore.Newest(Data, out _)!, level, out var error);
        Assert.Null(error);
        Assert.Equal(level, challenge!.LevelIndex);
        // The course can be null, and then the challenge's seed must be null too.
        Assert.Equal(course?.Seed, challenge.CourseSeed);
        Assert.Equal(recorded.StepCount, challenge.Ghost!.StepCount);
        // Positions are compared exactly, with no tolerance, so a drift in a single step fails.
        for (int i = 0; i < recorded.StepCount; i++) Assert.Equal(recorded.Position(i), challenge.Ghost.Position(i));

        // Raced with another seed and another stroke: the course and the ghost are the replay's.
        using (var settings = StoredSettings.OpenAsOnlyWriter(Data))
        using (var race = new GameSession(new GameSessionOptions { Seed = seed + 100, Settings = settings, Challenge = challenge, Times = TimesTable.Open(Data), RethrowErrors = true }))
        {
            race.WaitFor(State.Menu, 60);
            // The recorded course already stands in the menu, before any stroke, although this
            // session was given another seed.
            Assert.Equal(course, race.Refs.Levels.Manager.Course);
            long playStep = -1;
            // Subscribed before the race starts, because the count of physics steps has to be
            // taken at the moment Play begins.
            race.StateChanged += s =>
            {
                if (s == State.Play) playStep = race.Scene.Clock.PhysicsStepCount;
            };
            race.StartRace(Diagonal);
            var ghost = race.Refs.Ghost;
            int checkedSteps = 0;
            // The frame limit ends the loop if the race gets no result; the outcome check after it
            // then fails.
            while (race.Outcome is null && race.Scene.Clock.FrameCount < 60 * 150)
            {
                race.Frame();
                if (race.State != State.Play) continue;
                // The ghost's step is a zero-based index that stops at the last recorded one. With
                // Play begun at step 1200 and 400 steps recorded, clock step 1210 gives min(10,
                // 400) - 1 = 9, and step 1700 gives min(500, 400) - 1 = 399, where the ghost
                // stays.
                int expected = (int)Math.Min(race.Scene.Clock.PhysicsStepCount - playStep, recorded.StepCount) - 1;
                Assert.Equal(expected, ghost.PlayStep);
                var at = recorded.Position(ghost.PlayStep);
                Assert.Equal(new Vector3(at.X, at.Y, GhostScr.Depth), ghost._ghost!.Transform.Position);
                checkedSteps = ghost.PlayStep;
            }
            Assert.NotNull(race.Outcome);
            // Guards against a loop that passes because it hardly compared anything.
            Assert.True(checkedSteps > 300, $"only {checkedSteps} steps raced");
            Assert.NotEqual("", race.Refs.Challenges.Result.GhostLine);
            Assert.Equal(level, race.LevelIndex);
        }
        // Read after the block has closed the settings, so a write made on closing would show as
        // well.
        Assert.Equal(progressBefore, File.ReadAllBytes(settingsFile));
    }

    [Fact]
    public void A_replay_of_a_level_not_reached_a_newer_or_a_damaged_one_is_refused_with_its_reason()
    {
        RecordRace(4, 3, out _);
        var replay = ReplayStore.Newest(Data, out _)!;
        // Indexes start at 0 and messages count from 1: index 4 reads as level 5, and progress 2
        // as level 3.
        Assert.Null(ReplayRace.Recover(replay, 2, out var error));
        Assert.Contains("level 5, and you have reached level 3", error);

        var text = File.ReadAllText(replay);
        var newer = Path.Combine(_dir, "newer.spkreplay");
        // The header's version is the one thing changed, and the refusal must name the version,
        // not damage. Progress 10 here and below rules out a refusal for the level.
        File.WriteAllText(newer, text.Replace($"# spokes replay {ReplayFile.Version}", $"# spokes replay {ReplayFile.Version + 1}", StringComparison.Ordinal));
        Assert.Null(ReplayRace.Recover(newer, 10, out error));
        Assert.Contains("newer version", error);

        var damaged = Path.Combine(_dir, "damaged.spkreplay");
        // A first coordinate of 0.25 becomes 0.025, which is still a well-formed point, so the
        // damage cannot be found by parsing alone.
        File.WriteAllText(damaged, text.Replace(" stroke 0.", " stroke 0.0", StringComparison.Ordinal));
        Assert.Null(ReplayRace.Recover(damaged, 10, out error));
        Assert.Contains("damaged", error);

        var script = Path.Combine(_dir, "plain.txt");
        File.WriteAllText(script, "0 press Play\n");
        Assert.Null(ReplayRace.Recover(script, 10, out error));
        Assert.Contains("not a replay", error);
    }

    [Fact]
    public void The_menus_choices_become_challenges_checked_against_the_players_progress()
    {
        RecordRace(4, 3, out var course);
        var replay = ReplayStore.Newest(Data, out _)!;
        var settings = StoredSettings.InMemory();
        settings.SetInt(LevelsManagerScr.LevelKey, 2);
        // The stored progress is index 2, below the replay's 4. Raising it to 4 further down makes
        // the same flags succeed.
        Assert.Null(ChallengeLauncher.Make(["--race", replay], settings, out var why));
        Assert.Contains("cannot be raced: it is a race of level 5", why);
        settings.SetInt(LevelsManagerScr.LevelKey, 4);
        Assert.Equal(course!.Value.Seed, ChallengeLauncher.Make(["--race", replay], settings, out _)!.CourseSeed);

        // The code goes through its text form and back, as a player would type it.
        var code = new CourseCode(5, 77);
        Assert.Equal(ChallengeKind.Code, ChallengeLauncher.Make(["--course", code.ToString()], settings, out _)!.Kind);
        Assert.Null(ChallengeLauncher.Make(["--course", "SPK-0000-001"], settings, out why));
        Assert.Contains("typo", why);
        Assert.Equal(ChallengeKind.Daily, ChallengeLauncher.Make(["--daily"], settings, out _)!.Kind);
    }

    [Fact]
    public void Replays_are_named_for_level_result_and_time_and_old_names_are_still_read()
    {
        RecordRace(0, 5, out _);
        var named = ReplayStore.Newest(Data, out _)!;
        // Level index 0 is written as L01; a name such as
        // L01-win-12.34s-2027-01-01-120000.spkreplay fits.
        Assert.Matches(@"^L01-win-\d+\.\d\ds-\d{4}-\d\d-\d\d-\d{6}\.spkreplay$", Path.GetFileName(named));
        var old = Path.Combine(ReplayStore.Folder(Data), "replay-20270101-120000-000-001.txt");
        File.Copy(named, old);
        // A copy keeps the write time of its source, so without this the two files would tie for
        // newest.
        File.SetLastWriteTimeUtc(old, DateTime.UtcNow.AddMinutes(1));
        Assert.Equal(old, ReplayStore.Newest(Data, out _));
        Assert.NotNull(ReplayRace.Recover(old, 0, out _));
    }

    [Fact]
    public void A_script_races_a_replays_ghost_headless_and_its_summary_says_the_margin()
    {
        RecordRace(0, 5, out _);
        var replay = ReplayStore.Newest(Data, out _)!;
        var run = HeadlessScript.RunText(_dir, $"0 press Play\n5 stroke {HeadlessScript.Arc}\n10 wait Finish timeout 9000\n20 end\n", "--race", replay, "--data-dir", Data);
        Assert.Equal(0, run.Code);
        var summary = run.Lines[^1];
        Assert.Contains("\"ghost\":{\"time\":", summary);
        // The margin carries a sign and three decimals, and may be negative.
        Assert.Matches("\"margin\":-?[0-9]+\\.[0-9]{3}", summary);
        Assert.Contains("\"outcome\":\"Finish\"", summary);
        // A missing settings file passes too. The race won here is level index 0, so progress
        // moved on would be stored as Level=1.
        Assert.False(File.Exists(Path.Combine(Data, StoredSettings.FileName)) && File.ReadAllText(Path.Combine(Data, StoredSettings.FileName)).Contains("Level=1", StringComparison.Ordinal), "the race moved the progress on");
    }
}
