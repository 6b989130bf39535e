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
