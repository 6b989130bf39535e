using Spokes.Game;
using Spokes.Game.Tests;

namespace Spokes.Desktop.Tests;

/// <summary>
/// Games in one process keep to themselves: each scene has its own state events, registered
/// instances and random source, so a race reports the same beside others as alone.
/// </summary>
public sealed class SideBySideSessionTests
{
    // A race to the end of the level: on the rival's levels it may be won or lost, either way the
    // report says all of it (states, frames, both climbers' places).
    private const string Race = $"""
        0 press Play
        5 stroke {HeadlessScript.Arc}
        20 wait Finish timeout 4000
        21 end
        """;

    private static readonly (int Level, int Seed)[] Races = [(0, 11), (3, 12), (4, 13), (5, 14), (6, 15), (8, 16), (10, 17), (14, 18)];

    /// <summary>A scripted race, stepped one frame per call, writing its report.</summary>
    private sealed class RaceRun : IDisposable
    {
        private readonly GameSession _session;
        private readonly ScriptDriver _script;
        private readonly FrameDriver _frames;
        private readonly StringWriter _report = new();

        public RaceRun((int Level, int Seed) race)
        {
            _session = new GameSession(new GameSessionOptions { LevelIndex = race.Level, Seed = race.Seed, NoAdverts = true, RethrowErrors = true });
            _script = new ScriptDriver(_session, _report, RaceScript.Read(new MemoryStream(System.Text.Encoding.UTF8.GetBytes(Race)), out _)!);
            _frames = new FrameDriver(_session, _script);
        }

        public bool Done { get; private set; }

        public void Frame()
        {
            if (Done) return;
            if (!_frames.Frame())
            {
                Done = true;
                _script.WriteSummary();
            }
        }

        public string Report => _report.ToString();

        public static string Alone((int Level, int Seed) race)
        {
            using var run = new RaceRun(race);
            while (!run.Done) run.Frame();
            return run.Report;
        }

        public void Dispose()
        {
            _script.Dispose();
            _session.Dispose();
        }
    }

    [Fact]
    public void Two_sessions_interleaved_on_one_thread_each_report_their_race_as_run_alone()
    {
        var (a, b) = (Races[1], Races[3]);
        var aloneA = RaceRun.Alone(a);
        var aloneB = RaceRun.Alone(b);
        Assert.Contains("\"summary\":true", aloneA);
        Assert.NotEqual(aloneA, aloneB);

        using var runA = new RaceRun(a);
        using var runB = new RaceRun(b);
        while (!runA.Done || !runB.Done)
        {
            runA.Frame();
            runB.Frame();
        }
        Assert.Equal(aloneA, runA.Report);
        Assert.Equal(aloneB, runB.Report);
    }

    [Fact]
    public void Eight_sessions_on_eight_threads_each_report_their_race_as_run_alone()
    {
        var alone = Races.Select(RaceRun.Alone).ToArray();
        var together = new string[Races.Length];
        var start = new Barrier(Races.Length);
        var threads = Races.Select((race, i) => new Thread(() =>
        {
            start.SignalAndWait();
            together[i] = RaceRun.Alone(race);
        })).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        for (int i = 0; i < Races.Length; i++) Assert.Equal(alone[i], together[i]);
        // Real races, not menus: every one was drawn for and reached the race.
        Assert.All(alone, r => Assert.Contains("\"state\":\"Play\"", r));
    }
}
