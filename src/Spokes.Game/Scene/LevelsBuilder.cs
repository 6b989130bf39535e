using System.Numerics;
using Spokes.Platform;

namespace Spokes.Game;

/// <summary>What the level builder needs from the other builders.</summary>
public sealed class LevelsSetup
{
    /// <summary>The player's climber, already in the scene.</summary>
    public required ClimberScr Climber { get; init; }

    /// <summary>The rival's template; the level manager makes the one rival from it.</summary>
    public GameObject? BotTemplate { get; init; }

    public Slider? PlayerLvlSlider { get; init; }
    public Slider? MultilayerLvlSlider { get; init; }

    /// <summary>The object carrying the rival's bar, shown only on generated levels.</summary>
    public GameObject? G_MultilayerLvlSlider { get; init; }

    public Text? LevelText { get; init; }
    public Text? NextLevelText { get; init; }

    /// <summary>Start the run at this zero-based index instead of the stored one.</summary>
    public int? StartLevelIndex { get; init; }
}

/// <summary>The level manager and what was built around it.</summary>
public sealed class LevelsRig
{
    public required LevelsManagerScr Manager { get; init; }
    public required GameObject StartPos { get; init; }
    public required GameObject StartView { get; init; }
    public required GameObject LookAtClimber { get; init; }
    public required CameraRig Camera { get; init; }
}

/// <summary>Creates the level manager with its templates, the points it uses, and the camera rig.</summary>
public static class LevelsBuilder
{
    /// <summary>Where the first random piece goes: the end of the shortened third run-up piece.</summary>
    public static readonly Vector3 StartPosPosition = new(-0.5f + 0.3f * CoursePieces.FlatRunLength, 0, 0);

    /// <summary>The centre of the start overview, between the two climbers.</summary>
    public static readonly Vector3 StartViewPosition = new(0, 0.5f, 0);

    public static LevelsRig Build(Scene scene, LevelsSetup setup)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(setup);

        var lookAtClimber = setup.Climber.Transform.Find(LevelsManagerScr.LookAtClimberName)?.GameObject
            ?? setup.Climber.GameObject.CreateChild(LevelsManagerScr.LookAtClimberName);

        var startPos = new GameObject("Start Position");
        startPos.Transform.Position = StartPosPosition;
        scene.Add(startPos);

        var startView = new GameObject("Start View");
        startView.Transform.Position = StartViewPosition;
        scene.Add(startView);

        var palette = CoursePalette.Generated();
        var go = new GameObject("Levels Manager");
        var manager = go.AddComponent<LevelsManagerScr>();
        manager.PlayerLvlSlider = setup.PlayerLvlSlider;
        manager.MultilayerLvlSlider = setup.MultilayerLvlSlider;
        manager.G_MultilayerLvlSlider = setup.G_MultilayerLvlSlider;
        manager.lvlText = setup.LevelText;
        manager.lvlNextText = setup.NextLevelText;
        manager.multiplayer = setup.BotTemplate;
        manager._levels = CourseLevels.Templates();
        manager.levelsGenerator = new GameObject("Generated Level");
        CourseScenery.AddBackdrop(manager.levelsGenerator, 5.5f);
        manager._climber = setup.Climber;
        manager.materials = palette;
        manager._groundPieces = CoursePieces.Templates(palette[0]);
        manager._junctionObjects = CourseJunctions.Templates(palette[1]);
        manager._demandingPieces = CourseTrials.Pieces(palette[0]);
        manager._demandingJunctions = CourseTrials.Junctions(palette[1]);
        manager.startPos = startPos;
        manager._finish = CourseFinish.Template();
        manager._startLevelOverride = setup.StartLevelIndex;
        manager.rivalCurve = RivalDifficulty.Curve();
        scene.Add(go);

        var camera = CameraBuilder.Build(scene, lookAtClimber, startView);
        return new LevelsRig { Manager = manager, StartPos = startPos, StartView = startView, LookAtClimber = lookAtClimber, Camera = camera };
    }
}
