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

/// <summary>What the scene builder made: the parts a host, a script or a test reaches into.</summary>
public sealed class GameRefs
{
    public required Main Main { get; init; }
    public required UiRefs Ui { get; init; }
    public required AudioRefs Audio { get; init; }
    public required GA_Manager Ads { get; init; }
    public required ClimberScr Climber { get; init; }
}

/// <summary>Builds the one scene of the game: every behaviour wired, as the builders below make it.</summary>
public static class GameScene
{
    public static GameRefs Build(Scene scene, GameOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        options ??= new GameOptions();
        if (options.Seed is int seed) Rng.Seed(seed);
        scene.Clock.FixedDeltaTime = 0.01f;
        scene.Physics.Gravity = new Vector2(0, -15f);

        var cameraRig = new GameObject("Main Camera");
        cameraRig.Transform.Position = new Vector3(2, 3, 14);
        cameraRig.Transform.Rotation = Transform.LookRotation(new Vector3(0, -0.1f, -1), Vector3.UnitY);
        cameraRig.AddComponent<Camera>().Background = new Color(0.62f, 0.82f, 0.96f);
        scene.Add(cameraRig);

        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        var groundShape = ground.AddComponent<ShapeRenderer>();
        groundShape.Size = new Vector3(40, 1, 3);
        groundShape.Material = new Material("Grass", Color.FromHex("#6CC04A"));
        ground.AddComponent<BoxCollider2D>().Size = new Vector2(40, 1);
        scene.Add(ground);

        var probe = new GameObject("Probe");
        probe.Transform.Position = new Vector3(0, 1, 0);
        var probeShape = probe.AddComponent<ShapeRenderer>();
        probeShape.Shape = PrimitiveShape.Sphere;
        probeShape.Material = new Material("Body", Color.FromHex("#FF7A3D"));
        scene.Add(probe);

        var audio = AudioBuilder.Build(scene);
        var ads = AdsBuilder.Build(scene);
        EffectsBuilder.Build(scene);
        var ui = UiBuilder.Build(scene, audio.MixerGroup);
        var climber = ClimberBuilder.AddPlayer(scene, new Vector3(-2, 2, 0));

        var mainObject = new GameObject("Main");
        var main = mainObject.AddComponent<Main>();
        main._startState = State.Menu;
        scene.Add(mainObject);
        return new GameRefs { Main = main, Ui = ui, Audio = audio, Ads = ads, Climber = climber };
    }
}
