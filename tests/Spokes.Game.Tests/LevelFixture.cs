using System.Numerics;
using Spokes.Game;
using Spokes.Platform;

namespace Spokes.Game.Tests;

/// <summary>
/// The level manager as the game builds it (real templates and camera rig), with stand-ins for the
/// climber, the rival and the bars, plus the game state and the ad manager. Nothing moves by
/// itself: tests place the climbers where a race would have brought them.
/// </summary>
internal sealed class LevelFixture : IDisposable
{
    private readonly Action<LogLevel, string> _oldSink = Log.Sink;
    private readonly LogLevel _oldLevel = Log.Level;

    public LevelFixture(int? storedLevel = null, int? startLevel = null, int seed = 1, StoredSettings? settings = null, Action<LevelsRig>? beforeStart = null)
    {
        Rng.Seed(seed);
        Scene = new Scene { RethrowErrors = true, Settings = settings ?? StoredSettings.InMemory() };
        if (storedLevel is int stored) Scene.Settings.SetInt(LevelsManagerScr.LevelKey, stored);
        Log.Level = LogLevel.Info;
        Log.Sink = (_, line) => Lines.Add(line);
        Main.OnChangeState += States.Add;

        Setup = LevelsBuilder.Placeholders(Scene, startLevel);
        Rig = LevelsBuilder.Build(Scene, Setup);
        var services = new GameObject("Services");
        services.AddComponent<GA_Manager>();
        Scene.Add(services);
        beforeStart?.Invoke(Rig);
        var main = new GameObject("Main");
        Main = main.AddComponent<Main>();
        Main._startState = State.Menu;
        Scene.Add(main);
        Loop = new HeadlessLoop(Scene);
        Loop.Frame();
    }

    public Scene Scene { get; }
    public HeadlessLoop Loop { get; }
    public LevelsSetup Setup { get; }
    public LevelsRig Rig { get; }
    public Main Main { get; }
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

    /// <summary>Starts a race; <see cref="States"/> then lists what the race leads to.</summary>
    public void Play()
    {
        Set(State.Play);
        States.Clear();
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
}
