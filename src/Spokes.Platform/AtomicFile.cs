namespace Spokes.Platform;

/// <summary>Whole-file writes that never leave half a file: a temporary file beside it, renamed over it.</summary>
public static class AtomicFile
{
    /// <summary>
    /// Writes <paramref name="bytes"/> to <paramref name="path"/> (its folder made if need be)
    /// through <paramref name="tmp"/> (by default the path with ".tmp" added); on failure the old
    /// file stands and the exception goes on.
    /// </summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes, string? tmp = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        tmp ??= path + ".tmp";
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
            try
            {
                File.Delete(tmp);
            }
            catch (Exception f) when (f is IOException or UnauthorizedAccessException)
            {
            }
            throw;
        }
    }
}
