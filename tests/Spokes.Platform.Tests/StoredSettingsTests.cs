/*
 * Exercises the settings store through real files: opening, reading, saving, and recovering from
 * damage, stale temporary files and rival writers. Each test gets a fresh directory and a log
 * capture, and most follow one path: open, set, save, then open again, so that the values checked
 * come from disk and not from the instance that wrote them. The log is checked as closely as the
 * values, because a problem has to be reported once and not at every read or save. The directory
 * rules are tested apart from the disk, by passing in the system and its environment.
 */
using System.Text;

namespace Spokes.Platform.Tests;

public sealed class StoredSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the random name keeps cases and parallel
    /// runs out of each other's files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "spokes-settings-" + Guid.NewGuid().ToString("N"));
    private readonly LogCapture _log = new();

    public StoredSettingsTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        _log.Dispose();
        // UnwritableDirectory takes write permission from a directory in here. Entries of such a
        // directory cannot be deleted, so the owner's rights are given back before the recursive
        // delete.
        foreach (var path in Directory.EnumerateFileSystemEntries(_dir, "*", SearchOption.AllDirectories))
            if (Directory.Exists(path) && !OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Directory.Delete(_dir, recursive: true);
    }

    private string FilePath => Path.Combine(_dir, "settings.txt");

    private void SaveLevel(int level)
    {
        var settings = StoredSettings.Open(_dir);
        settings.SetInt("Level", level);
        Assert.True(settings.Save());
    }

    /// <summary>
    /// Counts from the start of the test, so an expected 1 covers every open, read and save made so
    /// far.
    /// </summary>
    private int Warnings => _log.Count(LogLevel.Warning);

    [Fact]
    public void Values_survive_a_save_and_a_reopen_including_the_largest_int()
    {
        var settings = StoredSettings.Open(_dir);
        settings.SetInt("Level", 12);
        settings.SetInt("Big", int.MaxValue);
        settings.SetInt("Zero", 0);
        Assert.True(settings.Save());

        var reopened = StoredSettings.Open(_dir);
        Assert.Equal(12, reopened.GetInt("Level"));
        Assert.Equal(int.MaxValue, reopened.GetInt("Big", 3));
        // The default of 3 differs from the stored 0, which proves that a stored zero is found and
        // not taken for a missing key.
        Assert.Equal(0, reopened.GetInt("Zero", 3));
        Assert.Equal(3, reopened.GetInt("Missing", 3));
        Assert.Equal(0, Warnings);
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    [Fact]
    public void A_missing_file_gives_the_defaults_with_one_line_and_is_not_created_until_saved()
    {
        var settings = StoredSettings.Open(_dir);
        Assert.Equal(0, settings.GetInt("Level"));
        Assert.Equal(4, settings.GetInt("Level", 4));
        // Checked after both reads: the one line belongs to the whole open and read sequence, and
        // asking twice for a missing key adds nothing.
        Assert.Single(_log.Lines);
        Assert.False(File.Exists(FilePath));
    }

    /// <summary>
    /// Every case must produce exactly one warning, so an empty file and a bare header count as
    /// damage too, unlike a file that does not exist.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles()
    {
        var random = new byte[300];
        // The fixed seed gives the same 300 bytes in every run, so a failure can be repeated.
        new Random(1234).NextBytes(random);
        return new TheoryData<string, byte[]>
        {
            { "empty", Array.Empty<byte>() },
            { "garbage text", Encoding.UTF8.GetBytes("Level=five\nthis is not a settings file\n") },
            { "random bytes", random },
            { "invalid utf-8", new byte[] { 0xC3, 0x28, 0xFF, 0xFE, 0x00 } },
            { "only the header", Encoding.UTF8.GetBytes("spokes-settings 1\n") },
            { "far too large", new byte[2 * 1024 * 1024] },
        };
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_gives_the_defaults_with_one_warning_and_the_next_save_repairs_it(string what, byte[] content)
    {
        File.WriteAllBytes(FilePath, content);
        var settings = StoredSettings.Open(_dir);
        Assert.Equal(0, settings.GetInt("Level"));
        // A second read with another default shows that nothing was stored: a salvaged 0 would
        // come back as 0 here, not 2.
        Assert.Equal(2, settings.GetInt("Level", 2));
        // The plain True assertion is used for its message, which names the failing case.
        Assert.True(Warnings == 1, what);

        settings.SetInt("Level", 3);
        Assert.True(settings.Save());
        Assert.Equal(3, StoredSettings.Open(_dir).GetInt("Level"));
    }

    [Fact]
    public void A_file_grown_by_thousands_of_won_levels_still_opens_with_its_level()
    {
        var settings = StoredSettings.Open(_dir);
        settings.SetInt("Level", 5000);
        for (int i = 0; i < 5000; i++) settings.SetInt("Best." + i, 10_000 + i);
        Assert.True(settings.Save());
        // Guards the premise of the test. A line such as Best.4999=14999 takes 15 characters
        // before its line break, so 5,000 of them pass 65,536 bytes, and a size limit set that low
        // would refuse the file.
        Assert.True(new FileInfo(FilePath).Length > 64 * 1024);

        var again = StoredSettings.Open(_dir);
        Assert.Equal(5000, again.GetInt("Level"));
        Assert.Equal(14_999, again.GetInt("Best.4999"));
        Assert.Equal(0, Warnings);
    }

    [Fact]
    public void A_file_cut_short_anywhere_gives_the_defaults_or_its_whole_lines_never_a_part_of_a_value()
    {
        SaveLevel(12);
        var whole = File.ReadAllBytes(FilePath);
        // Everything but the final line break matters; a cut before it is damage, and only a
        // whole "Level=12" line may be salvaged from it, never the "Level=1" of a cut one.
        for (int length = 0; length < whole.Length - 1; length++)
        {
            File.WriteAllBytes(FilePath, whole.AsSpan(0, length).ToArray());
            // The default of -1 cannot be confused with a stored value, so -1 means nothing was
            // salvaged, 12 means the whole line was, and a 1 would betray a value cut in half.
            int read = StoredSettings.Open(_dir).GetInt("Level", -1);
            Assert.True(read is -1 or 12, $"cut at {length}: read {read}");
        }
        // Opening one cut file after another must not fill the directory: the copies kept aside
        // stop at DamagedFilesKept.
        Assert.Equal(StoredSettings.DamagedFilesKept, Directory.GetFiles(_dir, "settings.txt.damaged-*").Length);
    }

    [Fact]
    public void A_hand_edited_value_with_a_stale_checksum_is_used_and_the_edited_file_kept_aside()
    {
        SaveLevel(12);
        // Only the value changes; the rest of the file stays as saved, so its checksum no longer
        // matches the content.
        var edited = File.ReadAllText(FilePath).Replace("Level=12", "Level=13", StringComparison.Ordinal);
        File.WriteAllText(FilePath, edited);
        var settings = StoredSettings.Open(_dir);
        Assert.Equal(13, settings.GetInt("Level"));
        // Assert.Single returns the one match, so this both proves there was a single warning and
        // yields its text. That text must name the file, the copy kept aside and the salvaged
        // value.
        var line = Assert.Single(_log.Lines, l => l.Level == LogLevel.Warning).Line;
        var aside = Assert.Single(Directory.GetFiles(_dir, "settings.txt.damaged-*"));
        Assert.Contains(FilePath, line);
        Assert.Contains(aside, line);
        Assert.Contains("Level=13", line);
        Assert.Equal(edited, File.ReadAllText(aside));

        // The salvaged value is written back at the next save, with a good checksum.
        Assert.True(settings.Save());
        Assert.Equal(13, StoredSettings.Open(_dir).GetInt("Level"));
        // Still the first warning only: the reopen after the save found nothing to complain about.
        Assert.Single(_log.Lines, l => l.Level == LogLevel.Warning);
    }

    /// <summary>
    /// Only plain digits within range are accepted. A leading blank or plus sign is refused
    /// although int.Parse would take it by default, and 2147483648 is one more than int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData("-1")]
    [InlineData("abc")]
    [InlineData("1.5")]
    [InlineData(" 7")]
    [InlineData("+7")]
    [InlineData("2147483648")]
    [InlineData("")]
    public void A_stored_value_that_is_not_a_non_negative_integer_gives_the_default_with_one_warning(string text)
    {
        var settings = StoredSettings.Open(_dir);
        // SetRaw stores the text as given, which lets a bad value reach the disk under a good
        // checksum. The file is then sound and only the value is at fault.
        settings.SetRaw("Level", text);
        Assert.True(settings.Save());

        var reopened = StoredSettings.Open(_dir);
        Assert.Equal(0, reopened.GetInt("Level"));
        Assert.Equal(5, reopened.GetInt("Level", 5));
        // Two reads of the same bad value give one warning between them.
        Assert.Equal(1, Warnings);
    }

    [Fact]
    public void A_negative_value_set_in_code_reads_back_as_the_default()
    {
        var settings = StoredSettings.Open(_dir);
        settings.SetInt("Level", -4);
        // No save or reopen comes between, so the rule for negative values also holds for reads
        // from memory.
        Assert.Equal(0, settings.GetInt("Level"));
    }

    /// <summary>
    /// Returns a path where writing fails for whoever runs the tests. It first tries a directory
    /// without write permission and proves it with a real write; if that write succeeds, as it does
    /// for root or on Windows where no mode is set, it falls back to a path beneath a regular file.
    /// </summary>
    private string UnwritableDirectory()
    {
        var locked = Path.Combine(_dir, "locked");
        Directory.CreateDirectory(locked);
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(locked, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            File.WriteAllText(Path.Combine(locked, "probe"), "");
        }
        catch (UnauthorizedAccessException)
        {
            return locked;
        }
        // Permissions do not stop root: a directory under a regular file cannot be made by anyone.
        var file = Path.Combine(_dir, "a-regular-file");
        File.WriteAllText(file, "");
        return Path.Combine(file, "spokes");
    }

    [Fact]
    public void Saving_where_nothing_can_be_written_returns_false_logs_once_and_keeps_the_values_in_memory()
    {
        var settings = StoredSettings.Open(UnwritableDirectory());
        // Opening may log lines of its own, so the count is taken after it. Two failed saves must
        // then add one line, not two.
        int linesAfterOpen = _log.Lines.Count;
        settings.SetInt("Level", 6);
        Assert.False(settings.Save());
        Assert.False(settings.Save());
        Assert.Equal(linesAfterOpen + 1, _log.Lines.Count);
        Assert.Equal(LogLevel.Warning, _log.Lines[^1].Level);
        Assert.Equal(6, settings.GetInt("Level"));
    }

    [Fact]
    public void A_stale_temporary_directory_is_stepped_around_said_once_and_left_as_it_is()
    {
        SaveLevel(8);
        Directory.CreateDirectory(FilePath + ".tmp");  // the temporary file cannot be written there
        // The file inside keeps the directory from being removed by a plain delete, and its text
        // shows later whether anyone touched it.
        File.WriteAllText(Path.Combine(FilePath + ".tmp", "x"), "mine");
        var settings = StoredSettings.Open(_dir);
        for (int level = 9; level <= 10; level++)
        {
            settings.SetInt("Level", level);
            // Both saves must succeed although the usual temporary path is taken, and together
            // they may warn only once.
            Assert.True(settings.Save());
        }
        Assert.Equal(10, StoredSettings.Open(_dir).GetInt("Level"));
        Assert.Equal(1, Warnings);
        Assert.Equal("mine", File.ReadAllText(Path.Combine(FilePath + ".tmp", "x")));
        // The exact listing shows that whatever the saves wrote on the way has been cleaned up.
        Assert.Equal(["settings.txt", "settings.txt.tmp"], Directory.GetFileSystemEntries(_dir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_leftover_temporary_file_from_a_crashed_save_does_no_harm()
    {
        SaveLevel(5);
        File.WriteAllText(FilePath + ".tmp", "spokes-settings 1\nLevel=9");  // half written, then the crash
        var settings = StoredSettings.Open(_dir);
        // The value must come from the settings file: a 9 here would mean the leftover had been
        // read.
        Assert.Equal(5, settings.GetInt("Level"));
        Assert.Equal(0, Warnings);

        settings.SetInt("Level", 6);
        Assert.True(settings.Save());
        Assert.Equal(6, StoredSettings.Open(_dir).GetInt("Level"));
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    /// <summary>
    /// The system, environment, profile and application data folder are all passed in, so each
    /// system's rules run on any machine. An expected null means that no absolute directory could
    /// be found.
    /// </summary>
    [Theory]
    [InlineData(SaveOs.Linux, "XDG_DATA_HOME=/x/data;HOME=/home/ann", "/home/ann", null, "/x/data/spokes")]
    [InlineData(SaveOs.Linux, "XDG_DATA_HOME=relative/data;HOME=/home/ann", "/home/ann", null, "/home/ann/.local/share/spokes")]
    [InlineData(SaveOs.Linux, "", "/home/ann/", null, "/home/ann/.local/share/spokes")]
    [InlineData(SaveOs.Linux, "HOME=", "", null, null)]                // no home: nowhere, not the working directory
    [InlineData(SaveOs.Linux, "HOME=.", ".", null, null)]
    [InlineData(SaveOs.Windows, @"APPDATA=C:\Users\Ann\AppData\Roaming", @"C:\Users\Ann", null, @"C:\Users\Ann\AppData\Roaming\Spokes")]
    [InlineData(SaveOs.Windows, "", @"C:\Users\Ann", @"D:\Roam", @"D:\Roam\Spokes")]
    [InlineData(SaveOs.Windows, "APPDATA=Roaming", "", "", null)]
    [InlineData(SaveOs.MacOS, "HOME=/Users/ann;XDG_DATA_HOME=/x", "/Users/ann", null, "/Users/ann/Library/Application Support/Spokes")]
    public void The_data_directory_is_where_each_os_keeps_saves_and_never_relative(SaveOs os, string environment, string profile, string? appData, string? expected)
    {
        // Turns "A=x;B=y" into a lookup. "HOME=" yields an empty value, while an empty list makes
        // every lookup return null, so set-but-empty and unset are separate cases.
        var env = environment.Split(';', StringSplitOptions.RemoveEmptyEntries).Select(kv => kv.Split('=', 2)).ToDictionary(kv => kv[0], kv => kv[1]);
        Assert.Equal(expected, StoredSettings.DefaultDirectory(os, name => env.GetValueOrDefault(name), profile, appData));
    }

    [Fact]
    public void The_default_data_directory_of_this_machine_keeps_existing_linux_saves_where_they_were()
    {
        if (!OperatingSystem.IsLinux()) return;
        var previous = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", _dir);
            Assert.Equal(Path.Combine(_dir, "spokes"), StoredSettings.DefaultDirectory());
        }
        finally
        {
            // The variable belongs to the whole process, so it is put back even when the assertion
            // fails; a null previous value removes it again.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", previous);
        }
    }

    [Fact]
    public void Nothing_is_written_unless_a_value_changed()
    {
        var fresh = StoredSettings.Open(_dir);
        fresh.SetInt("Level", 0);
        fresh.DeleteKey("Missing");
        Assert.True(fresh.Save());
        Assert.True(File.Exists(FilePath));  // a value set for the first time is a change

        var before = File.GetLastWriteTimeUtc(FilePath);
        // Moving the time back a day makes any rewrite visible, however coarse the file system's
        // timestamps are.
        File.SetLastWriteTimeUtc(FilePath, before.AddDays(-1));
        var settings = StoredSettings.Open(_dir);
        settings.SetInt("Level", 0);           // the value it already holds
        Assert.False(settings.HasUnsavedChanges);
        // Having nothing to write counts as success, so true here does not mean the file was
        // touched.
        Assert.True(settings.Save());
        Assert.Equal(before.AddDays(-1), File.GetLastWriteTimeUtc(FilePath));
    }

    [Fact]
    public void A_save_keeps_what_another_writer_saved_meanwhile_and_never_lowers_a_key_that_only_grows()
    {
        SaveLevel(3);
        // Both instances load Level 3 before either one writes, so this one knows nothing of the
        // 12 and the Ghost key saved next.
        var stale = StoredSettings.Open(_dir);
        stale.NeverLower("Level");
        var other = StoredSettings.Open(_dir);
        other.SetInt("Level", 12);
        other.SetInt("Ghost", 1);
        Assert.True(other.Save());

        stale.SetInt("Level", 4);
        stale.SetInt("Volume", 7);
        // The save merges with the disk: Level stays 12 because 4 would lower it, Ghost survives
        // from the other writer, and Volume 7 is added.
        Assert.True(stale.Save());
        var read = StoredSettings.Open(_dir);
        Assert.Equal(12, read.GetInt("Level"));
        Assert.Equal(1, read.GetInt("Ghost"));
        Assert.Equal(7, read.GetInt("Volume"));
        Assert.Equal(12, stale.GetInt("Level"));  // the copy in memory now holds what is on disk

        // 13 is above the 12 on disk, so the growing key lets it through.
        stale.SetInt("Level", 13);
        Assert.True(stale.Save());
        Assert.Equal(13, StoredSettings.Open(_dir).GetInt("Level"));
    }

    [Fact]
    public void A_second_copy_on_the_same_directory_reads_the_progress_says_so_once_and_never_writes()
    {
        SaveLevel(9);
        var bytes = File.ReadAllBytes(FilePath);
        using (var first = StoredSettings.OpenAsOnlyWriter(_dir))
        {
            Assert.False(first.IsReadOnly);
            // Disposed at the end of the block, before the first copy, which still holds the
            // directory throughout these checks.
            using var second = StoredSettings.OpenAsOnlyWriter(_dir);
            Assert.True(second.IsReadOnly);
            Assert.Equal(9, second.GetInt("Level"));
            Assert.Contains("Another copy", Assert.Single(_log.Lines, l => l.Level == LogLevel.Warning).Line);
            // The value may be set in memory on a read-only copy; it is the save that refuses, and
            // the file stays the same byte for byte.
            second.SetInt("Level", 2);
            Assert.False(second.Save());
            Assert.Equal(bytes, File.ReadAllBytes(FilePath));

            first.SetInt("Level", 10);
            Assert.True(first.Save());
        }
        // Once the first copy has gone, the next one owns the progress.
        using var next = StoredSettings.OpenAsOnlyWriter(_dir);
        Assert.False(next.IsReadOnly);
        Assert.Equal(10, next.GetInt("Level"));
    }

    /// <summary>
    /// Values are stored as key=value lines, so an empty key, an equals sign or a line break would
    /// make a line that reads back differently.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("a=b")]
    [InlineData("two\nlines")]
    public void A_key_that_could_not_be_read_back_is_refused(string key)
    {
        var settings = StoredSettings.InMemory();
        // Nothing is saved here, so the refusal has to come from SetInt itself.
        Assert.ThrowsAny<ArgumentException>(() => settings.SetInt(key, 1));
    }

    [Fact]
    public void In_memory_settings_save_nothing_and_succeed()
    {
        var settings = StoredSettings.InMemory();
        settings.SetInt("Level", 2);
        // There is no directory behind these settings, so callers can save without asking which
        // kind they hold.
        Assert.True(settings.Save());
        Assert.Equal(2, settings.GetInt("Level"));
    }
}
