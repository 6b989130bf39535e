using System.Text;

namespace Spokes.Platform.Tests;

public sealed class StoredSettingsTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "spokes-settings-" + Guid.NewGuid().ToString("N"));
    private readonly LogCapture _log = new();

    public StoredSettingsTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        _log.Dispose();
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
        Assert.Single(_log.Lines);
        Assert.False(File.Exists(FilePath));
    }

    public static TheoryData<string, byte[]> DamagedFiles()
    {
        var random = new byte[300];
        new Random(1234).NextBytes(random);
        return new TheoryData<string, byte[]>
        {
            { "empty", Array.Empty<byte>() },
            { "garbage text", Encoding.UTF8.GetBytes("Level=5\nthis is not a settings file\n") },
            { "random bytes", random },
            { "invalid utf-8", new byte[] { 0xC3, 0x28, 0xFF, 0xFE, 0x00 } },
            { "only the header", Encoding.UTF8.GetBytes("spokes-settings 1\n") },
            { "far too large", new byte[200 * 1024] },
        };
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_gives_the_defaults_with_one_warning_and_the_next_save_repairs_it(string what, byte[] content)
    {
        File.WriteAllBytes(FilePath, content);
        var settings = StoredSettings.Open(_dir);
        Assert.Equal(0, settings.GetInt("Level"));
        Assert.Equal(2, settings.GetInt("Level", 2));
        Assert.True(Warnings == 1, what);

        settings.SetInt("Level", 3);
        Assert.True(settings.Save());
        Assert.Equal(3, StoredSettings.Open(_dir).GetInt("Level"));
    }

    [Fact]
    public void A_file_cut_short_anywhere_gives_the_defaults_never_a_part_of_the_data()
    {
        SaveLevel(12);
        var whole = File.ReadAllBytes(FilePath);
        // Everything but the final line break matters; a cut anywhere before it loses the whole file.
        for (int length = 0; length < whole.Length - 1; length++)
        {
            File.WriteAllBytes(FilePath, whole.AsSpan(0, length).ToArray());
            Assert.Equal(-1, StoredSettings.Open(_dir).GetInt("Level", -1));
        }
    }

    [Fact]
    public void A_flipped_character_is_noticed()
    {
        SaveLevel(12);
        var text = File.ReadAllText(FilePath);
        File.WriteAllText(FilePath, text.Replace("Level=12", "Level=13", StringComparison.Ordinal));
        Assert.Equal(0, StoredSettings.Open(_dir).GetInt("Level"));
        Assert.Equal(1, Warnings);
    }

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
        settings.SetRaw("Level", text);
        Assert.True(settings.Save());

        var reopened = StoredSettings.Open(_dir);
        Assert.Equal(0, reopened.GetInt("Level"));
        Assert.Equal(5, reopened.GetInt("Level", 5));
        Assert.Equal(1, Warnings);
    }

    [Fact]
    public void A_negative_value_set_in_code_reads_back_as_the_default()
    {
        var settings = StoredSettings.Open(_dir);
        settings.SetInt("Level", -4);
        Assert.Equal(0, settings.GetInt("Level"));
    }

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
        int linesAfterOpen = _log.Lines.Count;
        settings.SetInt("Level", 6);
        Assert.False(settings.Save());
        Assert.False(settings.Save());
        Assert.Equal(linesAfterOpen + 1, _log.Lines.Count);
        Assert.Equal(LogLevel.Warning, _log.Lines[^1].Level);
        Assert.Equal(6, settings.GetInt("Level"));
    }

    [Fact]
    public void A_failed_save_leaves_the_previous_file_intact()
    {
        SaveLevel(8);
        Directory.CreateDirectory(FilePath + ".tmp");  // the temporary file cannot be written
        File.WriteAllText(Path.Combine(FilePath + ".tmp", "x"), "");
        var settings = StoredSettings.Open(_dir);
        settings.SetInt("Level", 9);
        Assert.False(settings.Save());
        Assert.Equal(8, StoredSettings.Open(_dir).GetInt("Level"));
    }

    [Fact]
    public void A_leftover_temporary_file_from_a_crashed_save_does_no_harm()
    {
        SaveLevel(5);
        File.WriteAllText(FilePath + ".tmp", "spokes-settings 1\nLevel=9");  // half written, then the crash
        var settings = StoredSettings.Open(_dir);
        Assert.Equal(5, settings.GetInt("Level"));
        Assert.Equal(0, Warnings);

        settings.SetInt("Level", 6);
        Assert.True(settings.Save());
        Assert.Equal(6, StoredSettings.Open(_dir).GetInt("Level"));
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    [Fact]
    public void The_data_directory_follows_XDG_DATA_HOME_and_falls_back_to_the_home_share()
    {
        var previous = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", _dir);
            Assert.Equal(Path.Combine(_dir, "spokes"), StoredSettings.DefaultDirectory());
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "relative/path");
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            Assert.Equal(Path.Combine(home, ".local", "share", "spokes"), StoredSettings.DefaultDirectory());
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", previous);
        }
    }

    [Theory]
    [InlineData("")]
    [InlineData("a=b")]
    [InlineData("two\nlines")]
    public void A_key_that_could_not_be_read_back_is_refused(string key)
    {
        var settings = StoredSettings.InMemory();
        Assert.ThrowsAny<ArgumentException>(() => settings.SetInt(key, 1));
    }

    [Fact]
    public void In_memory_settings_save_nothing_and_succeed()
    {
        var settings = StoredSettings.InMemory();
        settings.SetInt("Level", 2);
        Assert.True(settings.Save());
        Assert.Equal(2, settings.GetInt("Level"));
    }
}
