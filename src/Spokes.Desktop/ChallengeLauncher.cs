using System.Diagnostics;
using Raylib_cs;
using Spokes.Platform;

namespace Spokes.Desktop;

/// <summary>
/// Starts what the challenges menu chose. A challenge is raced in a copy of the game of its own
/// (as a replay is watched), so the game here stays exactly as it was; this copy hands it the data
/// directory for the time (saved, and its claim let go) and takes it back after. The replays
/// folder opens in the system's file manager. Both run a program with an argument list, never a
/// command line through a shell, so no file name can become a command.
/// </summary>
internal static class ChallengeLauncher
{
    /// <summary>Races a challenge (<paramref name="flags"/>: --race FILE, --course CODE or --daily); null when it ran, else why it did not.</summary>
    public static string? Race(IReadOnlyList<string> flags, HostOptions options, StoredSettings settings, string? language = null)
    {
        if (Environment.ProcessPath is not string exe) return "the game cannot start a copy of itself here";
        var start = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardError = true };
        // The game may run as "dotnet Spokes.dll": the same host, the same entry.
        if (Path.GetFileNameWithoutExtension(exe) == "dotnet" && System.Reflection.Assembly.GetEntryAssembly()?.Location is string dll) start.ArgumentList.Add(dll);
        foreach (var flag in flags) start.ArgumentList.Add(flag);
        if (settings.FilePath is string file && Path.GetDirectoryName(file) is string dir)
        {
            start.ArgumentList.Add("--data-dir");
            start.ArgumentList.Add(dir);
        }
        if (options.Msaa is bool msaa)
        {
            start.ArgumentList.Add("--msaa");
            start.ArgumentList.Add(msaa ? "on" : "off");
        }
        // The race speaks the language this copy speaks now (--lang is not stored, a choice is).
        language ??= options.Language;
        if (language is not null)
        {
            start.ArgumentList.Add("--lang");
            start.ArgumentList.Add(language);
        }
        Program.SaveAtExit(settings);
        settings.Dispose();
        try
        {
            // Tied to this copy: it ends if this one does, instead of racing on alone.
            using var child = ChildGame.Start(start);
            if (child is null) return "the race could not be started";
            Raylib.SetWindowState(ConfigFlags.HiddenWindow);
            var errors = child.StandardError.ReadToEnd();
            child.WaitForExit();
            if (child.ExitCode == 2) return Refusal(errors);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"The race cannot be started: {e.Message}.");
            return "the race could not be started: " + e.Message;
        }
        finally
        {
            settings.Reclaim();
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        }
    }

    /// <summary>The line a refused race printed, without the program's name.</summary>
    private static string Refusal(string errors)
    {
        foreach (var line in errors.Split('\n'))
            if (line.StartsWith("Spokes: ", StringComparison.Ordinal)) return line["Spokes: ".Length..].Trim();
        return "the race was refused";
    }

    /// <summary>Opens <paramref name="folder"/> (made if missing) in the system's file manager; null when it opened, else why not.</summary>
    public static string? OpenFolder(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var opener = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
            var start = new ProcessStartInfo(opener) { UseShellExecute = false };
            start.ArgumentList.Add(Path.GetFullPath(folder));
            using var process = Process.Start(start);
            return process is null ? $"{opener} could not be started; the replays are in {folder}" : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.ComponentModel.Win32Exception or ArgumentException)
        {
            return $"the folder cannot be opened ({e.Message}); the replays are in {folder}";
        }
    }
}
