using System.Diagnostics;

namespace Spokes.Desktop;

/// <summary>
/// A copy of the game that this one starts and waits for (to show a replay), tied to it so that it
/// never outlives it: its standard input is a pipe from this process that is never written to.
/// However this process ends (closed, SIGTERM at logout, kill -9), the system closes the pipe; the
/// child sees its input end and ends too, taking the temporary folder it was given with it.
/// </summary>
internal static class ChildGame
{
    /// <summary>The hidden flag that makes a copy of the game watch its standard input for its parent's end.</summary>
    public const string Flag = "--exit-with-parent";

    /// <summary>What a launcher names its temporary folders with; only such a folder is removed by the child.</summary>
    public const string TempPrefix = "spokes-replay-";

    /// <summary>Starts <paramref name="start"/> as a child that ends with this process.</summary>
    public static Process? Start(ProcessStartInfo start)
    {
        ArgumentNullException.ThrowIfNull(start);
        start.RedirectStandardInput = true;
        start.ArgumentList.Add(Flag);
        return Process.Start(start);
    }

    /// <summary>
    /// In the child: watches standard input on a thread of its own; when it ends, the parent is
    /// gone, so <paramref name="ownFolder"/> (a launcher's temporary folder, if it is one) is
    /// removed and the process ends. A child saves nothing, so ending at once loses nothing.
    /// </summary>
    public static void WatchParent(string? ownFolder)
    {
        var watcher = new Thread(() =>
        {
            try
            {
                using var input = Console.OpenStandardInput();
                var buffer = new byte[256];
                while (input.Read(buffer, 0, buffer.Length) > 0)
                {
                }
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException)
            {
            }
            RemoveLauncherFolder(ownFolder);
            Environment.Exit(0);
        })
        { IsBackground = true, Name = "parent watch" };
        watcher.Start();
    }

    /// <summary>The launcher's temporary folder holding <paramref name="file"/>, or null when it is not in one.</summary>
    public static string? LauncherFolderOf(string? file)
    {
        if (file is null) return null;
        var folder = Path.GetDirectoryName(Path.GetFullPath(file));
        if (folder is null || !Path.GetFileName(folder).StartsWith(TempPrefix, StringComparison.Ordinal)) return null;
        var temp = Path.TrimEndingDirectorySeparator(Path.GetFullPath(Path.GetTempPath()));
        return string.Equals(Path.GetDirectoryName(folder), temp, StringComparison.Ordinal) ? folder : null;
    }

    private static void RemoveLauncherFolder(string? folder)
    {
        if (folder is null) return;
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
