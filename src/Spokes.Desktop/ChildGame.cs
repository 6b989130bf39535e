using System.Diagnostics;

namespace Spokes.Desktop;

/// <summary>
/// A copy of the game that this one starts and waits for (a challenge race), tied to it so that it
/// never outlives it: its standard input is a pipe from this process that is never written to.
/// However this process ends (closed, SIGTERM at logout, kill -9), the system closes the pipe; the
/// child sees its input end and ends too.
/// </summary>
internal static class ChildGame
{
    /// <summary>The hidden flag that makes a copy of the game watch its standard input for its parent's end.</summary>
    public const string Flag = "--exit-with-parent";

    /// <summary>Starts <paramref name="start"/> as a child that ends with this process.</summary>
    public static Process? Start(ProcessStartInfo start)
    {
        ArgumentNullException.ThrowIfNull(start);
        start.RedirectStandardInput = true;
        start.ArgumentList.Add(Flag);
        return Process.Start(start);
    }

    /// <summary>
    /// In the child: watches standard input on a thread of its own and ends the process when it
    /// ends. What the child won is saved as it wins, and saves are atomic (a temporary file the
    /// next start removes), so ending at once loses no progress.
    /// </summary>
    public static void WatchParent()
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
            Environment.Exit(0);
        })
        { IsBackground = true, Name = "parent watch" };
        watcher.Start();
    }
}
