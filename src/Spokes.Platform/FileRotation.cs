namespace Spokes.Platform;

/// <summary>
/// Keeps the newest few files of a kind (replays, damaged settings set aside) and deletes the
/// rest. Newest is by the time each was written, not by name: a clock that once went back, or
/// files someone named to sort after ours, must never make the game delete what it just wrote.
/// </summary>
public static class FileRotation
{
    /// <summary>Sorts <paramref name="files"/> oldest first by the time each was last written (then by name); one that cannot be read counts as oldest.</summary>
    public static void SortOldestFirst(List<string> files)
    {
        ArgumentNullException.ThrowIfNull(files);
        var times = new Dictionary<string, DateTime>(files.Count, StringComparer.Ordinal);
        foreach (var file in files) times[file] = WrittenAt(file);
        files.Sort((a, b) =>
        {
            int byTime = times[a].CompareTo(times[b]);
            return byTime != 0 ? byTime : string.CompareOrdinal(a, b);
        });
    }

    /// <summary>
    /// Deletes all of <paramref name="files"/> but <paramref name="justWritten"/> and the newest
    /// others, <paramref name="keep"/> in all; what cannot be deleted is left. The files deleted.
    /// </summary>
    public static int KeepNewest(List<string> files, string? justWritten, int keep)
    {
        ArgumentNullException.ThrowIfNull(files);
        var others = new List<string>(files.Count);
        foreach (var file in files)
            if (justWritten is null || !SamePath(file, justWritten)) others.Add(file);
        SortOldestFirst(others);
        int room = justWritten is null ? keep : keep - 1;
        int deleted = 0;
        for (int i = 0; i < others.Count - Math.Max(0, room); i++)
        {
            try
            {
                File.Delete(others[i]);
                deleted++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
        return deleted;
    }

    private static bool SamePath(string a, string b) =>
        string.Equals(Path.GetFullPath(a), Path.GetFullPath(b), OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);

    private static DateTime WrittenAt(string file)
    {
        try
        {
            return File.GetLastWriteTimeUtc(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return DateTime.MinValue;
        }
    }
}
