namespace Spokes.Game;

/// <summary>The ids of the challenges' texts in the text table (assets/texts/challenges.txt), and which one a result shows.</summary>
public static class ChallengeTexts
{
    public const string Course = "challenge.course";
    public const string Copy = "challenge.copy";
    public const string Copied = "challenge.copied";
    public const string RaceAgain = "challenge.race_again";
    public const string Streak = "challenge.streak";
    public const string MenuButton = "challenges.button";

    /// <summary>How the race went against the ghost, by how much it was beaten or missed: the text's id and its argument.</summary>
    public static (string Key, object? Arg) GhostMargin(bool won, int ms, int? ghostMs)
    {
        if (ghostMs is not int ghost) return (won ? "challenge.ghost_never_won" : "challenge.ghost_lost_too", null);
        if (!won) return ("challenge.ghost_won", BestTimes.Seconds(ghost));
        int delta = ghost - ms;
        if (delta > 0) return ("challenge.ghost_beaten", BestTimes.Seconds(delta));
        if (delta < 0) return ("challenge.ghost_faster", BestTimes.Seconds(-delta));
        return ("challenge.ghost_tie", null);
    }
}
