using Spokes.Platform;

namespace Spokes.Game;

/// <summary>The text ids of the challenges (assets/texts/challenges.txt), and the ones chosen by how a race went.</summary>
public static class ChallengeTexts
{
    public const string Copy = "challenge.copy";
    public const string Copied = "challenge.copied";
    public const string Challenges = "challenge.menu";
    public const string RaceAgain = "challenge.race_again";

    /// <summary>"Course {0}": the course's code.</summary>
    public const string CourseLine = "challenge.course";

    /// <summary>"Daily streak: {0} days", by plural form.</summary>
    public const string Streak = "challenge.streak";

    /// <summary>How the race went against the ghost: the text id and what fills it (times in seconds).</summary>
    public static (string Key, object?[] Args) GhostMargin(bool won, int ms, int? ghostMs)
    {
        if (ghostMs is not int ghost) return (won ? "challenge.ghost_never_won" : "challenge.ghost_lost_too", []);
        if (!won) return ("challenge.ghost_won_in", [BestTimes.Seconds(ghost)]);
        int delta = ghost - ms;
        if (delta > 0) return ("challenge.ghost_beaten_by", [BestTimes.Seconds(delta)]);
        if (delta < 0) return ("challenge.ghost_faster", [BestTimes.Seconds(-delta)]);
        return ("challenge.dead_heat", []);
    }
}
