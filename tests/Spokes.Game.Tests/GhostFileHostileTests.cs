/*
 * Puts awkward files where the best run of level 0 is kept and checks that reading refuses them
 * with a log line, and that a game built over them still starts. Crafted writes ghosts in the
 * proper format but beyond the limits, while another test fills a track to those limits and
 * expects it to be accepted. The last tests open the same folder twice: the first StoredSettings
 * is the writer and the second is read-only. Each test has its own temporary folder and captures
 * the log in _log.
 */
using System.Numerics;
using Spokes.Platform;
using Spokes.Tests.Shared;

namespace Spokes.Game.Tests;

/// <summary>Ghost files the game did not write, and a copy of the game that must not write them.</summary>
public sealed class GhostFileHostileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("spokes-ghost-hostile-").FullName;
    private readonly List<string> _log = new();
    /// <summary>
    /// Read by the field initializer, which runs before the constructor body, so it holds the sink
    /// that was there before this class replaced it.
    /// </summary>
    private readonly Action<LogLevel, string> _previousSink = Log.Sink;

    public GhostFileHostileTests() => Log.Sink = (_, line) => _log.Add(line);

    public void Dispose()
    {
        // The sink is static and outlives the test, so it must be put back or later log lines
        // would go to this instance's list.
        Log.Sink = _previousSink;
        Directory.Delete(_dir, recursive: true);
    }

    private string BestRun => Path.Combine(_dir, GhostFiles.FolderName, GhostFiles.BestRunName(0));

    [Theory]
    [MemberData(nameof(NonRegularFiles.Kinds), MemberType = typeof(NonRegularFiles))]
    public void A_special_file_as_a_ghost_is_ignored_at_once(string kind)
    {
        // On Windows the test passes without checking anything.
        if (OperatingSystem.IsWindows()) return;
        NonRegularFiles.Make(kind, BestRun);
        // The read and the game start run through Bounded so that a special file cannot hold up
        // the test run.
        Assert.Null(NonRegularFiles.Bounded(() => GhostFiles.TryRead(BestRun)));
        Assert.Contains(_log, l => l.Contains("not a regular file", StringComparison.Ordinal));
        // And the whole game, built over it, starts.
        using var run = NonRegularFiles.Bounded(() => new RaceRun(level: 0, _dir));
        Assert.Null(run.Refs.Ghost.Playing);
    }

    /// <summary>A well-formed ghost of <paramref name="shapes"/> shapes of <paramref name="pieces"/> pieces over <paramref name="steps"/> steps.</summary>
    private static byte[] Crafted(int shapes, int pieces, int steps)
    {
        // Shape s begins at step s, so a ghost needs at least as many steps as shapes. The steps
        // are zero bytes; only their number matters. Serialize writes the result like any other
        // track, so a refusal comes from the size and not from damage.
        var track = new List<(int, GhostPiece[])>();
        var piece = new GhostPiece(true, Vector2.One, 0.5f, 1f);
        for (int s = 0; s < shapes; s++) track.Add((s, Enumerable.Repeat(piece, pieces).ToArray()));
        return GhostFiles.Serialize(GhostTrack.FromSaved(new byte[steps * GhostTrack.BytesPerStep], track));
    }

    /// <summary>
    /// Rows give shapes, pieces and steps. The last three go one over a single limit, and the
    /// shapes row also has MaxShapes + 1 steps so that each shape has a step to begin at.
    /// </summary>
    public static TheoryData<string, int, int, int> TooMuch() => new()
    {
        // The one that slowed the window to 17 fps: 8 MiB, more than any race records.
        { "115 shapes of 4,096 pieces", 115, 4096, 200 },
        { "a shape of more pieces than the longest stroke makes", 1, GhostTrack.MaxPieces + 1, 200 },
        { "more shapes than a race has strokes", GhostTrack.MaxShapes + 1, 2, GhostTrack.MaxShapes + 1 },
        { "more steps than a race lasts", 1, 2, GhostTrack.MaxSteps + 1 },
    };

    [Theory]
    [MemberData(nameof(TooMuch))]
    public void A_ghost_larger_than_a_real_race_records_is_refused(string what, int shapes, int pieces, int steps)
    {
        var bytes = Crafted(shapes, pieces, steps);
        Directory.CreateDirectory(Path.GetDirectoryName(BestRun)!);
        File.WriteAllBytes(BestRun, bytes);
        Assert.True(GhostFiles.TryRead(BestRun) is null, what);
        // One line per refused file; a second would mean the same file is reported twice.
        Assert.Single(_log);
    }

    [Fact]
    public void The_largest_run_a_race_records_is_saved_and_read_back()
    {
        var recorded = new GhostTrack();
        var piece = new GhostPiece(true, Vector2.One, 0.5f, 1f);
        // Runs 50 steps past the limit and offers 40 pieces too many per shape, a new shape every
        // tenth step.
        for (int step = 0; step < GhostTrack.MaxSteps + 50; step++)
        {
            // Far more shapes and pieces than any race; the track keeps what a race can have.
            if (step % 10 == 0) recorded.AddShape(Enumerable.Repeat(piece, GhostTrack.MaxPieces + 40).ToArray());
            recorded.AddStep(Vector2.Zero, 0, 1, 1);
        }
        // What exceeds a limit is dropped and recording goes on without an exception.
        Assert.Equal(GhostTrack.MaxSteps, recorded.StepCount);
        Assert.Equal(GhostTrack.MaxShapes, recorded.Shapes.Count);
        Assert.All(recorded.Shapes, s => Assert.Equal(GhostTrack.MaxPieces, s.Pieces.Length));
        Assert.True(GhostFiles.TryWrite(BestRun, recorded));
        // Ties the limits together: a track full in steps, shapes and pieces must still fit the
        // file size, so raising one limit may require raising MaxFileBytes.
        Assert.True(new FileInfo(BestRun).Length <= GhostFiles.MaxFileBytes);
        Assert.Equal(GhostTrack.MaxSteps, GhostFiles.TryRead(BestRun)!.StepCount);
    }

    [Fact]
    public void A_copy_that_does_not_own_the_progress_reads_the_best_run_and_writes_none()
    {
        // Must be opened first and stay open, since that is what makes the second opening of the
        // folder read-only.
        using var owner = StoredSettings.OpenAsOnlyWriter(_dir);
        using (var run = new RaceRun(level: 0, StoredSettings.OpenAsOnlyWriter(_dir)))
        {
            Assert.True(run.Scene.Settings.IsReadOnly);
            run.Start(ClimberFixture.HalfCircleArc());
            // The run has to be won, because a win is what gives a best run to save.
            Assert.Equal(State.Finish, run.Finish());
        }
        Assert.False(Directory.Exists(Path.Combine(_dir, GhostFiles.FolderName)), "the copy that saves nothing wrote a ghost");
        Assert.False(File.Exists(Path.Combine(_dir, StoredSettings.FileName)));
    }

    [Fact]
    public void The_temporary_files_of_killed_saves_go_when_the_owner_starts()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(BestRun)!);
        File.WriteAllText(BestRun + ".tmp", "cut short");
        // The reader is disposed before the owner, and both are gone at the end of this block. The
        // next opening of the folder then becomes the writer.
        using (var owner = StoredSettings.OpenAsOnlyWriter(_dir))
        {
            using var reader = new RaceRun(level: 0, StoredSettings.OpenAsOnlyWriter(_dir));
            Assert.True(File.Exists(BestRun + ".tmp"), "a copy that does not own the data removed a file");
        }
        using var run = new RaceRun(level: 0, StoredSettings.OpenAsOnlyWriter(_dir));
        // Removed while the game starts; no race is run and nothing is saved in between.
        Assert.False(File.Exists(BestRun + ".tmp"));
    }
}
