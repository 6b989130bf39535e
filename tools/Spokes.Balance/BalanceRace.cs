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
    private const int StartFrames = 60 * 30;

    public static RaceResult Run(int level, int seed, BalanceStroke stroke, float timeLimit, RivalTuning? tuning = null)
    {
        var previousLog = Log.Level;
        Log.Level = LogLevel.Warning;
        try
        {
            using var session = new GameSession(new GameSessionOptions { Level = level - 1, Seed = seed, NoAdverts = true });
            if (tuning is RivalTuning t) UseTuning(session, t);
            if (session.Press("Play") != PressResult.Pressed || !session.WaitFor(State.Start, 60))
                throw new InvalidOperationException($"level {level}, seed {seed}: Play did not start the level");
            // Half a second for the panel to come up, as a player's eye would take.
            session.Frames(30);
            session.Stroke(stroke.Points);
            if (!session.WaitFor(State.Play, StartFrames)) throw new InvalidOperationException($"level {level}, seed {seed}: the race never started");

            bool redraws = stroke.Points.Length > 1;
            var clock = session.Scene.Clock;
            float start = clock.Time, runStart = start;
            float checkAt = start + StallSeconds, lastX = PlayerX(session);
            int redrawn = 0;
            while (clock.Time - start < timeLimit)
            {
                session.Frame();
                switch (session.State)
                {
                    case State.Finish:
                        return new RaceResult(level, seed, stroke.Name, RaceEnd.Won, clock.Time - runStart, session.Falls, redrawn);
                    case State.Lost:
                        return new RaceResult(level, seed, stroke.Name, RaceEnd.Lost, clock.Time - runStart, session.Falls, redrawn);
                    case State.Retry:
                        // A fall rebuilds the level; the next stroke starts the race again.
                        session.Stroke(stroke.Points);
                        if (!session.WaitFor(State.Play, StartFrames)) throw new InvalidOperationException($"level {level}, seed {seed}: no restart after a fall");
                        runStart = clock.Time;
                        checkAt = runStart + StallSeconds;
                        lastX = PlayerX(session);
                        continue;
                }
                if (redraws && clock.Time >= checkAt && !session.FingerBusy)
                {
                    float x = PlayerX(session);
                    if (x - lastX < StallDistance)
                    {
                        session.Stroke(stroke.Points);
                        redrawn++;
                    }
                    lastX = x;
                    checkAt = clock.Time + StallSeconds;
                }
            }
            return new RaceResult(level, seed, stroke.Name, RaceEnd.TimedOut, clock.Time - runStart, session.Falls, redrawn);
        }
        finally
        {
            Log.Level = previousLog;
        }
    }

    private static float PlayerX(GameSession session) => session.PlayerPosition?.X ?? float.NaN;

    /// <summary>The rival races with <paramref name="tuning"/> instead of the level's, now and at every later build.</summary>
    private static void UseTuning(GameSession session, RivalTuning tuning)
    {
        var manager = session.Refs.Levels.Manager;
        manager.rivalCurve = new RivalCurve((1, tuning));
        if (manager.multiplayerOnScene?.GetComponent<Multiplayer>() is Multiplayer bot) tuning.ApplyTo(bot);
    }
}
