namespace Spokes.Platform;

/// <summary>
/// Anything attached to a scene object. Plain components (renderers, data) have no lifecycle;
/// <see cref="Behaviour"/> adds it.
/// </summary>
public abstract class Component
{
    /// <summary>The object this component is attached to; set when it is added.</summary>
    public GameObject GameObject { get; internal set; } = null!;

    public Transform Transform => GameObject.Transform;

    public bool IsDestroyed { get; internal set; }

    public string Name => GameObject.Name;

    public string Tag => GameObject.Tag;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    /// <summary>True when <paramref name="obj"/> is set and not destroyed (an engine's "alive" test).</summary>
    public static bool Alive(Component? obj) => obj is not null && !obj.IsDestroyed && obj.GameObject is { IsDestroyed: false };

    public static bool Alive(GameObject? obj) => obj is not null && !obj.IsDestroyed;
}
