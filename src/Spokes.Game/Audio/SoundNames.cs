namespace Spokes.Game;

/// <summary>The names of the sound manager's entries that the game plays.</summary>
public static class SoundNames
{
    public const string Win = "Win";
    public const string Lose = "Lose";
    public const string Tap = "Tap";

    public const string Click = "Click";
    public const string Hover = "Hover";
    public const string PanelOpen = "PanelOpen";
    public const string PanelClose = "PanelClose";
    public const string Beat = "Beat";
    public const string Go = "Go";

    // The player's climber; the rival's sounds are these with Rival in front, a source each so
    // that they can be panned apart. Strikes have two sources a climber, played in turn.
    public const string Strike = "Strike";
    public const string Strike2 = "Strike 2";
    public const string Land = "Land";
    public const string Grow = "Grow";
    public const string Wear = "Wear";
    public const string RivalPrefix = "Rival ";

    public const string Whoosh = "Whoosh";
    public const string Cheer = "Cheer";

    public const string MenuMusic = "MenuMusic";
    public const string RaceMusic = "RaceMusic";
}
