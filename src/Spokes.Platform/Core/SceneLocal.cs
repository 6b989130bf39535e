namespace Spokes.Platform;

/// <summary>
/// A class-level value of the game (a static event's subscribers, a registered instance) that
/// every scene holds its own of. It resolves the current scene (<see cref="Scene.Current"/>):
/// the one running a frame, building, instantiating or disposing on this thread, or the one
/// entered with <see cref="Scene.Enter"/>; else the scene this thread last made or entered; with
/// no scene at all, a value of the thread's own. So two games in one process, on one thread or on
/// many, never hear each other, while the code keeps its static syntax.
/// </summary>
public sealed class SceneLocal<T>
{
    private readonly int _slot = SceneHub.NewSlot();

    /// <summary>The current scene's value, to read or write in place.</summary>
    public ref T Value => ref Scene.CurrentHub.Cell<T>(_slot);

    /// <summary>The value held by <paramref name="scene"/>, whatever scene is current.</summary>
    public ref T In(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return ref scene.Hub.Cell<T>(_slot);
    }

    /// <summary>A copy of the value held by <paramref name="scene"/> (for checks that read it by reflection).</summary>
    public T ValueIn(Scene scene) => In(scene);
}

/// <summary>The cells of one scene's (or one scene-less thread's) <see cref="SceneLocal{T}"/> values.</summary>
internal sealed class SceneHub
{
    private static int s_slots;

    private object?[] _cells = new object?[Math.Max(16, Volatile.Read(ref s_slots))];

    /// <summary>The random source of the scene.</summary>
    public RandomSource Random { get; } = new();

    /// <summary>Where the scene's log lines go; null for the process default.</summary>
    public Action<LogLevel, string>? LogSink { get; set; }

    /// <summary>The scene's log level; null for the process default.</summary>
    public LogLevel? LogLevel { get; set; }

    internal static int NewSlot() => Interlocked.Increment(ref s_slots) - 1;

    public ref T Cell<T>(int slot)
    {
        if (slot >= _cells.Length) Array.Resize(ref _cells, Math.Max(slot + 1, _cells.Length * 2));
        // A holder per value, made once per scene: reading and writing it afterwards allocates nothing.
        if (_cells[slot] is not Holder<T> holder) _cells[slot] = holder = new Holder<T>();
        return ref holder.Value;
    }

    private sealed class Holder<T>
    {
        public T Value = default!;
    }
}

/// <summary>While not disposed, makes a scene the current one on this thread (see <see cref="Scene.Enter"/>).</summary>
public readonly struct SceneScope : IDisposable
{
    private readonly Scene? _previous;
    private readonly bool _entered;

    internal SceneScope(Scene? previous)
    {
        _previous = previous;
        _entered = true;
    }

    public void Dispose()
    {
        if (_entered) Scene.Leave(_previous);
    }
}
