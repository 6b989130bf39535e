/*
 * Runs scenes whose behaviours hand file writes to DiskWriter from FixedUpdate, with the scene's
 * WritesOffStep on or off, and compares what reaches a temporary directory with the order the
 * writes were asked for. Each test steps its scene and then calls Flush before it checks a result,
 * because a deferred write may still be pending when Step returns. A second behaviour's write
 * throws, to show that the failure surfaces in the log and in Flush's answer and not in the step.
 */
using Spokes.Platform;

namespace Spokes.Platform.Tests;

/// <summary>Files written in a physics step of a scene that writes off its step reach the disk after it, in order.</summary>
[Collection(RunsAlone.Name)]
public sealed class DiskWriterTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("spokes-writer-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private sealed class Writes : Behaviour
    {
        public string Dir = "";
        public int Steps;
        public readonly List<bool> Deferred = new();

        protected internal override void FixedUpdate()
        {
            // A local copy, as the lambdas below may run after later steps have raised Steps;
            // reading the field there could write a later number twice.
            int n = ++Steps;
            Deferred.Add(DiskWriter.Deferring);
            // The same file written over each step: the last one asked for must be the one kept.
            DiskWriter.Run(() => AtomicFile.Write(Path.Combine(Dir, "progress.txt"), System.Text.Encoding.UTF8.GetBytes(n.ToString(System.Globalization.CultureInfo.InvariantCulture))));
            DiskWriter.Run(() => File.AppendAllText(Path.Combine(Dir, "order.txt"), $"{n} "));
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Writes_of_the_step_come_out_in_order_whether_deferred_or_not(bool offStep)
    {
        using var scene = new Scene { WritesOffStep = offStep, RethrowErrors = true };
        var go = new GameObject("writer");
        var writes = go.AddComponent<Writes>();
        writes.Dir = _dir;
        scene.Add(go);
        for (int i = 0; i < 20; i++) scene.Step(0.02f);
        Assert.True(DiskWriter.Flush());

        Assert.All(writes.Deferred, d => Assert.Equal(offStep, d));
        Assert.False(DiskWriter.Deferring);
        Assert.Equal(writes.Steps.ToString(System.Globalization.CultureInfo.InvariantCulture), File.ReadAllText(Path.Combine(_dir, "progress.txt")));
        // The expected text is built from the steps that ran, not from the 20 calls: three steps
        // would give "1 2 3 ", with the blank each append leaves at the end.
        Assert.Equal(string.Join(' ', Enumerable.Range(1, writes.Steps)) + " ", File.ReadAllText(Path.Combine(_dir, "order.txt")));
    }

    private sealed class FailingWrite : Behaviour
    {
        public bool Done;

        protected internal override void FixedUpdate()
        {
            if (Done) return;
            Done = true;
            DiskWriter.Run(() => throw new IOException("the disk is full"));
        }
    }

    [Fact]
    public void A_deferred_write_that_fails_is_logged_and_reported_by_the_next_flush_only()
    {
        var lines = new List<string>();
        var sink = Log.DefaultSink;
        // The lock lets a line arrive from another thread while this one reads the list.
        Log.DefaultSink = (_, line) => { lock (lines) lines.Add(line); };
        try
        {
            using var scene = new Scene { WritesOffStep = true, RethrowErrors = true };
            var go = new GameObject("writer");
            go.AddComponent<FailingWrite>();
            scene.Add(go);
            scene.Step(0.02f);
            Assert.False(DiskWriter.Flush());
            Assert.True(DiskWriter.Flush());
        }
        finally
        {
            Log.DefaultSink = sink;
        }
        lock (lines) Assert.Contains(lines, l => l.Contains("the disk is full", StringComparison.Ordinal));
    }
}
