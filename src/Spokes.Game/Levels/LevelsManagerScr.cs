using System.Collections;
using System.Globalization;
using System.Numerics;
using Spokes.Platform;

namespace Spokes.Game;

/// <summary>
/// Owns the level in play: keeps the stored level index, builds each level (a copy of a
/// hand-made one, a random chain of ground pieces, or the replay snapshot of a lost one) and puts
/// both climbers at their starts. The referee, which reacts to the game state and judges the race
/// once per physics step, is in LevelsManagerScr.Referee.cs.
/// </summary>
public sealed partial class LevelsManagerScr : Behaviour
{
    /// <summary>The stored-settings key of the zero-based level index.</summary>
    public const string LevelKey = "Level";

    /// <summary>The last hand-made level index; the rival races from the next one on.</summary>
    public const int LastFixedLevel = 2;

    /// <summary>A generated chain stops growing once a piece begins at or beyond this x.</summary>
    public const float ChainEndX = 140f;

    public const string LookAtClimberName = "Look At Climber";
    public const string EndPositionName = "EndPosition";


    public static readonly Vector3 ClimberStart = new(-2, 2, 0);
    public static readonly Vector3 BotStart = new(2, 2, 0);
    public static readonly Vector3 BotParked = new(-1000, 1000, 0);
    private static readonly Vector3 JunctionLift = new(0, 0.5f, 0);

    public Slider? PlayerLvlSlider;
    public Slider? MultilayerLvlSlider;
    public GameObject? G_MultilayerLvlSlider;
    public Text? lvlText;
    public Text? lvlNextText;
    private int _currentLevelInd;
    public GameObject? currentLevel;
    public GameObject? multiplayer;
    public GameObject? multiplayerOnScene;
    public GameObject[] _levels = Array.Empty<GameObject>();
    public GameObject? levelsGenerator;
    public ClimberScr? _climber;
    private Routine? _checkFinishRoutine;
    public Material[] materials = Array.Empty<Material>();
    public GameObject[] _groundPieces = Array.Empty<GameObject>();
    public GameObject[] _junctionObjects = Array.Empty<GameObject>();

    /// <summary>The pieces and seam obstacles that ask for particular arms, mixed in from level 7 on.</summary>
    public GameObject[] _demandingPieces = Array.Empty<GameObject>();
    public GameObject[] _demandingJunctions = Array.Empty<GameObject>();
    public GameObject? startPos;
    public GameObject? _finish;
    public GameObject? finishObj;
    public Vector3 savedCamPos;
    public GameObject? camPos;
    public GameObject? duplicate;
    public float finishPosX;
    public bool retry;

    /// <summary>The rival's tuning by level, handed to it at every build of a level it races.</summary>
    public RivalCurve? rivalCurve;

    /// <summary>When set, the run starts at this index instead of the stored one; the store changes only when a level is won.</summary>
    public int? _startLevelOverride;

    /// <summary>
    /// True: a generated course is laid out from a course seed of its own (one draw from the
    /// game's random source), so its code builds it again anywhere. False: every draw comes from
    /// the game's source, as the replays of format 1 were made.
    /// </summary>
    public bool _courseSeeds = true;

    /// <summary>The course seed every fresh generated build uses instead of drawing one (a code's, the daily course's, a raced replay's).</summary>
    public int? _courseSeedOverride;

    /// <summary>False in a challenge: nothing of the player's progress is saved (no level, no best time).</summary>
    public bool _keepsProgress = true;

    [RuntimeOnly] private readonly List<Renderer> _renderers = new();

    /// <summary>The seed of the generated course in play (with its level index, its <see cref="Course"/>); −1 when it has none.</summary>
    public int CourseSeed { get; private set; } = -1;

    /// <summary>The code of the generated course in play, or null on a hand-made level or a course built without a seed.</summary>
    public CourseCode? Course => RivalRaces && CourseSeed >= 0 ? CourseCode.For(_currentLevelInd, CourseSeed) : null;

    /// <summary>The zero-based index of the level in play.</summary>
    public int CurrentLevelIndex => _currentLevelInd;

    /// <summary>True on the levels the rival races (the generated ones); on the others it is parked and never counts.</summary>
    public bool RivalRaces => _currentLevelInd > LastFixedLevel;

    /// <summary>The number shown to the player for the level in play (index + 1, held at the largest integer).</summary>
    public int LevelNumber => _currentLevelInd == int.MaxValue ? int.MaxValue : _currentLevelInd + 1;

    protected override void Awake()
    {
        _currentLevelInd = _startLevelOverride is int start ? Math.Max(0, start) : Scene.Settings.GetInt(LevelKey, 0);
        // Another copy of the game, or a run started at a lower level, must not take progress back.
        Scene.Settings.NeverLower(LevelKey);
        Main.OnChangeState += Main_OnChangeState;
        if (multiplayer is not null) multiplayerOnScene = Instantiate(multiplayer);
    }

    // The manager lives as long as the scene; this only matters when a scene is torn down.
    protected override void OnDestroy() => Main.OnChangeState -= Main_OnChangeState;

    /// <summary>After the player reset their progress: back to the first level, rebuilt in the menu.</summary>
    public void RestartFromFirstLevel()
    {
        _currentLevelInd = 0;
        _startLevelOverride = null;
        retry = false;
        Main.Instance!.State = State.Menu;
    }

    private void DestroyLevel()
    {
        if (currentLevel is not null) Destroy(currentLevel);
        currentLevel = null;
    }

    private void AdvanceLevel()
    {
        _currentLevelInd = NextIndex(_currentLevelInd);
        KeepProgress(_currentLevelInd);
    }

    // The index only grows; at the largest integer it stays there rather than wrap to a negative level.
    private static int NextIndex(int index) => index < int.MaxValue ? index + 1 : index;

    /// <summary>Stores and saves <paramref name="reached"/> when it is past the saved level; a run started lower leaves the saved one alone.</summary>
    private void KeepProgress(int reached)
    {
        var settings = Scene.Settings;
        if (settings.HasKey(LevelKey) && reached <= settings.GetInt(LevelKey, 0)) return;
        settings.SetInt(LevelKey, reached);
        settings.Save();
    }

    private void InitializeLevel()
    {
        if (PlayerLvlSlider is not null) PlayerLvlSlider.Value = 0f;
        if (MultilayerLvlSlider is not null) MultilayerLvlSlider.Value = 0.01f;
        long number = (long)_currentLevelInd + 1;
        if (lvlText is not null) lvlText.Value = number.ToString(CultureInfo.InvariantCulture);
        if (lvlNextText is not null) lvlNextText.Value = (number + 1).ToString(CultureInfo.InvariantCulture);

        bool replay = retry && Alive(duplicate);
        bool ownSeed = !replay && _courseSeeds && _currentLevelInd > LastFixedLevel;
        var gameRandom = Rng.State;
        if (ownSeed)
        {
            CourseSeed = _courseSeedOverride is int seed ? seed & (CourseCode.SeedCount - 1) : Rng.Range(0, CourseCode.SeedCount);
            gameRandom = Rng.State;
            Rng.Seed(CourseSeed);
        }
        else if (!replay)
        {
            CourseSeed = -1;
        }
        try
        {
            BuildLevel(replay);
        }
        finally
        {
            // The course's own draws leave the game's source where the seed's draw left it.
            if (ownSeed) Rng.State = gameRandom;
        }
        Activate(_climber!);
    }

    private void BuildLevel(bool replay)
    {
        var groundMaterial = DecideMaterial();
        var junctionMaterial = DecideMaterial();
        // A palette with no second material would never end this draw; such a palette colours both alike.
        while (junctionMaterial == groundMaterial && HasOtherMaterial(groundMaterial)) junctionMaterial = DecideMaterial();

        if (replay)
        {
            duplicate!.SetActive(true);
            currentLevel = Instantiate(duplicate);
            duplicate.SetActive(false);
            if (Alive(GA_Manager.instance)) GA_Manager.instance!.ShowAd();
        }
        else
        {
            // A replay with no snapshot left can only build the level afresh.
            retry = false;
            if (_currentLevelInd > LastFixedLevel) BuildGeneratedLevel(groundMaterial, junctionMaterial);
            else currentLevel = Instantiate(_levels[_currentLevelInd]);
            TakeSnapshot();
        }
    }

    private void TakeSnapshot()
    {
        // An older snapshot nobody will replay any more goes with the new one's arrival.
        if (duplicate is not null) Destroy(duplicate);
        duplicate = Instantiate(currentLevel!);
        duplicate.SetActive(false);
    }

    private void BuildGeneratedLevel(Material? groundMaterial, Material? junctionMaterial)
    {
        currentLevel = Instantiate(levelsGenerator!);
        var runUp = _groundPieces[0];
        ColorGround(Spawn(runUp, new Vector3(-61.5f, 0, 0), new Vector3(5, 1, 1)), groundMaterial);
        ColorGround(Spawn(runUp, new Vector3(-11.5f, 0, 0)), groundMaterial);
        ColorGround(Spawn(runUp, new Vector3(-0.5f, 0, 0), new Vector3(0.3f, 1, 1)), groundMaterial);

        var current = Spawn(RandomPiece(), startPos!.Transform.Position);
        ColorGround(current, groundMaterial);
        while (true)
        {
            float xEnd = EndOf(current).X;
            current = Spawn(RandomPiece(), EndOf(current));
            ColorGround(current, groundMaterial);
            if (xEnd >= ChainEndX) break;
            ColorGround(Spawn(RandomJunction(), EndOf(current) + JunctionLift), junctionMaterial);
        }
        finishObj = Spawn(_finish!, EndOf(current));
        finishObj.GetComponent<FinishScr>()?.Paint(groundMaterial, junctionMaterial);
    }

    private GameObject RandomPiece() => Demanding()
        ? _demandingPieces[CoursePools.DemandingPiece(LevelNumber, _demandingPieces.Length)]
        : _groundPieces[Rng.Range(0, _groundPieces.Length)];

    private GameObject RandomJunction() => Demanding() ? _demandingJunctions[Rng.Range(0, _demandingJunctions.Length)] : _junctionObjects[Rng.Range(0, _junctionObjects.Length)];

    // A level with no demanding share draws nothing for it, so its layout is what it always was.
    private bool Demanding()
    {
        float share = CoursePools.DemandingShare(LevelNumber);
        return share > 0f && _demandingPieces.Length > 0 && _demandingJunctions.Length > 0 && Rng.Range(0f, 1f) < share;
    }

    private static Vector3 EndOf(GameObject piece) =>
        (piece.Transform.Find(EndPositionName)
            ?? throw new InvalidOperationException($"Ground piece '{piece.Name}' has no child named {EndPositionName}.")).Position;

    private GameObject Spawn(GameObject obj, Vector3 spawnPos) => Instantiate(obj, spawnPos, Quaternion.Identity, currentLevel!.Transform);

    private GameObject Spawn(GameObject obj, Vector3 spawnPos, Vector3 localScale)
    {
        var spawned = Spawn(obj, spawnPos);
        spawned.Transform.LocalScale = localScale;
        return spawned;
    }

    private Material? DecideMaterial() => materials.Length == 0 ? null : materials[Rng.Range(0, materials.Length)];

    private bool HasOtherMaterial(Material? material)
    {
        foreach (var m in materials)
            if (m != material) return true;
        return false;
    }

    private void ColorGround(GameObject target, Material? mat)
    {
        var own = target.GetComponent<Renderer>();
        if (own is not null) own.Material = mat;
        _renderers.Clear();
        target.GetComponentsInChildren(_renderers);
        foreach (var r in _renderers)
            if (!r.GameObject.CompareTag(CourseTrials.OwnColourTag)) r.Material = mat;
        _renderers.Clear();
    }

    /// <summary>Puts the climber and the rival at their starts; the rival races (and its bar shows) only after the hand-made levels.</summary>
    public void Activate(ClimberScr climber)
    {
        ArgumentNullException.ThrowIfNull(climber);
        climber.StartPosition = ClimberStart;
        climber.TranslateToStartPosition();
        var bot = multiplayerOnScene?.GetComponent<Multiplayer>();
        if (RivalRaces)
        {
            G_MultilayerLvlSlider?.SetActive(true);
            if (multiplayerOnScene is not null) multiplayerOnScene.Transform.Position = BotStart;
            if (bot is not null)
            {
                bot.Parked = false;
                // The rival knows the course as a player who sees it does: where only short arms pass.
                if (currentLevel is not null) CourseTrials.CrawlSpans(currentLevel, bot.CrawlSpans);
                if (rivalCurve is not null)
                {
                    rivalCurve.At(LevelNumber).ApplyTo(bot);
                    // Each course gives the rival a day of its own: on the early levels now and then a slow one.
                    float pace = RivalDifficulty.PaceOn(LevelNumber, CourseSeed);
                    bot.maxSpeedahead *= pace;
                    bot.maxSpeedback *= pace;
                }
            }
        }
        else
        {
            if (multiplayerOnScene is not null) multiplayerOnScene.Transform.Position = BotParked;
            if (bot is not null) bot.Parked = true;
            G_MultilayerLvlSlider?.SetActive(false);
        }
    }
}
