using System.Runtime.InteropServices;

namespace Spokes.Platform;

/// <summary>Whole-file writes that never leave half a file: a temporary file beside it, renamed over it.</summary>
public static class AtomicFile
{
    /// <summary>What a temporary file of ours ends with; one left by a run that was killed is removed by <see cref="RemoveStale"/>.</summary>
    public const string TempSuffix = ".tmp";

    /// <summary>
    /// Writes <paramref name="bytes"/> to <paramref name="path"/> (its folder made if need be)
    /// through <paramref name="tmp"/> (by default the path with ".tmp" added); on failure the old
    /// file stands and the exception goes on.
    /// </summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes, string? tmp = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        tmp ??= path + TempSuffix;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            // Never written through: a stale temporary (or a link left in its place) is removed first.
            if (File.Exists(tmp) || new FileInfo(tmp).LinkTarget is not null) File.Delete(tmp);
            using (var stream = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(tmp);
            throw;
        }
    }

    /// <summary>
    /// Makes <paramref name="copy"/> hold what <paramref name="source"/> holds now, whole or not at
    /// all: a second name for the same file where the file system allows it (no room needed, so it
    /// works on a full disk), else a copy through a temporary file. Its time is now, so it counts
    /// as the newest of its kind.
    /// </summary>
    public static void KeepCopy(string source, string copy)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(copy);
        if (!HardLink(source, copy))
        {
            var tmp = copy + TempSuffix;
            try
            {
                using (var from = BoundedFile.OpenRegular(source))
                using (var to = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    from.CopyTo(to);
                    to.Flush(flushToDisk: true);
                }
                File.Move(tmp, copy, overwrite: false);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                TryDelete(tmp);
                throw;
            }
        }
        try
        {
            File.SetLastWriteTimeUtc(copy, DateTime.UtcNow);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Kept all the same; only its place among the newest may be off.
        }
    }

    /// <summary>
    /// Removes the temporary files in <paramref name="folder"/> whose names match
    /// <paramref name="pattern"/> (which ends in ".tmp"): only a run that was killed mid-write
    /// leaves one, so the one copy of the game that writes there calls this as it starts.
    /// Directories and what cannot be removed stay; the count removed comes back.
    /// </summary>
    public static int RemoveStale(string folder, string pattern)
    {
        var found = BoundedFile.TryList(folder, pattern, out _);
        if (found is null) return 0;
        int removed = 0;
        foreach (var file in found)
            if (TryDelete(file)) removed++;
        return removed;
    }

    private static bool TryDelete(string path)
    {
        try
        {
            if (!File.Exists(path) && new FileInfo(path).LinkTarget is null) return false;
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static bool HardLink(string source, string link)
    {
        try
        {
            return OperatingSystem.IsWindows() ? Native.CreateHardLinkW(link, source, IntPtr.Zero) : Native.link(source, link) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    private static class Native
    {
        [DllImport("libc", SetLastError = true)]
        public static extern int link([MarshalAs(UnmanagedType.LPUTF8Str)] string existing, [MarshalAs(UnmanagedType.LPUTF8Str)] string created);

        [DllImport("kernel32.dll", SetLastError = true, CharSet = CharSet.Unicode)]
        [return: MarshalAs(UnmanagedType.Bool)]
        public static extern bool CreateHardLinkW(string created, string existing, IntPtr reserved);
    }
}
