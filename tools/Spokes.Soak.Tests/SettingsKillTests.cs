/*
 * Starts the soak program as a separate process that keeps saving settings, kills it after a short
 * random delay, then opens the same directory and reads the stored level. The eight rounds share
 * one temporary directory, so each later round starts from what the previous kill left behind.
 * Dispose deletes the directory afterwards.
 */
using Spokes.Game;
using Spokes.Platform;

namespace Spokes.Soak.Tests;

/// <summary>The settings file against a writer killed at random moments, the soak's writer mode.</summary>
public sealed class SettingsKillTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("spokes-kill-");

    public void Dispose() => _dir.Delete(recursive: true);

    [Fact]
    public void A_process_killed_in_the_middle_of_saving_leaves_a_file_that_reads_back_whole()
    {
        var writer = typeof(Spokes.Soak.SoakRunner).Assembly.Location;
        var random = new Random(11);
        int last = 0;
        for (int round = 0; round < 8; round++)
        {
            var start = new System.Diagnostics.ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            start.ArgumentList.Add(writer);
            start.ArgumentList.Add("--save-until-killed");
            start.ArgumentList.Add(_dir.FullName);
            using var process = System.Diagnostics.Process.Start(start)!;
            // Killed at a random moment once it is saving, which it does thousands of times a second.
            Assert.Equal("saving", process.StandardOutput.ReadLine());
            Thread.Sleep(random.Next(1, 60));
            process.Kill();
            process.WaitForExit();

            var lines = new List<string>();
            var oldSink = Log.Sink;
            // Collects warnings and anything more severe, so a file that opens with a complaint
            // fails the test.
            Log.Sink = (level, line) => { if (level >= LogLevel.Warning) lines.Add(line); };
            try
            {
                int level = StoredSettings.Open(_dir.FullName).GetInt(LevelsManagerScr.LevelKey, -1);
                Assert.Empty(lines);
                // The level must grow from round to round. The fallback of -1 fails even in the
                // first round, as last starts at 0.
                Assert.True(level > last, $"round {round}: read {level} after {last}");
                last = level;
            }
            finally
            {
                Log.Sink = oldSink;
            }
        }
    }
}
