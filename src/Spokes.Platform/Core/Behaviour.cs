using System.Collections;
using System.Numerics;

namespace Spokes.Platform;

/// <summary>
/// A component with a lifecycle. The scene calls, for each behaviour:
/// <list type="number">
/// <item><see cref="Awake"/> once, when the behaviour enters the scene on an active object, or
/// when its object is first activated; then <see cref="OnEnable"/> if <see cref="Enabled"/>.</item>
/// <item><see cref="Start"/> once, before its first frame (before the next physics step or update).</item>
/// <item>Each frame, in this order: pointer events; as many physics steps as the scaled time owes,
/// each with every <see cref="FixedUpdate"/>, the world step, the contact callbacks
/// (enter / stay / exit) and the routines waiting for a physics step; every <see cref="Update"/>;
/// the routines waiting for the next frame or for scaled seconds; every <see cref="LateUpdate"/>;
/// drawing; deferred destroys.</item>
/// <item><see cref="OnDisable"/> / <see cref="OnEnable"/> as the object's active flag or
/// <see cref="Enabled"/> changes; deactivating the object also ends its routines.</item>
/// <item><see cref="OnDestroy"/> when destroyed (after <see cref="OnDisable"/>), if it was ever awake.</item>
/// </list>
/// Only behaviours whose objects are in a scene get these calls. Exceptions thrown by a call are
/// logged and the frame goes on.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    internal readonly List<Routine> Routines = new();

    internal bool Awoken { get; set; }
    internal bool Started { get; set; }
    internal bool EnableCalled { get; set; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            GameObject?.Scene?.OnBehaviourEnabledChanged(this);
        }
    }

    internal void SetEnabledRaw(bool value) => _enabled = value;

    public bool IsActiveAndEnabled => _enabled && GameObject is not null && GameObject.ActiveInHierarchy && Awoken && !IsDestroyed;

    public Scene Scene => GameObject.Scene ?? throw new InvalidOperationException($"{GetType().Name} on '{Name}' is not in a scene.");

    /// <summary>The scene's clock (scaled time, steps, time scale).</summary>
    public GameClock Time => Scene.Clock;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnCollisionEnter2D(Collision2D collision) { }
    protected internal virtual void OnCollisionStay2D(Collision2D collision) { }
    protected internal virtual void OnCollisionExit2D(Collision2D collision) { }

    /// <summary>
    /// Starts a routine: its first step runs now, inside this call, up to its first wait. Returns
    /// no handle (and runs nothing) when the object is inactive or not in a scene.
    /// </summary>
    public Routine? StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var scene = GameObject?.Scene;
        // None from OnDestroy either: the routine would outlive its object.
        if (scene is null || IsDestroyed || GameObject!.IsDestroyed || !GameObject.ActiveInHierarchy) return null;
        return scene.Routines.Start(this, routine);
    }

    /// <summary>Stops a routine of this behaviour; it never resumes. Null does nothing.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine is null || routine.Owner != this) return;
        routine.Stop();
    }

    public void StopAllRoutines()
    {
        for (int i = Routines.Count - 1; i >= 0; i--) Routines[i].Stop();
    }

    public GameObject Instantiate(GameObject original, Transform? parent = null) => Scene.Instantiate(original, parent);

    public GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Scene.Instantiate(original, position, rotation, parent);

    public void Destroy(GameObject obj) => Scene.Destroy(obj);

    public void Destroy(Component component) => Scene.Destroy(component);
}
