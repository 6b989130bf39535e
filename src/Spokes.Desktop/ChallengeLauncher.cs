using System.Diagnostics;
using Spokes.Game;
using Spokes.Platform;

namespace Spokes.Desktop;

/// <summary>
/// What the challenges menu chose, made ready: the challenge a choice races (a code's course,
/// today's, a replay's ghost on its course), and the replays folder opened in the system's file
/// manager, run as a program with an argument list, never a command line through a shell, so no
/// file name can become a command.
/// </summary>
internal static class ChallengeLauncher
{
    /// <summary>
    /// The challenge of <paramref name="flags"/> (--race FILE, --course CODE or --daily), checked
    /// against the progress in <paramref name="settings"/>; null with the reason when it cannot be raced.
    /// </summary>
    public static Challenge? Make(IReadOnlyList<string> flags, StoredSettings settings, out string? why)
    {
        why = null;
        switch (flags.Count > 0 ? flags[0] : "")
        {
            case "--daily":
                return Challenge.Daily(DailyCourse.Today(DateTime.UtcNow));
            case "--course" when flags.Count > 1 && CourseCode.Parse(flags[1], out why) is CourseCode code:
                return Challenge.ForCode(code);
            case "--race" when flags.Count > 1:
                var challenge = ReplayRace.Recover(flags[1], settings.GetInt(LevelsManagerScr.LevelKey, 0), out why);
                if (challenge is null) why = $"the replay {Path.GetFileName(flags[1])} cannot be raced: {why}";
                return challenge;
            default:
                why ??= "nothing to race";
                return null;
        }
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
