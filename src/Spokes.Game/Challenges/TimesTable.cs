using System.Globalization;
using Spokes.Platform;

namespace Spokes.Game;

/// <summary>One time of the table: the race's milliseconds, the day it was run (UTC) and the strokes it took.</summary>
public readonly record struct TimeEntry(int Milliseconds, DateOnly Day, int Strokes);

/// <summary>
/// The ten best times of every course a player has won (the hand-made levels, generated courses
/// by their code, the daily courses), with the daily course's streak. Kept in
/// <c>times.txt</c> of the data directory, a checked file of its own with a version in its first
/// line, which survives damage as the settings file does (it is read and written by the same
/// code): a damaged file is moved aside and its whole lines are used. An entry is three keys,
/// <c>COURSE.RANK.ms</c>, <c>.day</c> and <c>.strokes</c>; an entry with a part missing or
/// out of range is left out, never shown wrong.
/// </summary>
public sealed class TimesTable
{
    public const string FileName = "times.txt";
    public const string Header = "spokes-times 1";
    public const int Kept = 10;

    private const string StreakKey = "Daily.Streak";
    private const string LastDailyKey = "Daily.Last";

    private readonly StoredSettings _file;

    private TimesTable(StoredSettings file, bool readOnly)
    {
        _file = file;
        IsReadOnly = readOnly;
    }

    /// <summary>A table kept in memory only (a test, a run with no data directory).</summary>
    public static TimesTable InMemory() => new(StoredSettings.InMemory(), readOnly: false);

    /// <summary>The table of <paramref name="dataDirectory"/>; <paramref name="readOnly"/> for a copy of the game that does not own the data directory.</summary>
    public static TimesTable Open(string dataDirectory, bool readOnly = false) => new(StoredSettings.Open(dataDirectory, FileName, Header, readOnly), readOnly);

    /// <summary>The table beside <paramref name="settings"/>, read-only when they are; in memory when they are.</summary>
    public static TimesTable Beside(StoredSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var dir = settings.FilePath is null ? null : Path.GetDirectoryName(settings.FilePath);
        return dir is null ? InMemory() : Open(dir, settings.IsReadOnly);
    }

    public bool IsReadOnly { get; }

    /// <summary>The key of a hand-made level's times, by its index.</summary>
    public static string LevelKey(int levelIndex) => "L" + (levelIndex + 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>The course's times, best first.</summary>
    public List<TimeEntry> Times(string course)
    {
        var list = new List<TimeEntry>();
        for (int rank = 0; rank < Kept; rank++)
            if (Entry(course, rank) is TimeEntry e) list.Add(e);
        // Salvaged lines may stand in any order; the table always reads best first.
        list.Sort((a, b) => a.Milliseconds.CompareTo(b.Milliseconds));
        return list;
    }

    public int? Best(string course) => Times(course) is { Count: > 0 } t ? t[0].Milliseconds : null;

    /// <summary>Every course with a time, in a stable order: hand-made levels first, then codes.</summary>
    public List<string> Courses()
    {
        var found = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var key in _file.Keys())
        {
            int dot = key.IndexOf('.', StringComparison.Ordinal);
            if (dot > 0 && key.EndsWith(".ms", StringComparison.Ordinal) && key[..dot] != "Daily") found.Add(key[..dot]);
        }
        var list = new List<string>();
        foreach (var c in found)
            if (Times(c).Count > 0) list.Add(c);
        list.Sort((a, b) => IsLevel(a) != IsLevel(b) ? (IsLevel(a) ? -1 : 1) : string.CompareOrdinal(a, b));
        return list;
    }

    private static bool IsLevel(string course) => !course.StartsWith(CourseCode.Prefix, StringComparison.Ordinal);

    /// <summary>Enters a won race; its rank (0 is the best), or −1 when it is not among the ten best. Saved at once.</summary>
    public int Offer(string course, TimeEntry entry)
    {
        ArgumentException.ThrowIfNullOrEmpty(course);
        if (course.Contains('=', StringComparison.Ordinal) || course.Contains('\n', StringComparison.Ordinal)) throw new ArgumentException("not a course key", nameof(course));
        var times = Times(course);
        int rank = 0;
        while (rank < times.Count && times[rank].Milliseconds <= entry.Milliseconds) rank++;
        if (rank >= Kept) return -1;
        times.Insert(rank, entry with { Milliseconds = Math.Max(1, entry.Milliseconds), Strokes = Math.Max(0, entry.Strokes) });
        for (int i = 0; i < Kept; i++)
        {
            if (i < times.Count) Write(course, i, times[i]);
            else Remove(course, i);
        }
        Save();
        return rank;
    }

    /// <summary>Daily courses won on consecutive days up to the last one won (0 when it lapsed before <paramref name="today"/>'s yesterday).</summary>
    public int Streak(DateOnly today)
    {
        int last = _file.GetInt(LastDailyKey, -1);
        if (last < 0 || last < today.DayNumber - 1 || last > today.DayNumber) return 0;
        return _file.GetInt(StreakKey, 0);
    }

    /// <summary>Counts a won daily course of <paramref name="day"/> in the streak (once a day); the streak after it.</summary>
    public int WinDaily(DateOnly day)
    {
        int last = _file.GetInt(LastDailyKey, -1);
        if (last == day.DayNumber) return _file.GetInt(StreakKey, 1);
        int streak = last == day.DayNumber - 1 ? _file.GetInt(StreakKey, 0) + 1 : 1;
        _file.SetInt(StreakKey, streak);
        _file.SetInt(LastDailyKey, day.DayNumber);
        Save();
        return streak;
    }

    private void Save()
    {
        if (!IsReadOnly) _file.Save();
    }

    private TimeEntry? Entry(string course, int rank)
    {
        var key = course + "." + rank.ToString(CultureInfo.InvariantCulture);
        int ms = _file.GetInt(key + ".ms", -1), day = _file.GetInt(key + ".day", -1), strokes = _file.GetInt(key + ".strokes", -1);
        if (ms <= 0 || strokes < 0 || day < DateOnly.MinValue.DayNumber || day > DateOnly.MaxValue.DayNumber) return null;
        return new TimeEntry(ms, DateOnly.FromDayNumber(day), strokes);
    }

    private void Write(string course, int rank, TimeEntry e)
    {
        var key = course + "." + rank.ToString(CultureInfo.InvariantCulture);
        _file.SetInt(key + ".ms", e.Milliseconds);
        _file.SetInt(key + ".day", e.Day.DayNumber);
        _file.SetInt(key + ".strokes", e.Strokes);
    }

    private void Remove(string course, int rank)
    {
        var key = course + "." + rank.ToString(CultureInfo.InvariantCulture);
        _file.DeleteKey(key + ".ms");
        _file.DeleteKey(key + ".day");
        _file.DeleteKey(key + ".strokes");
    }
}
