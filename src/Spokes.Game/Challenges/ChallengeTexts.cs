namespace Spokes.Game;

/// <summary>The challenges' visible texts, in one place until the string table takes them.</summary>
public static class ChallengeTexts
{
    public const string Copy = "Copy";
    public const string Copied = "Copied";
    public const string Challenges = "Challenges";
    public const string RaceAgain = "Race again";

    public static string CourseLine(string code) => "Course " + code;

    public static string Best(int ms) => "Best " + BestTimes.Format(ms);

    public static string Streak(int days) => days == 1 ? "Daily streak: 1 day" : "Daily streak: " + days.ToString(System.Globalization.CultureInfo.InvariantCulture) + " days";

    /// <summary>How the race went against the ghost: by how much it was beaten or missed.</summary>
    public static string GhostMargin(bool won, int ms, int? ghostMs)
    {
        if (ghostMs is not int ghost) return won ? "The ghost never won this course: you did" : "The ghost lost this course too";
        if (!won) return "The ghost won in " + BestTimes.Format(ghost);
        int delta = ghost - ms;
        if (delta > 0) return "Ghost beaten by " + BestTimes.Format(delta);
        if (delta < 0) return "Ghost was " + BestTimes.Format(-delta) + " faster";
        return "Dead heat with the ghost";
    }
}
