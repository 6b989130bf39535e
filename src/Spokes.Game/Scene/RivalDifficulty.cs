namespace Spokes.Game;

/// <summary>
/// How hard the rival races, by level. It first races at level 4; up to level 20 its speed caps
/// and its spin grow, and they stay the same from then on. Behind the player it may go only a
/// tenth of a unit per second faster than ahead: a rival that caught up at 12 units/s won races the player's stroke
/// wins alone, so the race is decided by pace. The later levels' courses are harder for the
/// player and the rival alike: from level 10 they hold caves only short arms crawl through, so up
/// to level 14 its caps grow only a little, and a player who draws the arms each stretch asks for
/// still wins most races there, one who keeps one shape far fewer. It spins faster than the player's climber, since its ready-made
/// shapes are rarely as good as a well drawn line, and no faster than an arm tip can go without
/// passing through the thinnest solid of a course in one physics step; it keeps a shape 10 to
/// 14 s, so it loses less time regrowing arms. The numbers were measured with tools/Spokes.Balance
/// (see docs/balancing.md).
/// </summary>
public static class RivalDifficulty
{
    public const int FirstLevel = LevelsManagerScr.LastFixedLevel + 2;
    public const int FlatFromLevel = 20;

    /// <summary>
    /// The chance that a course gives the rival a slow day, racing at <see cref="SlowPace"/> of
    /// its level's caps: 30 % at level 4, none from level 14 on. Its ready-made shapes all race
    /// alike, so without slow days only a line about as good as the best could beat it.
    /// </summary>
    public static float SlowRaceChance(int levelNumber) =>
        levelNumber >= 14 ? 0f : 0.3f * (14 - Math.Max(levelNumber, FirstLevel)) / (14 - FirstLevel);

    /// <summary>The share of its caps the rival races at on a slow day.</summary>
    public const float SlowPace = 0.55f;

    /// <summary>
    /// The share of its caps the rival races at on the course of <paramref name="courseSeed"/>:
    /// decided by the course alone, so every retry and every player of a course code meet the
    /// same rival, and the game's random source is left as it was. A course without a seed of
    /// its own (an old replay's) has no slow day.
    /// </summary>
    public static float PaceOn(int levelNumber, int courseSeed)
    {
        if (courseSeed < 0) return 1f;
        uint h = (uint)courseSeed * 2654435761u ^ (uint)levelNumber * 40503u;
        h ^= h >> 15;
        h *= 2246822519u;
        h ^= h >> 13;
        float u = (h & 0xFFFFFF) / 16777216f;
        return u < SlowRaceChance(levelNumber) ? SlowPace : 1f;
    }

    public static RivalCurve Curve() => new(
        (FirstLevel, new RivalTuning(MaxSpeedBehind: 9.4f, MaxSpeedAhead: 9.3f, ChangeMin: 10, ChangeMax: 15, AngularVelocity: -660f)),
        (14, new RivalTuning(MaxSpeedBehind: 9.5f, MaxSpeedAhead: 9.4f, ChangeMin: 10, ChangeMax: 15, AngularVelocity: -670f)),
        (FlatFromLevel, new RivalTuning(MaxSpeedBehind: 10.1f, MaxSpeedAhead: 10f, ChangeMin: 10, ChangeMax: 15, AngularVelocity: -680f)));
}
