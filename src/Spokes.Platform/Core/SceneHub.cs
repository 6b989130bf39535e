namespace Spokes.Platform;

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
