using System.Diagnostics.Tracing;
using Spokes.Game;

namespace Spokes.Bench;

/// <summary>
/// A tool for finding what allocates: the runtime samples an allocation about every 100 KB and
/// names its type; many frames give a fair picture. <c>--alloc-trace steady|rebuild|level N</c>:
/// N steady race frames, N arm rebuilds (a stroke and its growth), or N level builds.
/// </summary>
internal sealed class AllocationTrace : EventListener
{
    public const string Flag = "--alloc-trace";
    private readonly Dictionary<string, int> _ticks = new(StringComparer.Ordinal);
    private bool _on;

    /// <summary>Switches the sampling on and off around the code to look at.</summary>
    public bool On { get => _on; set => _on = value; }

    public void Print(TextWriter output)
    {
        lock (_ticks)
            foreach (var kv in _ticks.OrderByDescending(k => k.Value)) output.WriteLine($"{kv.Value,6}  {kv.Key}");
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1 /* GC */);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!_on || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null) return;
        int i = e.PayloadNames!.IndexOf("TypeName");
        var name = i >= 0 ? e.Payload[i]?.ToString() ?? "?" : "?";
        lock (_ticks) _ticks[name] = _ticks.GetValueOrDefault(name) + 1;
    }

    public static int Run(string what, int count, TextWriter output)
    {
        using var trace = new AllocationTrace();
        long bytes = 0;
        switch (what)
        {
            case "steady":
            {
                GameSession? race = null;
                int seed = 51;
                for (int done = 0; done < count; done++)
                {
                    if (race is null || race.State != State.Play)
                    {
                        race?.Dispose();
                        race = BenchGame.New(BenchGame.FirstRivalLevel, seed++);
                        race.StartRace(BenchGame.Arc());
                        race.Frames(AllocationBench.GrowthFrames);
                    }
                    bytes += Traced(trace, race.Frame);
                }
                race?.Dispose();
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
            default:
                output.WriteLine($"unknown trace '{what}' (steady, rebuild, level)");
                return 2;
        }
        output.WriteLine($"{bytes} bytes over {count} {what}");
        trace.Print(output);
        return 0;
    }

    private static long Traced(AllocationTrace trace, Action work)
    {
        trace._on = true;
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        work();
        long b = GC.GetAllocatedBytesForCurrentThread() - b0;
        trace._on = false;
        return b;
    }
}
