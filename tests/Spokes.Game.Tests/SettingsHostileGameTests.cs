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

    public static TheoryData<string, byte[]> Damaged() => new()
    {
        { "empty", Array.Empty<byte>() },
        { "random bytes", RandomBytes() },
        { "cut short", Encoding.UTF8.GetBytes("spokes-settings 1\nLevel=7\nche") },
        { "a negative level by hand", Encoding.UTF8.GetBytes("spokes-settings 1\nLevel=-3\n") },
        { "not a number by hand", Encoding.UTF8.GetBytes("spokes-settings 1\nLevel=lots\n") },
    };

    private static byte[] RandomBytes()
    {
        var bytes = new byte[500];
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
        Assert.Equal("1", f.Setup.LevelText!.Value);

        f.Set(State.NextLevel);
        f.Loop.Frame();
        Assert.Equal(1, StoredSettings.Open(_dir.FullName).GetInt(LevelsManagerScr.LevelKey, -1));
    }
}
