/*
 * Supplies the materials for the courses in two ways. Generated builds new Material objects on
 * each call, while the static fields hold one instance each, handed to every finish built.
 * CourseFinish deals Confetti out by index modulo its length, so the array needs at least one
 * entry: with five colours, piece 7 gets index 2.
 */
using Spokes.Platform;

namespace Spokes.Game;

/// <summary>The colours of the courses: the palette generated levels draw from, and the fixed ones.</summary>
public static class CoursePalette
{
    /// <summary>Ground and obstacle colours for generated levels: distinct, bright, readable against the sky.</summary>
    public static Material[] Generated() => new[]
    {
        new Material("Meadow", Color.FromHex("#6CC04A")),
        new Material("Wheat", Color.FromHex("#E6D394")),
        new Material("Olive", Color.FromHex("#A9B84C")),
        new Material("Slate", Color.FromHex("#7C8CA3")),
        new Material("Teal", Color.FromHex("#2E9C8F")),
        new Material("Lagoon", Color.FromHex("#3FA7C9")),
        new Material("Stone", Color.FromHex("#B7AE9F")),
        new Material("Moss", Color.FromHex("#4E8F5A")),
    };

    /// <summary>
    /// Alternates with FinishDark by parity on the finish line and the gate's checks, so the two
    /// must contrast for the checkers to read.
    /// </summary>
    public static readonly Material FinishPost = new("Finish Post", Color.FromHex("#F4F4F4"));
    public static readonly Material FinishDark = new("Finish Dark", Color.FromHex("#26282E"));
    public static readonly Material FinishBanner = new("Finish Banner", Color.FromHex("#E8423F"));
    /// <summary>
    /// A starting colour for the run-out, land and podium steps; CourseLevels then calls Paint with
    /// the level's own materials.
    /// </summary>
    public static readonly Material FinishGround = new("Finish Ground", Color.FromHex("#B9C3CC"));
    public static readonly Material Gold = new("Podium Gold", Color.FromHex("#F2C230"));
    public static readonly Material Silver = new("Podium Silver", Color.FromHex("#D5DCE4"));
    public static readonly Material Bronze = new("Podium Bronze", Color.FromHex("#CD7F45"));

    /// <summary>Confetti colours for the finish particles.</summary>
    public static readonly Material[] Confetti =
    {
        new("Confetti Red", Color.FromHex("#FF4D4D")),
        new("Confetti Yellow", Color.FromHex("#FFD23F")),
        new("Confetti Blue", Color.FromHex("#3F8CFF")),
        new("Confetti Green", Color.FromHex("#4CD98A")),
        new("Confetti Pink", Color.FromHex("#FF7AD9")),
    };
}
