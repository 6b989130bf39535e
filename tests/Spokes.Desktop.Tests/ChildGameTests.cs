using System.Diagnostics;

namespace Spokes.Desktop.Tests;

/// <summary>A copy of the game started by the game (to show a replay) ends when its parent does, taking its temporary folder.</summary>
public sealed class ChildGameTests
{
    [Fact]
    public void A_child_ends_and_removes_its_folder_once_its_parent_is_gone()
    {
        var folder = Directory.CreateTempSubdirectory(ChildGame.TempPrefix).FullName;
        var script = Path.Combine(folder, "replay.txt");
        // Long enough to outlast the test by far: it waits for a finish that never comes.
        File.WriteAllText(script, "0 wait Finish timeout 10000000\n");
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Spokes.dll"), "--headless", "--script", script, "--data-dir", Path.Combine(folder, "data") })
            start.ArgumentList.Add(a);
        using var child = ChildGame.Start(start)!;
        _ = child.StandardOutput.ReadToEndAsync();
        _ = child.StandardError.ReadToEndAsync();
        try
        {
            Thread.Sleep(2000);
            Assert.False(child.HasExited, "the child ended before its parent went");
            // What the system does to the pipe when the parent ends, however it ends.
            child.StandardInput.Close();
            Assert.True(child.WaitForExit(60_000), "the child outlived its parent");
            Assert.False(Directory.Exists(folder), "the child left its folder behind");
        }
        finally
        {
            if (!child.HasExited) child.Kill(entireProcessTree: true);
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("{temp}/spokes-replay-abc/replay.txt", true)]
    [InlineData("{temp}/other-abc/replay.txt", false)]
    [InlineData("{temp}/spokes-replay-abc/deeper/replay.txt", false)]
    [InlineData("/home/ann/spokes-replay-abc/replay.txt", false)]
    public void Only_a_launcher_folder_in_the_temporary_folder_is_ever_removed(string file, bool removed)
    {
        var temp = Path.TrimEndingDirectorySeparator(Path.GetFullPath(Path.GetTempPath()));
        var path = file.Replace("{temp}", temp, StringComparison.Ordinal);
        Assert.Equal(removed ? Path.GetDirectoryName(path) : null, ChildGame.LauncherFolderOf(path));
    }
}
