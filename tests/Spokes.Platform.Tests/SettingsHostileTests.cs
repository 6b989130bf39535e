/*
 * Puts files in a temporary directory as a crash, a hand edit or an odd file system would leave
 * them, opens them through StoredSettings and checks the values read, the files left behind and
 * the warnings logged. Each test has its own directory and log capture, so counts of files and
 * warnings start from nothing. Reopening the directory plays the part of the next start of the
 * game: what the second Open reads must have been on disk already. Edited and Padded build the
 * damaged and oversized contents from a real Serialize, so that they follow the format in use.
 */
using System.Diagnostics;
using System.Text;
using Spokes.Tests.Shared;

namespace Spokes.Platform.Tests;

/// <summary>
/// The settings file against what a crash, a careless user or a strange disk leaves behind,
/// beyond the damaged-file cases of <see cref="StoredSettingsTests"/>.
/// </summary>
public sealed class SettingsHostileTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "spokes-hostile-" + Guid.NewGuid().ToString("N"));
    private readonly LogCapture _log = new();

    public SettingsHostileTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        _log.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    private string FilePath => Path.Combine(_dir, "settings.txt");

    private void SaveLevel(int level)
    {
        var settings = StoredSettings.Open(_dir);
        settings.SetInt("Level", level);
        Assert.True(settings.Save());
    }

    [Fact]
    public void A_save_cut_off_at_any_byte_keeps_the_previous_value_and_the_next_save_goes_through()
    {
        SaveLevel(5);
        // Built in memory, so the bytes of the coming save are known while the file on disk still
        // holds level 5.
        var next = StoredSettings.InMemory();
        next.SetInt("Level", 6);
        var newBytes = System.Text.Encoding.UTF8.GetBytes(next.Serialize());

        // A crash leaves the temporary file with any part of the new content, or all of it
        // before the rename; the file the game reads is untouched in every case.
        for (int length = 0; length <= newBytes.Length; length++)
        {
            // Length 0 is a temporary file just created, and the full length one written whole but
            // not yet renamed.
            File.WriteAllBytes(FilePath + ".tmp", newBytes.AsSpan(0, length).ToArray());
            Assert.Equal(5, StoredSettings.Open(_dir).GetInt("Level", -1));
        }
        // A leftover temporary file is no damage to the settings, so none of the opens may warn
        // about it.
        Assert.Equal(0, _log.Count(LogLevel.Warning));

        var settings = StoredSettings.Open(_dir);
        settings.SetInt("Level", 7);
        Assert.True(settings.Save());
        Assert.Equal(7, StoredSettings.Open(_dir).GetInt("Level"));
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    [Fact]
    public void A_directory_where_the_file_should_be_gives_the_defaults_and_a_save_fails_once_without_harm()
    {
        Directory.CreateDirectory(FilePath);
        // A directory with something in it, so that a save which cleared the path to make room
        // would be caught by the loss of this file.
        File.WriteAllText(Path.Combine(FilePath, "keep"), "mine");
        var settings = StoredSettings.Open(_dir);
        Assert.Equal(0, settings.GetInt("Level"));

        settings.SetInt("Level", 3);
        int before = _log.Lines.Count;
        Assert.False(settings.Save());
        Assert.False(settings.Save());
        // Counted from after Open, so that its own lines stay out: two failed saves may add one
        // line between them.
        Assert.Equal(before + 1, _log.Lines.Count);
        Assert.Equal(3, settings.GetInt("Level"));
        Assert.Equal("mine", File.ReadAllText(Path.Combine(FilePath, "keep")));
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    [Fact]
    public void A_file_far_too_large_is_refused_after_its_first_bytes_instead_of_read_to_the_end()
    {
        // Random bytes of our own up front, then a sparse tail: as good as endless to a reader
        // that goes to the end, yet it costs no disk and needs no device.
        using (var file = File.Create(FilePath))
        {
            // 1 MiB of seeded noise, the same on each run, at the head of a file whose length is
            // then set to 1 GiB.
            var head = new byte[1 << 20];
            new Random(7).NextBytes(head);
            file.Write(head);
            file.SetLength(1L << 30);
        }
        var watch = Stopwatch.StartNew();
        var settings = StoredSettings.Open(_dir);
        watch.Stop();
        Assert.Equal(0, settings.GetInt("Level"));
        Assert.Equal(1, _log.Count(LogLevel.Warning));
        Assert.Contains(_log.Lines, l => l.Line.Contains("too large", StringComparison.Ordinal));
        // Not a timing assertion on speed: reading a gigabyte to the end is what this rules out.
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(20), $"took {watch.Elapsed}");
    }

    [Fact]
    public void A_value_past_the_largest_integer_or_padded_with_zeros_reads_as_stored_or_the_default()
    {
        var settings = StoredSettings.Open(_dir);
        settings.SetRaw("Level", "000000000000000000000000000012");
        settings.SetRaw("Huge", "99999999999999999999999999999999");
        settings.SetRaw("Max", "2147483647");
        Assert.True(settings.Save());

        var reopened = StoredSettings.Open(_dir);
        Assert.Equal(12, reopened.GetInt("Level"));
        // Too large for an int, so the caller's default of 4 comes back. Huge accounts for the one
        // warning expected below, as the padded 12 and 2147483647, the largest int itself, both
        // read as stored.
        Assert.Equal(4, reopened.GetInt("Huge", 4));
        Assert.Equal(int.MaxValue, reopened.GetInt("Max"));
        Assert.Equal(1, _log.Count(LogLevel.Warning));
    }

    /// <summary>A good file holding <paramref name="level"/> with a line edited after its checksum was taken.</summary>
    private static string Edited(int level, string extraLine = "")
    {
        // For level 9 this serializes Level=8 and then rewrites that line, leaving the checksum
        // taken over the 8. If the line were not written as "Level=8" and a newline, Replace would
        // change nothing and the callers would read 8.
        var good = StoredSettings.InMemory();
        good.SetInt("Level", level - 1);
        return good.Serialize().Replace($"Level={level - 1}\n", $"{extraLine}Level={level}\n", StringComparison.Ordinal);
    }

    /// <summary>A good file far past the size the game reads whole: the level among 10 MB of other keys (or one long line), with a right checksum.</summary>
    private static string Padded(int level, bool oneLine)
    {
        // Nothing is edited after Serialize, so the checksum is right and size is the one thing
        // wrong: either 700,000 short keys or one value of 10,485,760 characters.
        var big = StoredSettings.InMemory();
        big.SetInt("Level", level);
        if (oneLine) big.SetRaw("Note", new string('x', 10 * 1024 * 1024));
        else
            for (int i = 0; i < 700_000; i++) big.SetInt("Pad." + i, 1);
        return big.Serialize();
    }

    public static TheoryData<string, int> SalvagedCases() => new()
    {
        { "a hand-edited level under a stale checksum", 9 },
        { "a file of 10 MB of keys with a right checksum", 5 },
        { "a file of 10 MB in one line with a right checksum", 6 },
    };

    [Theory]
    [MemberData(nameof(SalvagedCases))]
    public void The_salvage_of_a_damaged_file_is_on_disk_before_the_game_goes_on(string what, int level)
    {
        // The level also picks the kind of damage: 9 is the edited file, 6 the single long line
        // and any other number the many keys. A new case in SalvagedCases needs its level chosen
        // with that in mind.
        var damaged = level == 9 ? Edited(level) : Padded(level, oneLine: level == 6);
        // No byte-order mark, so that the file starts with the format's own first line.
        File.WriteAllText(FilePath, damaged, new UTF8Encoding(false));
        var settings = StoredSettings.Open(_dir);
        Assert.True(settings.GetInt("Level") == level, what);

        // Killed now, before any save: the next start reads the salvaged level from a good file.
        var next = StoredSettings.Open(_dir);
        // No Save was called in between, so the level can have come from disk only if the first
        // Open wrote it there. The single warning asserted below shows that this second Open found
        // nothing to complain of.
        Assert.Equal(level, next.GetInt("Level"));
        var aside = Assert.Single(Directory.GetFiles(_dir, "settings.txt.damaged-*"));
        Assert.Equal(damaged, File.ReadAllText(aside));
        Assert.Contains(_log.Lines, l => l.Line.Contains("moved it to " + aside, StringComparison.Ordinal) && l.Line.Contains($"Level={level}", StringComparison.Ordinal));
        Assert.Equal(1, _log.Count(LogLevel.Warning));
        Assert.False(settings.HasUnsavedChanges);
    }

    [Theory]
    [MemberData(nameof(NonRegularFiles.Kinds), MemberType = typeof(NonRegularFiles))]
    public void A_special_file_as_the_settings_gives_the_defaults_at_once_and_is_left_alone(string kind)
    {
        if (OperatingSystem.IsWindows()) return;
        NonRegularFiles.Make(kind, FilePath);
        // Opening a fifo to read can block until something opens it to write, so the call runs
        // under a bound and a hang becomes a failure.
        var settings = NonRegularFiles.Bounded(() => StoredSettings.Open(_dir));
        Assert.Equal(0, settings.GetInt("Level"));
        Assert.Contains("not a regular file", Assert.Single(_log.Lines, l => l.Level == LogLevel.Warning).Line, StringComparison.Ordinal);
        settings.SetInt("Level", 3);
        Assert.False(settings.Save());
        // The special file must be the sole entry: no temporary file from the failed save and no
        // copy set aside.
        Assert.Equal([FilePath], Directory.GetFileSystemEntries(_dir));
        // A fifo has no link target and the other kinds must still have theirs, so a save that
        // renamed a plain file over the link would show here.
        Assert.Equal(kind == "fifo", new FileInfo(FilePath).LinkTarget is null);
    }

    [Fact]
    public void Rotation_keeps_the_file_set_aside_last_whatever_names_sort_after_it()
    {
        // A clock that once read 2099 left three files whose names sort after every stamp of today.
        for (int i = 1; i <= 3; i++)
        {
            var old = $"{FilePath}.damaged-20990101T00000{i}Z";
            File.WriteAllText(old, "old " + i);
            // Written 9, 8 and 7 days ago, so "old 1" is the oldest by time although all three
            // names sort after today's.
            File.SetLastWriteTimeUtc(old, DateTime.UtcNow.AddDays(-10 + i));
        }
        var damaged = Edited(4);
        File.WriteAllText(FilePath, damaged);
        Assert.Equal(4, StoredSettings.Open(_dir).GetInt("Level"));
        var kept = Directory.GetFiles(_dir, "settings.txt.damaged-*").Select(File.ReadAllText).ToList();
        // The new file makes four. Rotation by name would drop it as the first in order; by write
        // time "old 1" goes instead.
        Assert.Equal(StoredSettings.DamagedFilesKept, kept.Count);
        Assert.Contains(damaged, kept);
        Assert.DoesNotContain("old 1", kept);
    }

    [Fact]
    public void The_owner_of_the_settings_removes_the_temporary_files_of_killed_saves_and_a_second_copy_does_not()
    {
        SaveLevel(2);
        File.WriteAllText(FilePath + ".tmp", "spokes-settings 1\nLevel=9");
        // Temporary files come under two names, with and without a number, and the owner must
        // clear both.
        File.WriteAllText(FilePath + ".4242.tmp", "spokes-settings 1\nLevel=9");
        using (var owner = StoredSettings.OpenAsOnlyWriter(_dir))
        {
            Assert.False(owner.IsReadOnly);
            Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
            File.WriteAllText(FilePath + ".tmp", "the owner's own, mid-save");
            // Opened while the owner still holds the settings, so it comes up read-only and must
            // leave alone a temporary file that may be a save in progress.
            using var second = StoredSettings.OpenAsOnlyWriter(_dir);
            Assert.True(second.IsReadOnly);
            Assert.Single(Directory.GetFiles(_dir, "*.tmp"));
        }
    }

    [Fact]
    public void Another_checked_file_opened_read_only_writes_nothing_not_even_its_salvage()
    {
        var times = Path.Combine(_dir, "times.txt");
        File.WriteAllText(times, "spokes-times 1\nL1=5000\ncheck=00000000\n");
        File.WriteAllText(times + ".tmp", "cut short");
        // Taken after both files are in place: the names must match it afterwards, and the
        // contents are compared separately, as a rewrite in place would keep the names.
        var before = Directory.GetFileSystemEntries(_dir).Order(StringComparer.Ordinal).ToList();
        var reader = StoredSettings.Open(_dir, "times.txt", "spokes-times 1", readOnly: true);
        Assert.Equal(5000, reader.GetInt("L1"));
        Assert.Equal(before, Directory.GetFileSystemEntries(_dir).Order(StringComparer.Ordinal));
        Assert.Equal("spokes-times 1\nL1=5000\ncheck=00000000\n", File.ReadAllText(times));

        // The same files opened for writing give the same value but lose the temporary file and
        // gain a damaged copy, which shows that the read-only flag is what held those back.
        var owner = StoredSettings.Open(_dir, "times.txt", "spokes-times 1");
        Assert.Equal(5000, owner.GetInt("L1"));
        Assert.False(File.Exists(times + ".tmp"));
        Assert.Single(Directory.GetFiles(_dir, "times.txt.damaged-*"));
    }
}
