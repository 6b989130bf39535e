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

    /// <summary>Race time as the Finish and Lost screens show it: seconds with hundredths.</summary>
    public static string Format(int milliseconds)
    {
        int hundredths = (int)Math.Min(int.MaxValue, ((long)milliseconds + 5) / 10);
        return (hundredths / 100).ToString(CultureInfo.InvariantCulture) + "." + (hundredths % 100).ToString("00", CultureInfo.InvariantCulture) + " s";
    }
}
