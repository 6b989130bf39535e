/*
 * Reads the direct references of the game's assembly and fails if the physics library is among
 * them.
 */
using Spokes.Game;

namespace Spokes.Game.Tests;

public sealed class LayeringTests
{
    [Fact]
    public void The_game_reaches_the_physics_library_only_through_the_engine_layer()
    {
        var names = typeof(GameScene).Assembly.GetReferencedAssemblies().Select(a => a.Name);
        Assert.DoesNotContain("Aether.Physics2D", names);
    }
}
