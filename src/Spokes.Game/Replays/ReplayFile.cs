using System.Globalization;
using System.Text;
using Spokes.Platform;

namespace Spokes.Game;

/// <summary>What a replay needs besides its race script to build the very same game again.</summary>
/// <remarks><see cref="Version"/> is the format the replay was written in: format 1 laid generated courses out before they had seeds of their own.</remarks>
public sealed record ReplayHeader(int Level, (uint, uint, uint, uint) RandomState, int ScreenWidth, int ScreenHeight, AdNetwork Adverts, int RaceFrame, int Version = ReplayFile.Version)
{
    /// <summary>The replay's generated courses are laid out as format 1 did.</summary>
    public bool LegacyCourses => Version < 2;
}

/// <summary>
/// A replay file: a race script in the usual format, led by comment lines that say how to build
/// the same game (the level index and the random source's state at the build, the screen it was
/// played on, the frame at which the race shown begins) and a checksum of all that follows them.
/// Any reader of race scripts plays it; this one also refuses a replay from a newer version or a
/// damaged one, instead of playing something that is not the race.
/// <code>
/// # spokes replay 2
/// # level 3
/// # random 1 2 3 4
/// # screen 540 960
/// # adverts None
/// # race 1384
/// # check 89abcdef
/// 0 press Play
/// …
/// </code>
/// </summary>
public static class ReplayFile
{
    public const int Version = 2;
    private const string Magic = "# spokes replay ";

    /// <summary>True when <paramref name="text"/> begins as a replay does (of any version).</summary>
    public static bool IsReplay(string text) => text is not null && text.StartsWith(Magic, StringComparison.Ordinal);

    public static string Write(ReplayHeader header, string script)
    {
        ArgumentNullException.ThrowIfNull(header);
        ArgumentNullException.ThrowIfNull(script);
        var (a, b, c, d) = header.RandomState;
        var text = new StringBuilder();
        text.Append(Magic).Append(Version.ToString(CultureInfo.InvariantCulture)).Append('\n');
        text.Append("# level ").Append(Num(header.Level)).Append('\n');
        text.Append("# random ").Append(Num(a)).Append(' ').Append(Num(b)).Append(' ').Append(Num(c)).Append(' ').Append(Num(d)).Append('\n');
        text.Append("# screen ").Append(Num(header.ScreenWidth)).Append(' ').Append(Num(header.ScreenHeight)).Append('\n');
        text.Append("# adverts ").Append(header.Adverts.ToString()).Append('\n');
        text.Append("# race ").Append(Num(header.RaceFrame)).Append('\n');
        text.Append("# check ").Append(Fnv1a.Of(script).ToString("x8", CultureInfo.InvariantCulture)).Append('\n');
        text.Append(script);
        return text.ToString();
    }

    /// <summary>The header of a replay, or null with the reason a player reads when it cannot be played.</summary>
    public static ReplayHeader? Read(string text, out string? error)
    {
        ArgumentNullException.ThrowIfNull(text);
        error = null;
        var lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n', 8);
        var versionText = IsReplay(text) ? lines[0].AsSpan(Magic.Length).Trim() : default;
        // A format number too large for an int is still a number: a newer format, not damage.
        if (!IsReplay(text) || versionText.IsEmpty || versionText.Length > 40 || versionText.ContainsAnyExcept("0123456789"))
            return Fail(out error, "it is damaged (its first line is not a replay's)");
        if (!int.TryParse(versionText, NumberStyles.None, CultureInfo.InvariantCulture, out int version) || version > Version)
            return Fail(out error, $"it was made by a newer version of Spokes (replay format {versionText.TrimStart('0')}; this version reads format {Version} and older)");
        if (version < 1 || lines.Length < 8)
            return Fail(out error, "it is damaged (its header is incomplete)");
        if (!Field(lines[1], "level", 1, out var level) || !Field(lines[2], "random", 4, out var random)
            || !Field(lines[3], "screen", 2, out var screen) || !lines[4].StartsWith("# adverts ", StringComparison.Ordinal)
            || !Enum.TryParse<AdNetwork>(lines[4].AsSpan(10).Trim(), ignoreCase: false, out var adverts) || !Enum.IsDefined(adverts)
            || char.IsDigit(lines[4][10]) || !Field(lines[5], "race", 1, out var race)
            || !lines[6].StartsWith("# check ", StringComparison.Ordinal))
            return Fail(out error, "it is damaged (its header is incomplete)");
        if (!uint.TryParse(lines[6].AsSpan(8).Trim(), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint check) || check != Fnv1a.Of(lines[7]))
            return Fail(out error, "it is damaged (its checksum does not match what follows)");
        if (level[0] > int.MaxValue || screen[0] is 0 or > 16384 || screen[1] is 0 or > 16384 || race[0] > int.MaxValue
            || (random[0] | random[1] | random[2] | random[3]) == 0)
            return Fail(out error, "it is damaged (a value in its header is out of range)");
        return new ReplayHeader((int)level[0], ((uint)random[0], (uint)random[1], (uint)random[2], (uint)random[3]), (int)screen[0], (int)screen[1], adverts, (int)race[0], version);
    }

    private static bool Field(string line, string name, int count, out ulong[] values)
    {
        values = new ulong[count];
        var prefix = "# " + name + " ";
        if (!line.StartsWith(prefix, StringComparison.Ordinal)) return false;
        var words = line[prefix.Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (words.Length != count) return false;
        for (int i = 0; i < count; i++)
            if (!ulong.TryParse(words[i], NumberStyles.None, CultureInfo.InvariantCulture, out values[i]) || values[i] > uint.MaxValue) return false;
        return true;
    }

    private static string Num(long v) => v.ToString(CultureInfo.InvariantCulture);

    private static ReplayHeader? Fail(out string? error, string message)
    {
        error = message;
        return null;
    }

}

/// <summary>
/// The replays folder of the data directory: every race's replay, the newest 20 kept (by when
/// they were written). A replay is named for what a player looks for, its level, result and
/// time, then the day and hour it ended (<c>L05-win-21.77s-2027-01-02-153012.spkreplay</c>);
/// the names of older versions (<c>replay-….txt</c>) are still read. Writes are atomic; a folder
/// that cannot be written or listed costs the replay (one log line), never the game.
/// </summary>
public static class ReplayStore
{
    public const string FolderName = "replays";
    public const int Kept = 20;
    public const string Extension = ".spkreplay";
    private const string OldPrefix = "replay-";
    private const string OldSuffix = ".txt";
    private static int _sequence;

    public static string Folder(string dataDirectory) => Path.Combine(dataDirectory, FolderName);

    /// <summary>The name of a race's replay: level number, win or loss, race time, and when it ended.</summary>
    public static string Name(int levelNumber, bool won, int? milliseconds, DateTime utcNow)
    {
        var time = milliseconds is int ms ? (ms / 1000.0).ToString("0.00", CultureInfo.InvariantCulture) + "s-" : "";
        return "L" + levelNumber.ToString("00", CultureInfo.InvariantCulture) + (won ? "-win-" : "-loss-") + time
            + utcNow.ToString("yyyy-MM-dd-HHmmss", CultureInfo.InvariantCulture) + Extension;
    }

    /// <summary>Writes <paramref name="text"/> as the newest replay under a name of the old kind (see <see cref="Save(string, string, string)"/>).</summary>
    public static string? Save(string dataDirectory, string text, DateTime utcNow) =>
        Save(dataDirectory, text, OldPrefix + utcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + "-" + (++_sequence % 1000).ToString("000", CultureInfo.InvariantCulture) + OldSuffix);

    /// <summary>
    /// Writes <paramref name="text"/> as the newest replay named <paramref name="name"/> (made
    /// unique) and deletes all but the newest <see cref="Kept"/>: the one just written and the
    /// others written last, by their times, not their names. The path, or null.
    /// </summary>
    public static string? Save(string dataDirectory, string text, string name)
    {
        var folder = Folder(dataDirectory);
        var path = Path.Combine(folder, name);
        for (int n = 2; File.Exists(path); n++)
            path = Path.Combine(folder, Path.GetFileNameWithoutExtension(name) + "-" + n.ToString(CultureInfo.InvariantCulture) + Path.GetExtension(name));
        try
        {
            AtomicFile.Write(path, new UTF8Encoding(false).GetBytes(text));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The replay cannot be saved in {folder}: {e.Message}.");
            return null;
        }
        var all = ListBoth(folder, out _);
        if (all is not null) FileRotation.KeepNewest(all, path, Kept);
        return path;
    }

    /// <summary>Removes the temporary files that runs killed mid-save left in the replays folder; called by the copy that owns the data directory.</summary>
    public static void RemoveStale(string dataDirectory)
    {
        AtomicFile.RemoveStale(Folder(dataDirectory), OldPrefix + "*" + OldSuffix + AtomicFile.TempSuffix);
        AtomicFile.RemoveStale(Folder(dataDirectory), "*" + Extension + AtomicFile.TempSuffix);
    }

    /// <summary>
    /// The replays of the folder (of either naming), oldest first by the time each was written;
    /// null, with the reason in <paramref name="error"/>, when the folder cannot be listed.
    /// </summary>
    public static List<string>? List(string dataDirectory, out string? error)
    {
        // A replay still on its way to the disk is listed with the rest.
        if (!DiskWriter.Deferring) DiskWriter.Flush();
        var found = ListBoth(Folder(dataDirectory), out error);
        if (found is not null) FileRotation.SortOldestFirst(found);
        return found;
    }

    private static List<string>? ListBoth(string folder, out string? error)
    {
        var found = BoundedFile.TryList(folder, "*" + Extension, out error);
        var old = found is null ? null : BoundedFile.TryList(folder, OldPrefix + "*" + OldSuffix, out error);
        if (found is null || old is null) return null;
        found.AddRange(old);
        return found;
    }
    /// <summary>The replay written last, or null when there is none or the folder cannot be listed (then with the reason in <paramref name="error"/>).</summary>
    public static string? Newest(string dataDirectory, out string? error)
    {
        var all = List(dataDirectory, out error);
        return all is { Count: > 0 } ? all[^1] : null;
    }
}
