using System.Diagnostics.Tracing;
using Spokes.Game;

namespace Spokes.Bench;

/// <summary>
/// A tool for finding what allocates: the runtime samples an allocation about every 100 KB and
/// names its type; many frames give a fair picture. <c>--alloc-trace steady|rebuild|level N</c>:
/// N steady race frames, N arm rebuilds (a stroke and its growth), N level builds, or N new
/// sessions (the scene, the game and its first level made).
/// </summary>
internal sealed class AllocationTrace : EventListener
{
    public const string Flag = "--alloc-trace";

    // The runtime hands its events over on a thread of its own, some time after they happened:
    // each is kept with its time stamp and thread, and counted if it falls in a span the sampling
    // was on and came from the thread that switched it on (a marker of ours tells that thread).
    private readonly List<(DateTime At, long Thread, string Type)> _ticks = new();
    private readonly List<(DateTime From, DateTime To)> _spans = new();
    private DateTime _since;
    private bool _on;
    private long _thread = -1;

    /// <summary>Switches the sampling on and off around the code to look at.</summary>
    public bool On
    {
        get => _on;
        set
        {
            if (value == _on) return;
            _on = value;
            if (value)
            {
                _since = DateTime.UtcNow;
                if (_spans.Count == 0) Marker.Log.Here();
            }
            else _spans.Add((_since, DateTime.UtcNow));
        }
    }

    public void Print(TextWriter output)
    {
        // Events still on their way in arrive within a second or so.
        Thread.Sleep(1500);
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        lock (_ticks)
        {
            foreach (var (at, thread, type) in _ticks)
                if (thread == _thread && InSpan(at)) counts[type] = counts.GetValueOrDefault(type) + 1;
        }
        foreach (var kv in counts.OrderByDescending(k => k.Value)) output.WriteLine($"{kv.Value,6}  {kv.Key}");
    }

    private bool InSpan(DateTime at)
    {
        int lo = 0, hi = _spans.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            if (at < _spans[mid].From) hi = mid - 1;
            else if (at > _spans[mid].To) lo = mid + 1;
            else return true;
        }
        return false;
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1 /* GC */);
        else if (source.Name == Marker.SourceName)
            EnableEvents(source, EventLevel.Informational);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventSource.Name == Marker.SourceName)
        {
            _thread = e.OSThreadId;
            return;
        }
        if (e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null) return;
        int i = e.PayloadNames!.IndexOf("TypeName");
        var name = i >= 0 ? e.Payload[i]?.ToString() ?? "?" : "?";
        lock (_ticks) _ticks.Add((e.TimeStamp.ToUniversalTime(), e.OSThreadId, name));
    }

    /// <summary>An event written on the thread that samples, so the listener learns which thread that is.</summary>
    [EventSource(Name = SourceName)]
    private sealed class Marker : EventSource
    {
        public const string SourceName = "Spokes-Bench-AllocationTrace";
        public static readonly Marker Log = new();

        [Event(1)]
        public void Here() => WriteEvent(1);
    }

    public static int Run(string what, int count, TextWriter output)
    {
        using var trace = new AllocationTrace();
        long bytes = 0;
        switch (what)
        {
            case "steady":
            {
                // Races repeat exactly: each is run once to learn which of its frames the bench
                // counts as steady, then again with the sampling on in those frames alone.
                int seed = 51;
                BenchGame.WarmUp(seed++);
                var steadyFrames = new List<bool>();
                for (int done = 0; done < count; seed++)
                {
                    steadyFrames.Clear();
                    using (var first = SteadyRace(seed, out var steady))
                    {
                        while (first.State == State.Play)
                        {
                            first.Frame();
                            steadyFrames.Add(steady.After(first));
                        }
                    }
                    using var again = SteadyRace(seed, out _);
                    for (int f = 0; f < steadyFrames.Count && done < count; f++)
                    {
                        if (!steadyFrames[f])
                        {
                            again.Frame();
                            continue;
                        }
                        bytes += Traced(trace, again.Frame);
                        done++;
                    }
                }
                break;
            }
            case "rebuild":
                for (int i = 0; i < count; i++)
                {
                    using var race = BenchGame.New(BenchGame.FirstRivalLevel, 300 + i);
                    race.StartRace(BenchGame.Arc());
                    race.Frames(AllocationBench.GrowthFrames);
                    bytes += Traced(trace, () =>
                    {
                        race.Stroke((i & 1) == 0 ? BenchGame.Diagonal() : BenchGame.Arc(24, 0.3f));
                        race.RunUntil(x => !x.FingerBusy, 600);
                        race.Frames(AllocationBench.GrowthFrames);
                    });
                }
                break;
            case "level":
            {
                using var race = BenchGame.New(BenchGame.FirstRivalLevel, 400);
                race.RunUntil(x => x.State == State.Menu, 600);
                race.Frames(10);
                for (int i = 0; i < count; i++)
                {
                    bytes += Traced(trace, () =>
                    {
                        race.Refs.Main.State = State.NextLevel;
                        race.Frame();
                    });
                    race.Frames(5);
                }
                break;
            }
            case "session":
                // What a new session costs before its race: the scene, the game, the first level.
                BenchGame.WarmUp(500);
                for (int i = 0; i < count; i++)
                {
                    GameSession? session = null;
                    bytes += Traced(trace, () => session = BenchGame.New(BenchGame.FirstRivalLevel, 501 + i));
                    session!.Dispose();
                }
                break;
            default:
                output.WriteLine($"unknown trace '{what}' (steady, rebuild, level, session)");
                return 2;
        }
        output.WriteLine($"{bytes} bytes over {count} {what}");
        trace.Print(output);
        return 0;
    }

    private static GameSession SteadyRace(int seed, out SteadyFrames steady)
    {
        var race = BenchGame.New(BenchGame.FirstRivalLevel, seed);
        race.StartRace(BenchGame.Arc());
        steady = new SteadyFrames();
        steady.Restart(race);
        return race;
    }

    private static long Traced(AllocationTrace trace, Action work)
    {
        trace.On = true;
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        work();
        long b = GC.GetAllocatedBytesForCurrentThread() - b0;
        trace.On = false;
        return b;
    }
}
