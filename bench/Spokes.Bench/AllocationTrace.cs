using System.Diagnostics.Tracing;
using Spokes.Game;

namespace Spokes.Bench;

/// <summary>
/// A tool for finding what allocates in a steady race: the runtime samples an allocation about
/// every 100 KB and names its type; many frames give a fair picture. <c>--alloc-trace FRAMES</c>.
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

    public static int Run(int frames, TextWriter output)
    {
        using var trace = new AllocationTrace();
        Race? race = null;
        int seed = 51, done = 0;
        long bytes = 0;
        int big = 0;
        while (done < frames)
        {
            if (race is null || race.State != State.Play)
            {
                race?.Dispose();
                race = new Race(Race.FirstRivalLevel, seed++);
                race.Start(Race.Arc());
                race.Frames(AllocationBench.GrowthFrames);
            }
            trace._on = true;
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            race.Frame();
            long fb = GC.GetAllocatedBytesForCurrentThread() - b0;
            bytes += fb;
            if (fb > 4000 && big++ < 40)
                output.WriteLine($"frame {race.Scene.Clock.FrameCount}: {fb} B, player {ClimberScr.instance?.Transform.Position}, rival {Multiplayer.instance?.Transform.Position}");
            trace._on = false;
            done++;
        }
        race?.Dispose();
        output.WriteLine($"{bytes} bytes over {frames} frames");
        lock (trace._ticks)
            foreach (var kv in trace._ticks.OrderByDescending(k => k.Value)) output.WriteLine($"{kv.Value,6}  {kv.Key}");
        return 0;
    }
}
