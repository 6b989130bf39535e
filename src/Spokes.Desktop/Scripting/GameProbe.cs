using System.Numerics;
using Spokes.Game;
using Spokes.Platform;

namespace Spokes.Desktop;

/// <summary>What a report reads of the running game: where the two climbers are and which level is in play.</summary>
internal static class GameProbe
{
    public static Vector3? PlayerPosition() => Component.Alive(ClimberScr.instance) ? ClimberScr.instance!.Transform.Position : null;

    public static Vector3? BotPosition() => Component.Alive(Multiplayer.instance) ? Multiplayer.instance!.Transform.Position : null;

    public static int LevelIndex(GameRefs refs) =>
        Component.Alive(refs.Levels.Manager) ? refs.Levels.Manager.CurrentLevelIndex : -1;
}
