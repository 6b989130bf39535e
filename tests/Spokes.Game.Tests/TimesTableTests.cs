/*
 * Exercises the times table through real files in a temporary directory made for the test. A
 * typical test offers entries to one table and opens a second on the same directory, so what it
 * reads must have come from disk rather than memory. The damage test spoils the file between those
 * two steps, then checks what is salvaged and that the next offer still works. The log is silenced
 * while a test runs and put back in Dispose, which also deletes the directory.
 */
using System.Text;
using Spokes.Game;
using Spokes.Platform;

namespace Spokes.Game.Tests;

/// <summary>The times table: ten best per course, with day and strokes, in a checked file that survives damage as the settings file does.</summary>
public sealed class TimesTableTests : IDisposable
{
    private static readonly DateOnly Day = new(2027, 1, 2);
    private readonly string _dir = Directory.CreateTempSubdirectory("spokes-times-").FullName;
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the earlier sink and not
    /// the silent one set there.
    /// </summary>
    private readonly Action<LogLevel, string> _oldSink = Log.Sink;

    public TimesTableTests() => Log.Sink = (_, _) => { };

    public void Dispose()
    {
        Log.Sink = _oldSink;
        Directory.Delete(_dir, recursive: true);
    }

    private string FilePath => Path.Combine(_dir, TimesTable.FileName);

    [Fact]
    public void The_ten_best_of_each_course_are_kept_best_first_with_day_and_strokes()
    {
        var table = TimesTable.Open(_dir);
        // Even i gives faster times and odd i slower ones, so entries arrive unsorted: 30,000,
        // 31,000, 28,000, 33,000 and so on. The best is i = 12, at 30,000 - 12,000 = 18,000 ms,
        // and the worst is i = 13, at 43,000.
        for (int i = 0; i < 14; i++) table.Offer("L1", new TimeEntry(30_000 - i * 1000 * (i % 2 == 0 ? 1 : -1), Day.AddDays(i), i));
        // Offer returns the place taken, counted from 0, or -1 when the time is too slow for a
        // full course. Courses are ranked apart, so 12,345 comes first in its own.
        Assert.Equal(-1, table.Offer("L1", new TimeEntry(99_000, Day, 1)));
        Assert.Equal(0, table.Offer("SPK-0000-000", new TimeEntry(12_345, Day, 2)));

        var again = TimesTable.Open(_dir).Times("L1");
        Assert.Equal(TimesTable.Kept, again.Count);
        Assert.Equal(again.OrderBy(e => e.Milliseconds).ToList(), again);
        Assert.Equal(new TimeEntry(18_000, Day.AddDays(12), 12), again[0]);
        Assert.Equal(["L1", "SPK-0000-000"], TimesTable.Open(_dir).Courses());
    }

    public static TheoryData<string> Damage => new() { "truncated", "bit", "garbage", "empty", "bom-crlf", "half-entry", "directory" };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_table_loads_what_it_can_and_never_crashes_or_writes_over_a_good_file(string damage)
    {
        var table = TimesTable.Open(_dir);
        table.Offer("L2", new TimeEntry(20_000, Day, 3));
        table.Offer("L2", new TimeEntry(25_000, Day, 4));
        var good = File.ReadAllText(FilePath);
        switch (damage)
        {
            case "truncated": File.WriteAllText(FilePath, good[..(good.Length - 12)]); break;
            // The line stays well formed and only its value changes, so its shape alone can't give
            // the damage away.
            case "bit": File.WriteAllText(FilePath, good.Replace("L2.0.ms=20000", "L2.0.ms=20001", StringComparison.Ordinal)); break;
            case "garbage": File.WriteAllBytes(FilePath, [0xff, 0xfe, 0, 1, 2, 3]); break;
            case "empty": File.WriteAllText(FilePath, ""); break;
            case "bom-crlf": File.WriteAllText(FilePath, good.Replace("\n", "\r\n", StringComparison.Ordinal), new UTF8Encoding(true)); break;
            // Removes one field of the second entry while its other lines stay, leaving an entry
            // that can be read only in part.
            case "half-entry": File.WriteAllText(FilePath, good.Replace("L2.1.strokes=4\n", "", StringComparison.Ordinal)); break;
            case "directory": File.Delete(FilePath); Directory.CreateDirectory(FilePath); break;
        }
        var read = TimesTable.Open(_dir);
        var times = read.Times("L2");
        switch (damage)
        {
            // A byte order mark and Windows line ends are no damage: both entries must come back.
            case "bom-crlf":
                Assert.Equal(2, times.Count);
                break;
            case "truncated" or "bit" or "half-entry":
                // The whole lines are salvaged; an entry with a part missing is left out, not shown wrong.
                Assert.Contains(times, t => t.Milliseconds is 20_000 or 20_001);
                Assert.All(times, t => Assert.True(t.Strokes is 3 or 4));
                Assert.True(Directory.GetFiles(_dir, TimesTable.FileName + ".damaged-*").Length == 1, "the damaged file was not kept aside");
                break;
            default:
                Assert.Empty(times);
                break;
        }
        // The next win is kept, and the table reads back whole.
        read.Offer("L2", new TimeEntry(10_000, Day, 1));
        // 10,000 beats both earlier times, so it is the best whether or not old entries were
        // salvaged. With a directory in the file's place nothing can be saved, and the test asks
        // only that the offer doesn't throw and the directory stays.
        if (damage != "directory") Assert.Equal(10_000, TimesTable.Open(_dir).Best("L2"));
        else Assert.True(Directory.Exists(FilePath));
    }

    [Fact]
    public void The_daily_streak_counts_days_won_in_a_row_once_a_day_and_lapses_after_a_missed_day()
    {
        var table = TimesTable.Open(_dir);
        Assert.Equal(0, table.Streak(Day));
        Assert.Equal(1, table.WinDaily(Day));
        Assert.Equal(1, table.WinDaily(Day));
        Assert.Equal(2, table.WinDaily(Day.AddDays(1)));
        // The last win was on day 1. On day 2 the streak still stands, since that day can yet be
        // won; on day 3 a whole day has been missed and it reads 0. A win on day 5 therefore
        // starts again at 1.
        Assert.Equal(2, TimesTable.Open(_dir).Streak(Day.AddDays(2)));
        Assert.Equal(0, TimesTable.Open(_dir).Streak(Day.AddDays(3)));
        Assert.Equal(1, table.WinDaily(Day.AddDays(5)));
    }

    [Fact]
    public void A_read_only_table_keeps_what_it_is_given_in_memory_and_writes_nothing()
    {
        var table = TimesTable.Open(_dir, readOnly: true);
        table.Offer("L1", new TimeEntry(5_000, Day, 1));
        Assert.Equal(5_000, table.Best("L1"));
        Assert.False(File.Exists(FilePath));
    }
}
