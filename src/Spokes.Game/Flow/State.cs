namespace Spokes.Game;

/// <summary>The global game state. The numbers are fixed: several behaviours test sets of states by number.</summary>
public enum State
{
    Menu = 0,
    Start = 1,
    PrePlay = 2,
    Retry = 3,
    Play = 4,
    Lost = 5,
    Finish = 6,
    NextLevel = 7,
}
