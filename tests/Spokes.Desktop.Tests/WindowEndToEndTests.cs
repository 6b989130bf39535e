/*
 * Starts the built game as a separate process under xvfb-run, lets it play a script to the second
 * level's menu, and judges the run from outside. The evidence is the exit code, the report on
 * standard output and the PNG files the game writes. Pixels and Bytes turn those pictures into
 * arrays that can be checked for blankness and compared.
 */
using System.Diagnostics;
using Raylib_cs;
using Spokes.Game;
using Spokes.Game.Tests;
using Xunit.Abstractions;

namespace Spokes.Desktop.Tests;

/// <summary>
/// The real window under a virtual display, played by a script through the host's input layer:
/// Menu, a drawn stroke, PrePlay, Play, Finish, then the next level's Menu, with a picture of each.
/// </summary>
[Collection(VirtualDisplays.Name)]
public sealed class WindowEndToEndTests : IDisposable
{
    /// <summary>
    /// PrePlay has no wait of its own here, yet a picture of it is expected below.
    /// </summary>
    private const string Script = """
        60  press Play
        61  wait Start
        120 stroke 0.10,0.50 0.20,0.70 0.35,0.85 0.50,0.90 0.65,0.85 0.80,0.70 0.90,0.50
        130 wait Play timeout 900
        130 wait Finish timeout 7200
        200 press Next
        205 press AdClose
        210 wait Menu timeout 600
        280 end
        """;

    private readonly ITestOutputHelper _output;
    /// <summary>
    /// Holds the script, the pictures and the game's data, so the run stays apart from a player's
    /// own progress; xUnit disposes the class after the test, which deletes it all.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("spokes-window-test-").FullName;

    public WindowEndToEndTests(ITestOutputHelper output) => _output = output;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public async Task A_scripted_player_wins_the_first_level_in_the_window_and_every_state_is_drawn()
    {
        var script = Path.Combine(_dir, "race.txt");
        File.WriteAllText(script, Script);
        var shots = Path.Combine(_dir, "shots");
        var game = Path.Combine(AppContext.BaseDirectory, "Spokes.dll");
        var start = new ProcessStartInfo("xvfb-run")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = _dir,
        };
        // The display options must come before the command, since xvfb-run takes what follows them
        // as the program to start.
        foreach (var arg in VirtualDisplay.Options().Concat(["dotnet", game, "--script", script, "--shots", shots, "--screenshot", Path.Combine(_dir, "last.png"), "--data-dir", Path.Combine(_dir, "data")]))
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(4));
        // Both streams are read while the game runs: a full pipe would block the game, and the
        // wait for its exit would last until the four-minute limit.
        var stdoutTask = process.StandardOutput.ReadToEndAsync(limit.Token);
        var stderrTask = process.StandardError.ReadToEndAsync(limit.Token);
        await process.WaitForExitAsync(limit.Token);
        var stdout = await stdoutTask;
        _output.WriteLine(stdout);
        _output.WriteLine(await stderrTask);
        Assert.Equal(0, process.ExitCode);
        // Levels count from 0, so level 1 in the Menu shows that the first was won and left
        // behind.
        Assert.Contains("\"outcome\":\"Finish\",\"state\":\"Menu\",\"level\":1", stdout);

        // The script's end is the run's last frame, and --screenshot keeps it.
        Assert.True(Pixels(Path.Combine(_dir, "last.png")).Distinct().Take(50).Count() >= 50, "last.png is (nearly) blank");

        // The two-digit prefix makes name order the order of the run.
        var files = Directory.GetFiles(shots, "*.png").Order(StringComparer.Ordinal).Select(f => Path.GetFileName(f)).ToArray();
        Assert.Equal(["01-Menu.png", "02-Start.png", "03-PrePlay.png", "04-Play.png", "05-Finish.png", "06-Menu.png"], files);
        byte[]? previous = null;
        foreach (var file in files)
        {
            var pixels = Pixels(Path.Combine(shots, file));
            // Take stops the count at 50 different colours; a picture with fewer counts as blank.
            Assert.True(pixels.Distinct().Take(50).Count() >= 50, $"{file} is (nearly) blank");
            if (previous is not null) Assert.False(previous.AsSpan().SequenceEqual(Bytes(pixels)), $"{file} is identical to the picture before it");
            previous = Bytes(pixels);
        }
    }

    private static int[] Pixels(string path)
    {
        var image = Raylib.LoadImage(path);
        try
        {
            Assert.True(image.Width > 0 && image.Height > 0, $"{path} cannot be read");
            // Four bytes a pixel, so that one int holds one pixel and the span below matches the
            // image's memory.
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var result = new int[image.Width * image.Height];
            unsafe
            {
                // Copied into a managed array, because the image's own memory is freed in the
                // finally block.
                new ReadOnlySpan<int>(image.Data, result.Length).CopyTo(result);
            }
            return result;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static byte[] Bytes(int[] pixels) => System.Runtime.InteropServices.MemoryMarshal.AsBytes(pixels.AsSpan()).ToArray();
}
