using System.Numerics;
using Spokes.Platform;

namespace Spokes.Game;

/// <summary>Options the executable passes to the scene builder.</summary>
public sealed class GameOptions
{
    /// <summary>Start at this level index for this run (the stored index is not changed until a level is won).</summary>
    public int? LevelIndex { get; init; }
    public int? Seed { get; init; }

    /// <summary>The advertising network; null leaves it to the ads settings (none unless a settings file asks for the placeholders).</summary>
    public AdNetwork? Ads { get; init; }

    /// <summary>A course to race outside the progress (a code, the daily course, a replay's ghost); it replaces <see cref="LevelIndex"/>.</summary>
    public Challenge? Challenge { get; init; }

    /// <summary>Where won races are entered; null enters them nowhere.</summary>
    public TimesTable? Times { get; init; }

    /// <summary>The day (UTC) races are entered under; null takes the system's clock.</summary>
    public DateOnly? Today { get; init; }

    /// <summary>Lays generated courses out as the replays of format 1 were made (every draw from the game's random source).</summary>
    public bool LegacyCourses { get; init; }

    /// <summary>The interface language for this run (a code of <see cref="Languages.All"/>); null speaks the stored one, else English.</summary>
    public string? Language { get; init; }
}

/// <summary>What the scene builder made: the parts a host, a script or a test reaches into.</summary>
public sealed class GameRefs
{
    public required Main Main { get; init; }
    public required UiRefs Ui { get; init; }
    public required AudioRefs Audio { get; init; }
    public required GA_Manager Ads { get; init; }
    public required ClimberScr Climber { get; init; }
    public required LevelsRig Levels { get; init; }
    public required GhostScr Ghost { get; init; }
    public required ChallengeRefs Challenges { get; init; }

    /// <summary>The random source's state as the scene began to be built: with the start level, all a replay needs to build the same game.</summary>
    public required (uint, uint, uint, uint) RandomStateAtBuild { get; init; }

    /// <summary>The level index the scene started at.</summary>
    public required int StartLevel { get; init; }
}

/// <summary>Builds the one scene of the game: every behaviour wired, as the builders below make it.</summary>
public static class GameScene
{
    /// <summary>The climbers' materials, for the colour-blind palette: arms from the bone templates, bodies from the characters.</summary>
    private static void SetPalette(PaletteScr palette, ClimberBody player, ClimberBody? rival)
    {
        palette._playerArms = ArmMaterials(player);
        palette._playerBody = BodyMaterials(player);
        if (rival is null) return;
        palette._rivalArms = ArmMaterials(rival);
        palette._rivalBody = BodyMaterials(rival);
    }

    private static Material[] ArmMaterials(ClimberBody climber) =>
        new[] { climber._boneTemplate, climber._jointTemplate }.Select(t => t.GetComponent<ShapeRenderer>()?.Material).OfType<Material>().Distinct().ToArray();

    private static Material[] BodyMaterials(ClimberBody climber) =>
        climber.GameObject.GetComponentsInChildren<SkinnedMeshRenderer>(includeInactive: true).Select(r => r.Material).OfType<Material>().Distinct().ToArray();

    public static GameRefs Build(Scene scene, GameOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        options ??= new GameOptions();
        using var scope = scene.Enter();
        if (options.Seed is int seed) Rng.Seed(seed);
        var randomState = Rng.State;
        scene.Clock.FixedDeltaTime = 0.01f;
        scene.Physics.Gravity = new Vector2(0, -15f);
        GameTexts.Install(scene, options.Language ?? Languages.Stored(scene.Settings));

        var audio = AudioBuilder.Build(scene);
        var ads = AdsBuilder.Build(scene, network: options.Ads);
        EffectsBuilder.Build(scene);
        var ui = UiBuilder.Build(scene, audio.MixerGroup, audio.Volumes);
        AudioBuilder.AddInterfaceSounds(scene, audio, ui);
        var climber = ClimberBuilder.AddPlayer(scene, new Vector3(-2, 2, 0));
        var levels = LevelsBuilder.Build(scene, new LevelsSetup
        {
            Climber = climber,
            BotTemplate = ClimberBuilder.CreateBotTemplate(),
            PlayerLvlSlider = ui.PlayerLvlSlider,
            MultilayerLvlSlider = ui.MultilayerLvlSlider,
            G_MultilayerLvlSlider = ui.G_MultilayerLvlSlider,
            LevelText = ui.LvlText,
            NextLevelText = ui.LvlNextText,
            StartLevelIndex = options.Challenge?.LevelIndex ?? options.LevelIndex,
        });
        var manager = levels.Manager;
        manager._courseSeeds = !options.LegacyCourses;
        if (options.Challenge is Challenge challenge)
        {
            manager._courseSeedOverride = challenge.CourseSeed;
            manager._keepsProgress = false;
        }

        // The rival exists once the level manager woke; its name label floats over it from now on.
        if (levels.Manager.multiplayerOnScene is GameObject bot) scene.Add(Nickname.CreateLabel(bot.Transform));
        ui.RaceClock._levels = levels.Manager;
        SetPalette(ui.Settings.Palette, climber, levels.Manager.multiplayerOnScene?.GetComponent<Multiplayer>());
        ui.Settings.Screen._levels = levels.Manager;
        ui.Shape._camera = levels.Camera.Camera;
        ui.FirstSteps._levels = levels.Manager;
        ui.DrawPanel.GameObject.GetComponentInChildren<ArmsHintScr>(includeInactive: true)!._climber = climber;
        var rival = levels.Manager.multiplayerOnScene?.GetComponent<Multiplayer>();
        EffectsBuilder.AddRaceEffects(scene, climber, rival, manager);
        EffectsBuilder.AddLeadWatch(scene, ui, climber, rival);
        var juice = EffectsBuilder.AddCameraJuice(scene, levels.Camera.Camera, climber);
        var framing = levels.Camera.Rig.AddComponent<ResultFramingScr>();
        framing._canvas = ui.Canvas;
        framing._shape = ui.Shape;
        framing._camera = levels.Camera.Camera;
        framing._juice = juice;
        framing._finishView = levels.Camera.FinishView.Transform;
        framing._finishStack = ui.ResultColumn.GetComponent<FinishStackScr>();
        framing._finishBase = CameraBuilder.RaceViewOffset;
        framing._finishOffset = CameraBuilder.FinishOffset;
        framing._lostView = levels.Camera.LostView.Transform;
        framing._lostOffset = CameraBuilder.LostOffset;
        // Reduced motion holds the camera's view steady as well (the row applies it from the start).
        var follow = levels.Camera.Follow;
        ui.Buttons["ReducedMotion"].GetComponent<SettingSwitchScr>()!._apply = (_, on) => follow._steady = on;
        EffectsBuilder.AddNewBestBurst(ui);
        var ghost = GhostBuilder.Build(scene, climber, levels.Manager, ui.RaceClock, ui.GhostToggle);
        ui.Settings.Screen._ghost = ghost;
        ghost._challengeGhost = options.Challenge?.Ghost;
        var challenges = ChallengeBuilder.Build(scene, ui, manager, options.Challenge, options.Times, options.Today ?? DailyCourse.Today(DateTime.UtcNow));
        // The settings screen is the top layer but for the gear, which opens and closes it, and the
        // keys' ring over everything.
        ui.Settings.Screen.Transform.SetAsLastSibling();
        ui.Buttons["Settings"].Transform.SetAsLastSibling();
        ui.Focus._ring.Transform.SetAsLastSibling();

        var mainObject = new GameObject("Main");
        var main = mainObject.AddComponent<Main>();
        main._startState = State.Menu;
        scene.Add(mainObject);
        return new GameRefs
        {
            Main = main, Ui = ui, Audio = audio, Ads = ads, Climber = climber, Levels = levels, Ghost = ghost, Challenges = challenges,
            RandomStateAtBuild = randomState, StartLevel = levels.Manager.CurrentLevelIndex,
        };
    }
}
