using System.Diagnostics;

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
        var next = StoredSettings.InMemory();
        next.SetInt("Level", 6);
        var newBytes = System.Text.Encoding.UTF8.GetBytes(next.Serialize());

        // A crash leaves the temporary file with any part of the new content, or all of it
        // before the rename; the file the game reads is untouched in every case.
        for (int length = 0; length <= newBytes.Length; length++)
        {
            File.WriteAllBytes(FilePath + ".tmp", newBytes.AsSpan(0, length).ToArray());
            Assert.Equal(5, StoredSettings.Open(_dir).GetInt("Level", -1));
        }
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
        File.WriteAllText(Path.Combine(FilePath, "keep"), "mine");
        var settings = StoredSettings.Open(_dir);
        Assert.Equal(0, settings.GetInt("Level"));

        settings.SetInt("Level", 3);
        int before = _log.Lines.Count;
        Assert.False(settings.Save());
        Assert.False(settings.Save());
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
        Assert.Equal(4, reopened.GetInt("Huge", 4));
        Assert.Equal(int.MaxValue, reopened.GetInt("Max"));
        Assert.Equal(1, _log.Count(LogLevel.Warning));
    }
}
