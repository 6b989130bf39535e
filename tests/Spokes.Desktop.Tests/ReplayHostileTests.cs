/*
 * Checks how replay storage and script runs behave when the data folder holds things the game did
 * not put there or may not touch. Each case sets up a folder under a fresh temporary directory,
 * then goes through ReplayStore, Program.NewestReplay or a headless script run, and looks at the
 * exit code, the error text and the files left behind. The cases rest on file permissions, write
 * times and the lock on the settings, so the order of set-up steps matters.
 */
using Spokes.Game;
using Spokes.Platform;
using Spokes.Tests.Shared;

namespace Spokes.Desktop.Tests;

/// <summary>Replays and scripts the game did not write, folders it cannot read, and a copy that must write nothing.</summary>
public sealed class ReplayHostileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("spokes-replay-hostile-").FullName;

    public void Dispose()
    {
        // One case takes all permissions from this folder, and the recursive delete could not list
        // it without them. Cases that did not create the folder skip this.
        if (!OperatingSystem.IsWindows() && Directory.Exists(Folder)) File.SetUnixFileMode(Folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Directory.Delete(_dir, recursive: true);
    }

    private string Data => Path.Combine(_dir, "data");

    private string Folder => ReplayStore.Folder(Data);

    /// <summary>
    /// The wait and the end share frame 20, so the run ends once Finish is reached or the wait
    /// gives up after 7200 frames.
    /// </summary>
    private const string Win = $"0 press Play\n5 stroke {HeadlessScript.Arc}\n20 wait Finish timeout 7200\n20 end\n";

    [Theory]
    [MemberData(nameof(NonRegularFiles.Kinds), MemberType = typeof(NonRegularFiles))]
    public void A_special_file_as_a_script_or_as_the_newest_replay_is_refused_at_once(string kind)
    {
        if (OperatingSystem.IsWindows()) return;
        var named = Path.Combine(_dir, "race.txt");
        NonRegularFiles.Make(kind, named);
        // Opening or reading a special file such as a pipe can block for good, so the run goes
        // through Bounded.
        var played = NonRegularFiles.Bounded(() => HeadlessScript.Run(named));
        Assert.Equal(2, played.Code);
        Assert.Contains("not a regular file", played.Errors, StringComparison.Ordinal);

        // The newest replay by far: it is found, then refused as the script it names.
        var newest = Path.Combine(Folder, "replay-20990101-000000-000-001.txt");
        NonRegularFiles.Make(kind, newest);
        Assert.Equal(newest, Program.NewestReplay(Data));
        var replayed = NonRegularFiles.Bounded(() => HeadlessScript.Run(newest));
        Assert.Equal(2, replayed.Code);
        Assert.Contains("not a regular file", replayed.Errors, StringComparison.Ordinal);
    }

    [Fact]
    public void A_replays_folder_that_cannot_be_listed_is_reported_not_thrown()
    {
        if (OperatingSystem.IsWindows() || Environment.UserName == "root") return; // permissions do not stop root
        Directory.CreateDirectory(Folder);
        File.SetUnixFileMode(Folder, UnixFileMode.None);
        // Null alone could also mean an empty folder; the error text tells the two apart.
        Assert.Null(ReplayStore.Newest(Data, out var error));
        Assert.Contains("cannot be listed", error, StringComparison.Ordinal);
        Assert.Null(Program.NewestReplay(Data));
    }

    [Fact]
    public void Rotation_keeps_the_replay_just_written_whatever_names_sort_after_it()
    {
        Directory.CreateDirectory(Folder);
        for (int i = 0; i < ReplayStore.Kept; i++)
        {
            var other = Path.Combine(Folder, $"replay-2099{i:0000}-000000-000-001.txt");
            File.WriteAllText(other, "someone else's " + i);
            // Write times rise with i: file 0 is Kept hours old and the last one an hour old. All
            // are older than the save below, although their names carry the year 2099.
            File.SetLastWriteTimeUtc(other, DateTime.UtcNow.AddHours(-ReplayStore.Kept + i));
        }
        var path = ReplayStore.Save(Data, "ours", DateTime.UtcNow);
        Assert.NotNull(path);
        Assert.Equal("ours", File.ReadAllText(path!));
        Assert.Equal(path, ReplayStore.Newest(Data, out _));
        var kept = ReplayStore.List(Data, out _)!;
        Assert.Equal(ReplayStore.Kept, kept.Count);
        // Saving makes Kept + 1 files, so one has to go, and it is the oldest by write time,
        // number 0, not the new one.
        Assert.DoesNotContain(kept, k => File.ReadAllText(k) == "someone else's 0");
    }

    [Fact]
    public void A_script_run_that_does_not_own_the_progress_writes_nothing_at_all()
    {
        // Holding the settings as their only writer keeps the script run inside this block from
        // owning the data.
        using (StoredSettings.OpenAsOnlyWriter(Data))
        {
            var played = HeadlessScript.RunText(_dir, Win, "--level", "1", "--data-dir", Data);
            Assert.Equal(0, played.Code);
            Assert.Contains(played.Lines, l => l.Contains("\"state\":\"Finish\"", StringComparison.Ordinal));
        }
        // The lock file comes from the holder above; the run added no settings and no replay
        // folder, even though its race was won.
        Assert.Equal([Path.Combine(Data, "settings.lock")], Directory.GetFileSystemEntries(Data));
    }

    [Fact]
    public void The_temporary_files_of_killed_saves_go_at_the_next_start_that_owns_the_data()
    {
        Directory.CreateDirectory(Folder);
        var stale = Path.Combine(Folder, "replay-20270101-000000-000-001.txt.tmp");
        // The content stops in the middle of a word, as a save killed while writing would leave
        // it.
        File.WriteAllText(stale, "0 press Pl");
        // The script ends at frame 0 and nothing else holds the data, so starting up is enough to
        // remove the file.
        var played = HeadlessScript.RunText(_dir, "0 end\n", "--data-dir", Data);
        Assert.Equal(0, played.Code);
        Assert.False(File.Exists(stale));
    }
}
