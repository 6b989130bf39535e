using System.Globalization;
using Spokes.Platform;

namespace Spokes.Game;

/// <summary>
/// The best race time of each level, kept in the stored settings beside the level index, one key
/// per level index ("Best.3" holds level 4's best, in milliseconds). New keys only: a settings
/// file from before best times still loads, and a reader that predates them keeps them as
/// unknown keys without losing the level index.
/// </summary>
public static class BestTimes
{
    public const string KeyPrefix = "Best.";

    /// <summary>The key of level index <paramref name="levelIndex"/>.</summary>
    public static string Key(int levelIndex) => KeyPrefix + levelIndex.ToString(CultureInfo.InvariantCulture);

    /// <summary>The best time of the level in milliseconds, or null when it was never won (or its value is damaged).</summary>
    public static int? Get(StoredSettings settings, int levelIndex)
    {
        ArgumentNullException.ThrowIfNull(settings);
        int ms = settings.GetInt(Key(levelIndex), 0);
        return ms > 0 ? ms : null;
    }

    /// <summary>
    /// Records a won race of <paramref name="milliseconds"/>; true when it is a new best (it beat
    /// the stored one, or none was stored), which is then stored and saved at once.
    /// </summary>
    public static bool Offer(StoredSettings settings, int levelIndex, int milliseconds)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (milliseconds <= 0) milliseconds = 1;
        if (Get(settings, levelIndex) is int best && best <= milliseconds) return false;
        settings.SetInt(Key(levelIndex), milliseconds);
        settings.Save();
        return true;
    }

    /// <summary>The text id of a race time ("21.77 s"; "{0}" the seconds) and of the level's best ("Best 21.77 s").</summary>
    public const string SecondsKey = "time.seconds";
    public const string BestKey = "time.best";

    /// <summary>Race time as the Finish and Lost screens show it in English: seconds with hundredths.</summary>
    public static string Format(int milliseconds)
    {
        int hundredths = Hundredths(milliseconds);
        return (hundredths / 100).ToString(CultureInfo.InvariantCulture) + "." + (hundredths % 100).ToString("00", CultureInfo.InvariantCulture) + " s";
    }

    /// <summary>Race time in the scene's language ("21.77 s", "21,77 с", "21.77 秒").</summary>
    public static string Format(Texts texts, int milliseconds)
    {
        ArgumentNullException.ThrowIfNull(texts);
        return texts.Format(SecondsKey, Seconds(milliseconds));
    }

    /// <summary>The seconds of a race time, rounded to hundredths, to fill a time's text.</summary>
    public static TextNumber Seconds(int milliseconds) => new(Hundredths(milliseconds) / 100.0, 2);

    private static int Hundredths(int milliseconds) => (int)Math.Min(int.MaxValue, ((long)milliseconds + 5) / 10);
}
