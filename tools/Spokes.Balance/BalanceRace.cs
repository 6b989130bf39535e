using System.Numerics;
using Spokes.Game;
using Spokes.Platform;

namespace Spokes.Balance;

internal enum RaceEnd
{
    Won,
    Lost,
    TimedOut,
}

/// <summary>One race's result; times are seconds of game time from the start of the last run of the race.</summary>
internal readonly record struct RaceResult(int Level, int Seed, string Stroke, RaceEnd End, float Seconds, int Falls, int Redraws);

/// <summary>
/// One race as a player would race it: press Play, draw the stroke, and whenever the climber has
/// made no headway for two seconds or has fallen off, draw the same stroke again.
/// </summary>
internal static class BalanceRace
{
    private const float StallSeconds = 2f;
    private const float StallDistance = 1f;

    public static RaceResult Run(int level, int seed, BalanceStroke stroke, float timeLimit, RivalTuning? tuning = null)
    {
        using var session = new RaceSession(level, seed);
        if (tuning is RivalTuning t) session.UseTuning(t);
        session.Press("Play");
        session.Draw(stroke.Points);
        session.RunUntil(State.Play, 60 * 30);
        bool redraws = stroke.Points.Length > 1;
        float start = session.Time, runStart = start;
        float checkAt = start + StallSeconds, lastX = session.PlayerX;
        int falls = 0, redrawn = 0;
        while (session.Time - start < timeLimit)
        {
            session.Step();
            var state = session.State;
            if (state == State.Finish) return new RaceResult(level, seed, stroke.Name, RaceEnd.Won, session.Time - runStart, falls, redrawn);
            if (state == State.Lost) return new RaceResult(level, seed, stroke.Name, RaceEnd.Lost, session.Time - runStart, falls, redrawn);
            if (state == State.Retry)
            {
                // A fall rebuilds the level; the next stroke starts the race again.
                falls++;
                session.Draw(stroke.Points);
                session.RunUntil(State.Play, 60 * 30);
                runStart = session.Time;
                checkAt = runStart + StallSeconds;
                lastX = session.PlayerX;
                continue;
            }
            if (redraws && session.Time >= checkAt)
            {
                if (session.PlayerX - lastX < StallDistance)
                {
                    session.Draw(stroke.Points);
                    redrawn++;
                }
                lastX = session.PlayerX;
                checkAt = session.Time + StallSeconds;
            }
        }
        return new RaceResult(level, seed, stroke.Name, RaceEnd.TimedOut, session.Time - runStart, falls, redrawn);
    }
}

/// <summary>The game headless, driven through its real interface: buttons and the drawing panel.</summary>
internal sealed class RaceSession : IDisposable
{
    private readonly Scene _scene;
    private readonly GameRefs _refs;
    private readonly HeadlessLoop _loop;

    public RaceSession(int level, int seed)
    {
        Log.Level = LogLevel.Warning;
        _scene = new Scene { Settings = StoredSettings.InMemory() };
        // No advert ever loads, so none pauses the game in the middle of a race.
        _scene.Ads.Settings.FailLoads = true;
        _refs = GameScene.Build(_scene, new GameOptions { Level = level - 1, Seed = seed });
        _loop = new HeadlessLoop(_scene);
        _loop.Frame();
    }

    public State State => _refs.Main.State;
    public float Time => _scene.Clock.Time;
    public float PlayerX => _refs.Climber.Transform.Position.X;

    public void Step() => _loop.Frame();

    /// <summary>The rival races with <paramref name="tuning"/> instead of the level's, now and at every later build.</summary>
    public void UseTuning(RivalTuning tuning)
    {
        var manager = _refs.Levels.Manager;
        manager.rivalCurve = new RivalCurve((1, tuning));
        if (manager.multiplayerOnScene?.GetComponent<Multiplayer>() is Multiplayer bot) tuning.ApplyTo(bot);
    }

    public void RunUntil(State state, int maxFrames) => _loop.RunUntil(() => _refs.Main.State == state, maxFrames);

    public void Press(string button)
    {
        var rect = _refs.Ui.Buttons[button].GetComponent<RectTransform>()!;
        _loop.Pointer.Press(rect.WorldRect().Center);
        _loop.Frame();
        _loop.Pointer.Release();
        _loop.Frame();
    }

    public void Draw(IReadOnlyList<Vector2> points)
    {
        var r = _refs.Ui.DrawPanel.GetComponent<RectTransform>()!.WorldRect();
        for (int i = 0; i < points.Count; i++)
        {
            var p = new Vector2(r.X + points[i].X * r.Width, r.Y + points[i].Y * r.Height);
            if (i == 0) _loop.Pointer.Press(p);
            else _loop.Pointer.MoveTo(p);
            _loop.Frame();
        }
        _loop.Pointer.Release();
        _loop.Frame();
    }

    public void Dispose() => _scene.Dispose();
}
