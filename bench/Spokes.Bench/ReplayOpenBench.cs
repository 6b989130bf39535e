using System.Diagnostics;
using System.Numerics;
using Spokes.Desktop;
using Spokes.Game;
using Spokes.Platform;

namespace Spokes.Bench;

/// <summary>
/// The Replay button after a long session: a player wins ten levels (retrying what is lost), then
/// asks for the last race's replay. The time from the press until the viewer holds the race
/// ready to show (everything before it run unseen), in seconds.
/// </summary>
internal static class ReplayOpenBench
{
    public static Samples Run(int rounds, int levels = 10)
    {
        var times = new Samples(rounds);
        for (int i = -1; i < rounds; i++)
        {
            var replay = Session(levels, seed: 21 + Math.Max(i, 0));
            long t0 = Stopwatch.GetTimestamp();
            using var viewer = ReplayViewer.Open(replay, HostOptions.Parse([], out _)!, audio: null, 540, 960, out var why)
                ?? throw new InvalidOperationException($"the replay did not open: {why}");
            double seconds = (Stopwatch.GetTimestamp() - t0) / (double)Stopwatch.Frequency;
            if (i >= 0) times.Add(seconds);
        }
        return times;
    }

    /// <summary>The replay of the last race of a session that won <paramref name="levels"/> levels.</summary>
    private static string Session(int levels, int seed)
    {
        Log.Level = LogLevel.Warning;
        using var session = new GameSession(new GameSessionOptions { LevelIndex = 0, Seed = seed, NoAdverts = true });
        using var recorder = new ReplayRecorder(session.Scene, session.Refs, dataDirectory: null);
        var stroke = BenchGame.Arc();
        int won = 0, since = 0;
        var state = session.State;
        for (int frame = 0; frame < 400_000 && won < levels; frame++)
        {
            since = session.State == state ? since + 1 : 0;
            state = session.State;
            if (!session.FingerBusy && since == 10)
            {
                switch (session.State)
                {
                    case State.Menu: session.Press("Play"); break;
                    case State.Start or State.Retry: session.Stroke(stroke); break;
                    case State.Finish:
                        if (++won < levels) session.Press("Next");
                        break;
                    case State.Lost: session.Press("Retry"); break;
                }
            }
            session.Frame();
        }
        if (won < levels) throw new InvalidOperationException($"the bench player won {won} of {levels} levels");
        return recorder.LastReplay!;
    }
}
