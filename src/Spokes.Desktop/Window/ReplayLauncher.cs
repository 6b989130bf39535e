using System.Diagnostics;
using Raylib_cs;
using Spokes.Game;
using Spokes.Platform;

namespace Spokes.Desktop;

/// <summary>
/// The Replay button: plays the race just run again in a copy of the game of its own (its own
/// process, so the game here stays exactly as it is), with the player's progress left alone.
/// </summary>
internal static class ReplayLauncher
{
    public static void Watch(ReplayRecorder recorder, HostOptions options, Scene scene)
    {
        if (recorder.LastReplay is not string text || Environment.ProcessPath is not string exe) return;
        var dir = Directory.CreateTempSubdirectory(ChildGame.TempPrefix);
        try
        {
            var file = Path.Combine(dir.FullName, "replay.txt");
            File.WriteAllText(file, text);
            var start = new ProcessStartInfo(exe) { UseShellExecute = false };
            // The game may run as "dotnet Spokes.dll": the same host, the same entry.
            if (Path.GetFileNameWithoutExtension(exe) == "dotnet" && System.Reflection.Assembly.GetEntryAssembly()?.Location is string dll) start.ArgumentList.Add(dll);
            foreach (var arg in new[] { "--replay", file, "--data-dir", Path.Combine(dir.FullName, "data") }) start.ArgumentList.Add(arg);
            if (options.Msaa is bool msaa)
            {
                start.ArgumentList.Add("--msaa");
                start.ArgumentList.Add(msaa ? "on" : "off");
            }
            // Tied to this process: killed or logged out, the game does not leave the replay running.
            using var child = ChildGame.Start(start);
            if (child is null) return;
            Raylib.SetWindowState(ConfigFlags.HiddenWindow);
            child.WaitForExit();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.ComponentModel.Win32Exception)
        {
            Log.Warning($"The replay cannot be shown: {e.Message}.");
        }
        finally
        {
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
            scene.InputBlocked = false;
            try
            {
                dir.Delete(recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
