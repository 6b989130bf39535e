using System.Numerics;
using Spokes.Platform;

namespace Spokes.Game.Tests;

/// <summary>The real game on its headless session, with adverts that never load, for races driven state by state.</summary>
internal sealed class RaceRun : IDisposable
{
    public RaceRun(int level, string? dataDir = null, int seed = 1)
        : this(level, dataDir is null ? null : StoredSettings.Open(dataDir), seed)
    {
    }

    public RaceRun(int level, StoredSettings? settings, int seed = 1)
    {
        Session = new GameSession(new GameSessionOptions
        {
            LevelIndex = level,
            Seed = seed,
            Settings = settings,
            RethrowErrors = true,
            NoAdverts = true,
        });
        Session.Frame();
    }

    public GameSession Session { get; }
    public Scene Scene => Session.Scene;
    public GameRefs Refs => Session.Refs;
    public HeadlessLoop Loop => Session.Loop;
    public State State => Session.State;

    /// <summary>From the menu (or a rebuilt level) to the race: draws <paramref name="stroke"/> and waits for Play.</summary>
    public void Start(Vector2[] stroke)
    {
        if (State == State.Menu) Refs.Main.State = State.Start;
        DrawArmScr.RaiseForTests(stroke.ToList());
        Assert.True(Loop.RunUntil(() => State == State.Play, 2000), "the race never started");
    }

    /// <summary>Runs until the race is over (a result or a fall) and returns the state it ended in.</summary>
    public State Finish(int maxFrames = 60 * 90)
    {
        Loop.RunUntil(() => State != State.Play, maxFrames);
        return State;
    }

    /// <summary>Drops the climber below the level: the referee sees a fall and rebuilds the level.</summary>
    public void Fall()
    {
        Session.Place(new Vector2(Refs.Climber.Transform.Position.X, -40));
        Assert.True(Loop.RunUntil(() => State == State.Retry, 120), "the fall was not seen");
    }

    public void Dispose() => Session.Dispose();
}
