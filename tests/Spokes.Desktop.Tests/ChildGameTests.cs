using System.Diagnostics;

namespace Spokes.Desktop.Tests;

/// <summary>A copy of the game started by the game (to race a challenge) ends when its parent does.</summary>
[Collection(VirtualDisplays.Name)]
public sealed class ChildGameTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("spokes-child-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_child_ends_once_its_parent_is_gone()
    {
        var script = Path.Combine(_dir, "race.txt");
        // Long enough to outlast the test by far: it waits for a finish that never comes.
        File.WriteAllText(script, "0 wait Finish timeout 10000000\n");
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Spokes.dll"), "--headless", "--script", script, "--data-dir", Path.Combine(_dir, "data") })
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
        }
        finally
        {
            if (!child.HasExited) child.Kill(entireProcessTree: true);
        }
    }
}
