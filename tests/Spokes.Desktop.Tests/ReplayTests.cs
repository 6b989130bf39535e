using Spokes.Game;
using Spokes.Platform;

namespace Spokes.Desktop.Tests;

/// <summary>Every race saved as a replay, played back with the same report; replays that cannot be played are refused.</summary>
public sealed class ReplayTests : IDisposable
{
    private const string Arc = HeadlessScript.Arc;
    private readonly string _dir = Directory.CreateTempSubdirectory("spokes-replay-test-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string Data => Path.Combine(_dir, "data");

    private static (int Code, string[] Lines, string Errors) Run(string scriptPath, params string[] flags) => HeadlessScript.Run(scriptPath, flags);

    private (int Code, string[] Lines, string Errors) RunText(string script, params string[] flags) => HeadlessScript.RunText(_dir, script, flags);

    [Theory]
    // A hand-made level won with an arc, with a redraw mid-race.
    [InlineData(1, 0, $"""
        0 press Play
        5 stroke {Arc}
        20 wait Play timeout 600
        300 stroke 0.2,0.2 0.3,0.4 0.5,0.6 0.6,0.6 0.7,0.5
        310 wait Finish timeout 7200
        310 end
        """)]
    // A generated level lost to the rival three times, the last time with arms drawn late (15 s in,
    // while the rival, about 20 s alone here, still races): the replay of the third race.
    [InlineData(4, 3, """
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
        90 wait Play timeout 600
        900 stroke 0.10,0.50 0.20,0.70 0.35,0.85 0.50,0.90 0.65,0.85 0.80,0.70 0.90,0.50
        910 wait Lost timeout 9000
        910 end
        """)]
    public void A_saved_replay_played_back_gives_the_same_report_as_the_race_that_made_it(int level, int seed, string script)
    {
        // With the placeholder adverts on: their pauses and closes are part of the game a replay holds.
        var original = RunText(script, "--level", level.ToString(), "--seed", seed.ToString(), "--data-dir", Data, "--ads", "demo");
        Assert.Equal(0, original.Code);
        Assert.DoesNotContain(original.Lines, l => l.Contains("timeout", StringComparison.Ordinal));
        var replays = ReplayStore.List(Data, out _)!;
        int races = original.Lines.Count(l => !l.StartsWith("{\"summary\"", StringComparison.Ordinal)
            && (l.Contains("\"state\":\"Finish\"", StringComparison.Ordinal) || l.Contains("\"state\":\"Lost\"", StringComparison.Ordinal)));
        Assert.Equal(races, replays.Count);

        var played = Run(replays[^1]);
        Assert.Equal(0, played.Code);
        Assert.Equal(original.Lines, played.Lines);

        // Played by another player, it gives the same report and leaves their progress as it was.
        var other = Directory.CreateDirectory(Path.Combine(_dir, "other")).FullName;
        var beside = Run(replays[^1], "--data-dir", other);
        Assert.Equal(original.Lines, beside.Lines);
        Assert.False(File.Exists(Path.Combine(other, "settings.txt")), "the replay saved progress");
    }

    [Fact]
    public void The_replay_of_a_race_after_losses_says_where_that_race_begins_and_only_the_newest_twenty_are_kept()
    {
        var original = RunText("""
            0 press Play
            5 stroke 0.5,0.5
            10 wait Lost timeout 9000
            20 press Retry
            25 press AdClose
            30 wait Retry timeout 600
            30 end
            """, "--level", "4", "--seed", "3", "--data-dir", Data, "--ads", "demo");
        var header = ReplayFile.Read(File.ReadAllText(ReplayStore.Newest(Data, out _)!), out var error);
        Assert.Null(error);
        Assert.Equal(3, header!.Level);
        Assert.Equal(0, header.RaceFrame);

        for (int i = 0; i < ReplayStore.Kept + 3; i++) ReplayStore.Save(Data, "race " + i, DateTime.UtcNow);
        var kept = ReplayStore.List(Data, out _)!;
        Assert.Equal(ReplayStore.Kept, kept.Count);
        Assert.Equal("race " + (ReplayStore.Kept + 2), File.ReadAllText(kept[^1]));
    }

    public static TheoryData<string, string> Unplayable => new()
    {
        { "newer", "made by a newer version of Spokes" },
        { "digit", "damaged (its checksum does not match" },
        { "header", "damaged (its header is incomplete)" },
        { "huge", "made by a newer version of Spokes (replay format 99999999999999999999;" },
    };

    [Theory]
    [MemberData(nameof(Unplayable))]
    public void A_replay_from_a_newer_version_or_a_damaged_one_is_refused_with_exit_2(string damage, string expected)
    {
        RunText($"0 press Play\n5 stroke {Arc}\n20 wait Play timeout 600\n100 end\n", "--data-dir", Data);
        var text = ReplayFile.Write(new ReplayHeader(0, (1, 2, 3, 4), 540, 960, AdNetwork.None, 0), $"0 press Play\n5 stroke {Arc}\n100 end\n");
        text = damage switch
        {
            "newer" => text.Replace($"# spokes replay {ReplayFile.Version}", $"# spokes replay {ReplayFile.Version + 1}", StringComparison.Ordinal),
            "huge" => text.Replace($"# spokes replay {ReplayFile.Version}", "# spokes replay 99999999999999999999", StringComparison.Ordinal),
            "digit" => text.Replace("0.35,0.85", "0.35,0.86", StringComparison.Ordinal),
            _ => text.Replace("# screen 540 960\n", "", StringComparison.Ordinal),
        };
        var played = RunText(text);
        Assert.Equal(2, played.Code);
        Assert.Empty(played.Lines);
        Assert.Contains(expected, played.Errors);
    }
}

/// <summary>The window's game frames: a sixtieth of a second each, whatever the display's rate, so a race in the window replays exactly.</summary>
public sealed class WindowGameFrameTests
{
    [Theory]
    // A 60 Hz display with the usual jitter: one game frame every display frame.
    [InlineData(new[] { 0.0166f, 0.0168f, 0.0159f, 0.0175f, 0.0167f }, new[] { 1, 1, 1, 1, 1 })]
    // 144 Hz: no game frame in some display frames, never two.
    [InlineData(new[] { 0.00694f, 0.00694f, 0.00694f, 0.00694f, 0.00694f }, new[] { 0, 0, 1, 0, 1 })]
    // 30 Hz: two a frame, the first frame's share carried over; a stall: six at most, the rest dropped.
    [InlineData(new[] { 0.0333f, 0.0333f, 0.0333f, 0.0333f }, new[] { 1, 2, 2, 2 })]
    [InlineData(new[] { 0.1f, 0.1f }, new[] { 6, 6 })]
    // Minimized: no time, no frames.
    [InlineData(new[] { 0f, 0f }, new[] { 0, 0 })]
    public void The_window_runs_whole_game_frames_of_a_sixtieth(float[] display, int[] expected)
    {
        double owed = 0;
        var due = display.Select(d => FramePacer.GameFramesDue(ref owed, d)).ToArray();
        Assert.Equal(expected, due);
    }
}
