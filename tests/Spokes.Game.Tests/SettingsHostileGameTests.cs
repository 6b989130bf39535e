/*
 * Runs the game over settings files that are unwritable, damaged, edited, locked or shared, and
 * checks that play goes on and progress survives. Each test prepares a file in its own temporary
 * directory, opens it through StoredSettings and hands that to a LevelFixture. The result is then
 * read back through a fresh StoredSettings, so it shows what is on disk and not what the game
 * holds in memory. The file must be in its prepared state before it is opened.
 */
using System.Text;
using Spokes.Game;
using Spokes.Platform;

namespace Spokes.Game.Tests;

/// <summary>The whole game over a hostile settings file: it plays on, and says what it must once.</summary>
public sealed class SettingsHostileGameTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("spokes-hostile-game-");

    public void Dispose() => _dir.Delete(recursive: true);

    /// <summary>A place no one can write to, root included: a directory under a regular file.</summary>
    private string Unwritable()
    {
        var file = Path.Combine(_dir.FullName, "a-file");
        File.WriteAllText(file, "");
        return Path.Combine(file, "spokes");
    }

    [Fact]
    public void Where_progress_cannot_be_saved_the_levels_go_on_and_the_player_is_told_once()
    {
        using var f = new LevelFixture(settings: StoredSettings.Open(Unwritable()));
        // Each win raises the index by one although nothing reaches the disk. The message must
        // still appear once over all four, and the settings keep the 4 in memory.
        for (int won = 1; won <= 4; won++)
        {
            f.Set(State.NextLevel);
            f.Loop.Frame();
            Assert.Equal(State.Menu, f.Main.State);
            Assert.Equal(won, f.Manager.CurrentLevelIndex);
            Assert.NotNull(f.Manager.currentLevel);
        }
        Assert.Single(f.Lines, l => l.Contains("cannot be saved", StringComparison.Ordinal));
        Assert.Equal(4, f.Scene.Settings.GetInt(LevelsManagerScr.LevelKey));
    }

    /// <summary>
    /// In the row cut short, the value has no line end, so 7 might be the start of a longer number
    /// and must not be taken as the level.
    /// </summary>
    public static TheoryData<string, byte[]> Damaged() => new()
    {
        { "empty", Array.Empty<byte>() },
        { "random bytes", RandomBytes() },
        { "cut short in the value", Encoding.UTF8.GetBytes("spokes-settings 1\nLevel=7") },
        { "a negative level by hand", Encoding.UTF8.GetBytes("spokes-settings 1\nLevel=-3\n") },
        { "not a number by hand", Encoding.UTF8.GetBytes("spokes-settings 1\nLevel=lots\n") },
    };

    private static byte[] RandomBytes()
    {
        var bytes = new byte[500];
        // The fixed seed gives the same bytes on each run, so a failure can be repeated.
        new Random(7).NextBytes(bytes);
        return bytes;
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_file_starts_the_game_at_the_first_level_and_the_first_win_writes_a_good_one(string what, byte[] content)
    {
        File.WriteAllBytes(Path.Combine(_dir.FullName, "settings.txt"), content);
        using var f = new LevelFixture(settings: StoredSettings.Open(_dir.FullName));
        Assert.True(f.Manager.CurrentLevelIndex == 0, what);
        Assert.Equal(State.Menu, f.Main.State);
        // The label counts from 1, the index from 0.
        Assert.Equal("1", f.Setup.LevelText!.Value);

        f.Set(State.NextLevel);
        f.Loop.Frame();
        // The default of -1 tells a missing level from a stored one.
        Assert.Equal(1, StoredSettings.Open(_dir.FullName).GetInt(LevelsManagerScr.LevelKey, -1));
    }

    private string SettingsPath => Path.Combine(_dir.FullName, "settings.txt");

    /// <summary>A good settings file holding <paramref name="level"/>, as the game writes it.</summary>
    private static byte[] GoodFile(int level)
    {
        // A directory of its own keeps this file's writer away from the one under test. The
        // settings are disposed as the try block ends, before the finally block deletes the
        // directory.
        var scratch = Directory.CreateTempSubdirectory("spokes-good-");
        try
        {
            using var s = StoredSettings.Open(scratch.FullName);
            s.SetInt(LevelsManagerScr.LevelKey, level);
            Assert.True(s.Save());
            return File.ReadAllBytes(Path.Combine(scratch.FullName, StoredSettings.FileName));
        }
        finally
        {
            scratch.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Replaces each match and leaves the checksum line as it was, which is how the hand edit gets
    /// a stale one.
    /// </summary>
    private static byte[] Edit(byte[] file, string from, string to) =>
        Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(file).Replace(from, to, StringComparison.Ordinal));

    /// <summary>
    /// One play session over a settings file as players leave them: the game opens the file as the
    /// desktop game does, optionally wins the level it starts at and is closed on the Level complete
    /// screen; the file read afresh then holds the progress the player had, or more.
    /// </summary>
    [Theory]
    [InlineData("byte-order mark", 2, null, false, 2)]
    [InlineData("CRLF line endings", 2, null, true, 3)]
    [InlineData("hand edit, stale checksum", 5, null, false, 5)]
    [InlineData("non-UTF-8 byte in an unknown key", 5, null, false, 5)]
    [InlineData("held by another program, unreadable", 5, null, false, 5)]
    [InlineData("symlink to a dotfiles folder", 1, null, true, 2)]
    [InlineData("second copy, the first one wins meanwhile", 9, null, true, 12)]
    [InlineData("an old copy without the claim saves meanwhile", 2, null, true, 12)]
    [InlineData("--level below the saved one", 9, 0, true, 9)]
    [InlineData("--level past the saved one", 1, 2, true, 3)]
    [InlineData("closed on Level complete", 0, null, true, 1)]
    public void A_session_over_a_settings_file_ends_with_the_progress_the_player_had(string what, int startsAt, int? levelFlag, bool win, int endsWith)
    {
        var path = SettingsPath;
        var dotfiles = Path.Combine(_dir.FullName, "dotfiles", "spokes.txt");
        FileStream? held = null;
        StoredSettings? other = null;
        // The row's label picks the setup, here and in the StartsWith tests below. A label changed
        // in only one place falls through to the default file without an error.
        switch (what)
        {
            case "byte-order mark":
                File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. GoodFile(2)]);
                break;
            case "CRLF line endings":
                File.WriteAllBytes(path, Edit(GoodFile(2), "\n", "\r\n"));
                break;
            case "hand edit, stale checksum":
                File.WriteAllBytes(path, Edit(GoodFile(4), "Level=4", "Level=5"));
                break;
            case "non-UTF-8 byte in an unknown key":
                var good = Encoding.UTF8.GetString(GoodFile(5));
                int check = good.IndexOf("check=", StringComparison.Ordinal);
                // Put together as bytes because 0xFF never occurs in valid UTF-8 and no encoded
                // string would yield it. The odd key goes in just before the checksum line.
                File.WriteAllBytes(path, [.. Encoding.UTF8.GetBytes(good[..check]), .. "Na"u8, 0xFF, .. "me=1\n"u8, .. Encoding.UTF8.GetBytes(good[check..])]);
                break;
            case "held by another program, unreadable":
                File.WriteAllBytes(path, GoodFile(5));
                break;
            case "symlink to a dotfiles folder":
                Directory.CreateDirectory(Path.GetDirectoryName(dotfiles)!);
                File.WriteAllBytes(dotfiles, GoodFile(1));
                File.CreateSymbolicLink(path, dotfiles);
                break;
            case "second copy, the first one wins meanwhile":
                File.WriteAllBytes(path, GoodFile(9));
                // Opened before the game's own settings, so this copy is the first to ask to be
                // the only writer.
                other = StoredSettings.OpenAsOnlyWriter(_dir.FullName);
                break;
            default:
                File.WriteAllBytes(path, GoodFile(startsAt));
                break;
        }
        // Read before the lock below, which would refuse this read too.
        var before = File.ReadAllBytes(path);
        if (what.StartsWith("held", StringComparison.Ordinal)) held = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None);

        var game = StoredSettings.OpenAsOnlyWriter(_dir.FullName);
        // The lock covers only the opening. The game therefore starts at level 0, yet the file
        // must still hold 5 at the end.
        held?.Dispose();
        using (var f = new LevelFixture(startLevel: levelFlag, settings: game))
        {
            // The flag beats the saved level, and a file that could not be read counts as 0.
            Assert.Equal(levelFlag ?? (what.StartsWith("held", StringComparison.Ordinal) ? 0 : startsAt), f.Manager.CurrentLevelIndex);
            if (other is not null)
            {
                // The game goes from 9 to 10 while this copy saves 12. The file must end at 12, so
                // the game's later save may not lower it.
                other.SetInt(LevelsManagerScr.LevelKey, 12);
                Assert.True(other.Save());
            }
            else if (what.StartsWith("an old copy", StringComparison.Ordinal))
            {
                var old = StoredSettings.Open(_dir.FullName);
                old.SetInt(LevelsManagerScr.LevelKey, 12);
                Assert.True(old.Save());
            }
            if (win)
            {
                f.Play();
                // The session stops at Finish and never reaches NextLevel, so the win itself must
                // count as progress.
                f.MoveClimber(f.Manager.finishPosX + 1f);
                Assert.Equal(State.Finish, f.Main.State);
            }
            f.Scene.Settings.Save();  // what every host does when it closes
        }
        other?.Dispose();

        // The higher level stays. With 9 saved and a flag of 0, a win reaches only 1 and the file
        // keeps 9; with 1 saved and a flag of 2, a win gives 3.
        Assert.True(endsWith == StoredSettings.Open(_dir.FullName).GetInt(LevelsManagerScr.LevelKey, -1), what);
        // The "or" belongs to the pattern after "is", so the conditions before it apply to both
        // labels.
        if (!win && endsWith == startsAt && what is "byte-order mark" or "held by another program, unreadable")
            Assert.Equal(before, File.ReadAllBytes(path));  // nothing changed, nothing written
        if (what.StartsWith("symlink", StringComparison.Ordinal))
        {
            // Replacing the file by a rename would have left a regular file where the link was.
            Assert.Equal(dotfiles, new FileInfo(path).LinkTarget);  // still the link, written through
            Assert.Contains("\nLevel=2\n", File.ReadAllText(dotfiles), StringComparison.Ordinal);
        }
    }
}
