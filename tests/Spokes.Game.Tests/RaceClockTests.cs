/*
 * Runs whole races to check the race clock and the best times it stores, and checks that settings
 * files stay readable both ways between the first release's format and the current one. RaceRun
 * plays a race on a given level, and runs that share _dir share one settings file, so a later run
 * sees what an earlier one stored. Two helpers write and read the old format on their own, without
 * the game's settings code, so a change to that code cannot hide a break in the format.
 */
using System.Numerics;
using System.Text;
using Spokes.Platform;

namespace Spokes.Game.Tests;

/// <summary>The race clock, best times per level in the settings file, and the files it must keep reading.</summary>
public sealed class RaceClockTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each test has a directory of its
    /// own.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("spokes-clock-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void The_clock_counts_game_time_from_Play_to_the_result_slow_motion_as_game_time()
    {
        using var run = new RaceRun(level: 0);
        double playAt = 0, finishAt = 0;
        Action<State> heard = s =>
        {
            // Notes the fixed time at both state changes, which gives a measure of the race that
            // does not come from the clock under test.
            if (s == State.Play) playAt = run.Scene.Clock.FixedTime;
            if (s == State.Finish) finishAt = run.Scene.Clock.FixedTime;
        };
        Main.OnChangeState += heard;
        try
        {
            run.Start(ClimberFixture.HalfCircleArc());
            int frames0 = run.Scene.Clock.FrameCount;
            // Two seconds spent drawing the arc again: the time scale drops to a quarter meanwhile.
            run.Loop.Frames(30);
            var panel = run.Refs.Ui.DrawPanel.GetComponent<RectTransform>()!.WorldRect();
            for (int i = 0; i < 120; i++)
            {
                // Sweeps half a circle over the first 100 frames, then holds the end point for the
                // rest. The pointer goes from 0.1 to 0.9 of the panel's width, and its height
                // rises from 0.5 to 0.9 and back.
                float a = MathF.PI * Math.Min(i, 100) / 100f;
                var p = new Vector2(panel.X + panel.Width * (0.5f - 0.4f * MathF.Cos(a)), panel.Y + panel.Height * (0.5f + 0.4f * MathF.Sin(a)));
                if (i == 0) run.Loop.Pointer.Press(p);
                else run.Loop.Pointer.MoveTo(p);
                run.Loop.Frame();
            }
            run.Loop.Pointer.Release();
            Assert.Equal(State.Finish, run.Finish());
            var clock = run.Refs.Ui.RaceClock;
            // The step that crossed the line is the race's last; the clock's fixed time counts it after its routines.
            Assert.InRange(clock.RaceSeconds - (finishAt - playAt), -0.0001, 0.0101);
            int frames = run.Scene.Clock.FrameCount - frames0;
            // The 120 drawing frames last 2 s at 60 frames a second but only 0.5 s of game time,
            // so the clock should lag the frame count by about 1.5 s; asking for more than 1 s
            // leaves some slack.
            Assert.True(clock.RaceSeconds < frames / 60.0 - 1, $"slow motion should count as the game time it is: {clock.RaceSeconds} s in {frames} frames");
            Assert.Equal((int)Math.Round(clock.RaceSeconds * 1000), clock.LastResultMilliseconds);
        }
        finally
        {
            // The event is static, so the handler must come off even when an assertion fails.
            Main.OnChangeState -= heard;
        }
    }

    [Fact]
    public void Best_times_survive_a_restart_and_only_a_faster_win_is_a_new_best()
    {
        // Carries the best time from one run to the next. Each run is disposed before the
        // following one opens the same directory, as a restart of the game would do.
        int first;
        using (var run = new RaceRun(level: 0, _dir))
        {
            run.Start(ClimberFixture.HalfCircleArc());
            Assert.Equal(State.Finish, run.Finish());
            var clock = run.Refs.Ui.RaceClock;
            Assert.True(clock.LastWasNewBest);
            first = clock.LastResultMilliseconds!.Value;
            Assert.Equal(BestTimes.Format(first), clock._timeText!.Value);
        }
        using (var run = new RaceRun(level: 0, _dir))
        {
            Assert.Equal(first, BestTimes.Get(run.Scene.Settings, 0));
            // A tester's shortcut to a quicker race: the climber starts its run near the line.
            run.Start(ClimberFixture.HalfCircleArc());
            run.Refs.Climber.Transform.Position = new Vector3(140, 4, 0);
            Assert.Equal(State.Finish, run.Finish());
            var clock = run.Refs.Ui.RaceClock;
            Assert.True(clock.LastWasNewBest);
            Assert.True(clock._newBest!.ActiveSelf);
            Assert.Equal("Best " + BestTimes.Format(clock.LastResultMilliseconds!.Value), clock._bestText!.Value);
            first = clock.LastResultMilliseconds!.Value;
        }
        // Races the full course again, which takes longer than the shortened race, so the stored
        // best must stay as it was.
        using (var run = new RaceRun(level: 0, _dir))
        {
            run.Start(ClimberFixture.HalfCircleArc());
            Assert.Equal(State.Finish, run.Finish());
            var clock = run.Refs.Ui.RaceClock;
            Assert.False(clock.LastWasNewBest);
            Assert.False(clock._newBest!.ActiveSelf);
            Assert.Equal("Best " + BestTimes.Format(first), clock._bestText!.Value);
            Assert.Equal(first, BestTimes.Get(run.Scene.Settings, 0));
        }
    }

    [Fact]
    public void A_fall_starts_the_clock_again_and_shows_no_result()
    {
        using var run = new RaceRun(level: 0);
        run.Start(ClimberFixture.HalfCircleArc());
        // Lets over three seconds pass, so a clock that kept running through the fall would fail
        // the limit of 0.1 s below.
        run.Loop.Frames(200);
        run.Fall();
        var clock = run.Refs.Ui.RaceClock;
        Assert.Null(clock.LastResultMilliseconds);
        Assert.False(clock._result!.GameObject.ActiveSelf);
        run.Start(ClimberFixture.HalfCircleArc());
        Assert.True(clock.RaceSeconds < 0.1, $"{clock.RaceSeconds}");
        Assert.True(clock._raceText!.GameObject.ActiveSelf);
    }

    /// <summary>The settings file as the first release wrote it: a header, sorted keys, a checksum of what came before.</summary>
    private static string FirstReleaseFile(params string[] lines)
    {
        // The lines are written in the order given, so callers must pass them sorted by key.
        var body = "spokes-settings 1\n" + string.Concat(lines.Select(l => l + "\n"));
        uint h = 2166136261;
        // The checksum covers the header and the lines with their line ends, but not the check
        // line. Each step is an exclusive-or and then a multiplication that relies on uint
        // wrapping round.
        foreach (char c in body)
        {
            h ^= c;
            h *= 16777619;
        }
        return body + "check=" + h.ToString("x8") + "\n";
    }

    /// <summary>What the first release's reader makes of a file: its keys, or null when it would start from defaults.</summary>
    private static Dictionary<string, string>? ReadLikeTheFirstRelease(string text)
    {
        // Takes the last match, since the check line ends the file; what precedes it is the text
        // that the checksum covers.
        int checkAt = text.LastIndexOf("check=", StringComparison.Ordinal);
        if (checkAt < 0 || !text.StartsWith("spokes-settings 1\n", StringComparison.Ordinal)) return null;
        var body = text[..checkAt];
        uint h = 2166136261;
        foreach (char c in body)
        {
            h ^= c;
            h *= 16777619;
        }
        // Skips the six characters of "check=" and the final line end. A mismatch rejects the
        // whole file, not just one key.
        if (text[(checkAt + 6)..].TrimEnd('\n') != h.ToString("x8")) return null;
        var keys = new Dictionary<string, string>();
        foreach (var line in body.Split('\n').Skip(1))
        {
            // The body ends with a line end, so Split yields an empty last piece.
            if (line.Length == 0) continue;
            int eq = line.IndexOf('=');
            // A line with no equals sign or an empty key rejects the file. The split is at the
            // first sign, so a value may contain others.
            if (eq <= 0) return null;
            keys[line[..eq]] = line[(eq + 1)..];
        }
        return keys;
    }

    [Fact]
    public void A_file_from_before_best_times_loads_and_a_file_with_them_keeps_its_level_in_the_old_reader()
    {
        File.WriteAllText(Path.Combine(_dir, "settings.txt"), FirstReleaseFile("Level=2"));
        int level;
        using (var run = new RaceRun(level: 2, _dir))
        {
            Assert.Equal(2, run.Scene.Settings.GetInt(LevelsManagerScr.LevelKey));
            Assert.Null(BestTimes.Get(run.Scene.Settings, 2));
            run.Start(ClimberFixture.HalfCircleArc());
            Assert.Equal(State.Finish, run.Finish());
            // Writes the file out now, because the old reader below works on the text on disk.
            run.Scene.Settings.Save();
            level = run.Scene.Settings.GetInt(LevelsManagerScr.LevelKey);
        }
        var written = File.ReadAllText(Path.Combine(_dir, "settings.txt"), Encoding.UTF8);
        var old = ReadLikeTheFirstRelease(written);
        Assert.NotNull(old);
        Assert.Equal(level.ToString(), old!["Level"]);
        // The old reader accepts keys it does not know, so a best time can sit beside Level
        // without costing the player that level.
        Assert.True(old.ContainsKey(BestTimes.Key(2)));
    }

    [Fact]
    public void A_damaged_best_time_is_ignored_and_nothing_else_is_lost()
    {
        // The checksum is right for this text, so the file as a whole is accepted and only the
        // negative and the non-numeric value are bad.
        File.WriteAllText(Path.Combine(_dir, "settings.txt"), FirstReleaseFile("Best.0=-12", "Best.1=oops", "Best.2=31250", "Ghosts=0", "Level=5"));
        var settings = StoredSettings.Open(_dir);
        Assert.Null(BestTimes.Get(settings, 0));
        Assert.Null(BestTimes.Get(settings, 1));
        Assert.Equal(31250, BestTimes.Get(settings, 2));
        Assert.Equal(5, settings.GetInt(LevelsManagerScr.LevelKey));
        // The fallback is 1, so getting 0 proves that the stored value was read.
        Assert.Equal(0, settings.GetInt(GhostToggleScr.GhostsKey, 1));
        // The unreadable entry counts as no best time, so any valid time is accepted as the first
        // one.
        Assert.True(BestTimes.Offer(settings, 1, 40000));
        Assert.Equal(31250, StoredSettings.Open(_dir).GetInt(BestTimes.Key(2)));
    }

    /// <summary>
    /// Rounds to the nearest hundredth, with 1235 ms going up to 1.24. Times never turn into
    /// minutes, so 59999 ms reads as 60.00 s, and the largest int shows that nothing overflows.
    /// </summary>
    [Theory]
    [InlineData(0, "0.00 s")]
    [InlineData(1234, "1.23 s")]
    [InlineData(1235, "1.24 s")]
    [InlineData(59999, "60.00 s")]
    [InlineData(int.MaxValue, "2147483.65 s")]
    public void Race_times_read_in_seconds_with_hundredths(int ms, string expected) => Assert.Equal(expected, BestTimes.Format(ms));
}
