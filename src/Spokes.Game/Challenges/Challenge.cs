namespace Spokes.Game;

/// <summary>What a challenge is raced against: a code typed in, the day's course, or a replay's ghost.</summary>
public enum ChallengeKind { Code, Daily, Replay }

/// <summary>
/// A course raced outside the player's progress: the level it is built as, its course seed (none
/// on a hand-made level), and for a raced replay the ghost's track and time. Winning it changes
/// no level and no best time of the progress; its times go to the times table.
/// </summary>
public sealed class Challenge
{
    public required ChallengeKind Kind { get; init; }
    public required int LevelIndex { get; init; }

    /// <summary>The generated course's seed; null on a hand-made level.</summary>
    public int? CourseSeed { get; init; }

    /// <summary>The replay's run, retraced by the ghost; null when there is none.</summary>
    public GhostTrack? Ghost { get; init; }

    /// <summary>The ghost's race time when its run won; null when it lost (it never crossed the line first).</summary>
    public int? GhostMilliseconds { get; init; }

    /// <summary>The day of a daily course (UTC).</summary>
    public DateOnly Day { get; init; }

    public static Challenge ForCode(CourseCode code, ChallengeKind kind = ChallengeKind.Code, DateOnly day = default) =>
        new() { Kind = kind, LevelIndex = code.LevelIndex, CourseSeed = code.Seed, Day = day };

    public static Challenge Daily(DateOnly day) => ForCode(DailyCourse.For(day), ChallengeKind.Daily, day);
}
