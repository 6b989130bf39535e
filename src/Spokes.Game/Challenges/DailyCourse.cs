using System.Globalization;
using Spokes.Platform;

namespace Spokes.Game;

/// <summary>
/// The course of the day: built from the date in UTC alone, so every player races the same one
/// that day, and another the next. Its level (for its pieces and its rival) is drawn from the
/// date too, between levels 4 and 13.
/// </summary>
public static class DailyCourse
{
    private const int Levels = 10;

    public static DateOnly Today(DateTime utcNow) => DateOnly.FromDateTime(utcNow.ToUniversalTime());

    public static CourseCode For(DateOnly day)
    {
        uint h = Fnv1a.Of("spokes daily " + day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
        // Fnv's low bits follow the last characters closely; a multiply spreads the day over them all.
        h = (h ^ (h >> 15)) * 0x2C1B3C6Du;
        h ^= h >> 12;
        return new CourseCode(CourseCode.FirstLevel + (int)((h >> 20) % Levels), (int)(h & (CourseCode.SeedCount - 1)));
    }
}
