using Spokes.Platform;

namespace Spokes.Game;

/// <summary>The colours of the courses: the palette generated levels draw from, and the fixed ones.</summary>
public static class CoursePalette
{
    /// <summary>Ground and obstacle colours for generated levels: distinct, bright, readable against the sky.</summary>
    public static Material[] Generated() => new[]
    {
        new Material("Meadow", Color.FromHex("#6CC04A")),
        new Material("Sand", Color.FromHex("#E3BE6A")),
        new Material("Clay", Color.FromHex("#D9774B")),
        new Material("Slate", Color.FromHex("#7C8CA3")),
        new Material("Plum", Color.FromHex("#9B6BB8")),
        new Material("Lagoon", Color.FromHex("#3FA7C9")),
        new Material("Coral", Color.FromHex("#F07C82")),
        new Material("Moss", Color.FromHex("#4E8F5A")),
    };

    public static readonly Material FinishPost = new("Finish Post", Color.FromHex("#F4F4F4"));
    public static readonly Material FinishDark = new("Finish Dark", Color.FromHex("#26282E"));
    public static readonly Material FinishBanner = new("Finish Banner", Color.FromHex("#E8423F"));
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
