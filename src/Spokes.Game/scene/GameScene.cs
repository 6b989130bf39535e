using System.Numerics;
using Spokes.Platform;

namespace Spokes.Game;

/// <summary>Options the executable passes to the scene builder.</summary>
public sealed class GameOptions
{
    /// <summary>Start at this level index for this run (the stored index is not changed until a level is won).</summary>
    public int? Level { get; init; }
    public int? Seed { get; init; }
}

/// <summary>Builds the one scene of the game: every behaviour wired, as the builders below make it.</summary>
public static class GameScene
{
    public static void Build(Scene scene, GameOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        options ??= new GameOptions();
        if (options.Seed is int seed) Rng.Seed(seed);
        scene.Clock.FixedDeltaTime = 0.01f;
        scene.Physics.Gravity = new Vector2(0, -15f);

        // Levels, referee and camera. INTEGRATOR: Placeholders stands in for the climber, the rival
        // template and the level bars and texts; pass the real builders' results instead.
        LevelsBuilder.Build(scene, LevelsBuilder.Placeholders(scene, options.Level));

        var main = new GameObject("Main");
        main.AddComponent<Main>()._startState = State.Menu;
        scene.Add(main);
    }
}
