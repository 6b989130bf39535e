using System.Diagnostics;

namespace Spokes.Tests.Shared;

/// <summary>
/// Files no game should read whole or wait on, put where a game file goes: a named pipe no one
/// writes to, and links to endless devices. Each hostile test runs its read under
/// <see cref="Bounded"/>, which fails it on a hang or on more than 64 MiB allocated.
/// </summary>
internal static class NonRegularFiles
{
    public const long MaxAllocatedBytes = 64L * 1024 * 1024;

    /// <summary>The kinds, by name, for a [Theory]: "fifo", "/dev/zero", "/dev/urandom".</summary>
    public static TheoryData<string> Kinds() => new() { "fifo", "/dev/zero", "/dev/urandom" };

    /// <summary>Puts a special file of <paramref name="kind"/> at <paramref name="path"/> (its folder made).</summary>
    public static void Make(string kind, string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        if (File.Exists(path) || new FileInfo(path).LinkTarget is not null) File.Delete(path);
        if (kind != "fifo")
        {
            File.CreateSymbolicLink(path, kind);
            return;
        }
        using var p = Process.Start(new ProcessStartInfo("mkfifo") { ArgumentList = { path }, UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>Runs <paramref name="read"/> on a thread of its own; fails when it does not end within a minute or allocates more than 64 MiB.</summary>
    public static T Bounded<T>(Func<T> read)
    {
        long allocated = 0;
        T result = default!;
        Exception? thrown = null;
        var thread = new Thread(() =>
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            try
            {
                result = read();
            }
            catch (Exception e)
            {
                thrown = e;
            }
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        })
        { IsBackground = true };
        thread.Start();
        // A hang guard, not a speed check: a read that waits on a pipe never ends at all.
        Assert.True(thread.Join(TimeSpan.FromMinutes(1)), "the read hung");
        if (thrown is not null) throw new Xunit.Sdk.XunitException($"the read threw {thrown}");
        Assert.True(allocated < MaxAllocatedBytes, $"the read allocated {allocated / (1024 * 1024)} MiB");
        return result;
    }
}
