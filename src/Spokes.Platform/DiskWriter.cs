namespace Spokes.Platform;

/// <summary>
/// Takes disk work off the physics step. A scene that asks for it (<see cref="Scene.WritesOffStep"/>,
/// the window's) hands what it writes during a physics step to one writer thread, which does the
/// writes in the order they were asked for; elsewhere <see cref="Run"/> writes at once. A step
/// that wins a race so writes its files (the ghost, the replay) without waiting for the disk to
/// sync them. The writer's failures are logged as they happen, and <see cref="Flush"/> reports them.
/// </summary>
public static class DiskWriter
{
    [ThreadStatic] private static bool t_offStep;

    private static readonly object s_gate = new();
    private static readonly Queue<Action> s_queue = new();
    private static Thread? s_thread;
    private static int s_pending;
    private static bool s_failed;

    /// <summary>True while this thread runs the physics step of a scene that writes off its step.</summary>
    public static bool Deferring => t_offStep;

    /// <summary>Does <paramref name="write"/> now, or, inside such a step, queues it behind the writes asked for before it.</summary>
    public static void Run(Action write)
    {
        ArgumentNullException.ThrowIfNull(write);
        if (!t_offStep)
        {
            write();
            return;
        }
        lock (s_gate)
        {
            s_queue.Enqueue(write);
            s_pending++;
            if (s_thread is null)
            {
                s_thread = new Thread(Work) { IsBackground = true, Name = "disk writer" };
                // Started without this step's context: the writer is the process's, not a scene's.
                s_thread.UnsafeStart();
            }
            else
            {
                Monitor.PulseAll(s_gate);
            }
        }
    }

    /// <summary>
    /// Waits until every queued write is done (the host calls it before it reads back or ends);
    /// false when one of them failed since the last flush.
    /// </summary>
    public static bool Flush()
    {
        lock (s_gate)
        {
            while (s_pending > 0) Monitor.Wait(s_gate);
            bool ok = !s_failed;
            s_failed = false;
            return ok;
        }
    }

    internal static bool Enter(bool offStep)
    {
        bool was = t_offStep;
        t_offStep = offStep;
        return was;
    }

    internal static void Leave(bool was) => t_offStep = was;

    private static void Work()
    {
        while (true)
        {
            Action write;
            lock (s_gate)
            {
                while (s_queue.Count == 0) Monitor.Wait(s_gate);
                write = s_queue.Dequeue();
            }
            bool failed = false;
            try
            {
                write();
            }
            catch (Exception e)
            {
                failed = true;
                Log.Warning($"A file could not be written: {e.Message}");
            }
            lock (s_gate)
            {
                s_failed |= failed;
                s_pending--;
                Monitor.PulseAll(s_gate);
            }
        }
    }
}
