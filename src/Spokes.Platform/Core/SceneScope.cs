namespace Spokes.Platform;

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
