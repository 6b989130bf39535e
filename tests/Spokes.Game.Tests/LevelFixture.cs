using System.Numerics;
using Spokes.Game;
using Spokes.Platform;

namespace Spokes.Game.Tests;

/// <summary>
/// The level manager as the game builds it (real templates, camera rig, climber and rival), with
/// bare bars and texts, the game state and the ad manager. In a race both climbers are pinned:
/// tests place them where a race would have brought them.
/// </summary>
internal sealed class LevelFixture : IDisposable
{
    private readonly Action<LogLevel, string> _oldSink = Log.Sink;
    private readonly LogLevel _oldLevel = Log.Level;

    public LevelFixture(int? storedLevel = null, int? startLevel = null, int seed = 1, StoredSettings? settings = null, Action<LevelsRig>? beforeStart = null)
    {
        Rng.Seed(seed);
        Scene = new Scene { RethrowErrors = true, Settings = settings ?? StoredSettings.InMemory() };
        try
        {
            if (storedLevel is int stored) Scene.Settings.SetInt(LevelsManagerScr.LevelKey, stored);
            Log.Level = LogLevel.Info;
            Log.Sink = (_, line) => Lines.Add(line);
            Main.OnChangeState += States.Add;
            Scene.Clock.FixedDeltaTime = 0.01f;
            Scene.Physics.Gravity = new Vector2(0, -15f);
            // No advert ever loads, so none pauses the game in the middle of a test.
            Scene.Ads.Settings.FailLoads = true;

            var climber = ClimberBuilder.AddPlayer(Scene, LevelsManagerScr.ClimberStart);
            var bars = new GameObject("Level Bars");
            var botBar = bars.CreateChild("Multiplayer Bar");
            Setup = new LevelsSetup
            {
                Climber = climber,
                BotTemplate = ClimberBuilder.CreateBotTemplate(),
                PlayerLvlSlider = bars.CreateChild("Player Bar").AddComponent<Slider>(),
                MultilayerLvlSlider = botBar.AddComponent<Slider>(),
                G_MultilayerLvlSlider = botBar,
                LevelText = bars.CreateChild("Level Text").AddComponent<Text>(),
                NextLevelText = bars.CreateChild("Next Level Text").AddComponent<Text>(),
                StartLevelIndex = startLevel,
            };
            Scene.Add(bars);
            Rig = LevelsBuilder.Build(Scene, Setup);
            var services = new GameObject("Services");
            Ads = services.AddComponent<GA_Manager>();
            Scene.Add(services);
            beforeStart?.Invoke(Rig);
            var main = new GameObject("Main");
            Main = main.AddComponent<Main>();
            Main._startState = State.Menu;
            Scene.Add(main);
            Loop = new HeadlessLoop(Scene);
            Loop.Frame();
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public Scene Scene { get; }
    public List<string> Lines { get; } = new();
    public List<State> States { get; } = new();

    public LevelsManagerScr Manager => Rig.Manager;
    public ClimberScr Climber => Setup.Climber;
    public GameObject Bot => Manager.multiplayerOnScene!;
    public GameObject Level => Manager.currentLevel!;

    public void Set(State state) => Main.State = state;

    /// <summary>Puts the player's climber at (x, y) and lets one frame of physics steps run.</summary>
    public void MoveClimber(float x, float y = 2f)
    {
        Climber.Transform.Position = new Vector3(x, y, 0);
        Loop.Frame();
    }

    public void MoveBot(float x, float y = 2f)
    {
        Bot.Transform.Position = new Vector3(x, y, 0);
        Loop.Frame();
    }

    /// <summary>
    /// Starts a race with both climbers pinned (static bodies), so they stand exactly where the
    /// test puts them; <see cref="States"/> then lists what the race leads to.
    /// </summary>
    public void Play()
    {
        Set(State.Play);
        Pin();
        States.Clear();
    }

    public void Pin()
    {
        Climber._climberRigitBody2D.BodyType = RigidbodyType2D.Static;
        Bot.GetComponent<Multiplayer>()!._climberRigitBody2D.BodyType = RigidbodyType2D.Static;
    }

    /// <summary>Lets the rival cross first: the state becomes Lost.</summary>
    public void LoseRace()
    {
        Play();
        MoveBot(Manager.finishPosX + 1f);
    }

    public void Dispose()
    {
        Main.OnChangeState -= States.Add;
        Log.Sink = _oldSink;
        Log.Level = _oldLevel;
        Scene.Dispose();
    }

    public LevelsSetup Setup { get; } = null!;
    public LevelsRig Rig { get; } = null!;
    public Main Main { get; } = null!;
    public HeadlessLoop Loop { get; } = null!;
    public GA_Manager Ads { get; } = null!;
}
