using System.Numerics;

namespace Spokes.Platform;

/// <summary>
/// A running game: the services its behaviours use (clock, physics, audio, adverts, stored
/// settings, pointer and screen) and the frame, run over the lifecycle of its live objects
/// (<see cref="SceneLifecycle"/>; see <see cref="Behaviour"/> for the order). Structural changes
/// are deferred: destroys take effect in <see cref="EndFrame"/>.
/// </summary>
public sealed class Scene : IDisposable
{
    private readonly SceneLifecycle _life;

    public Scene()
    {
        _life = new SceneLifecycle(this);
        Routines = new RoutineScheduler(this);
        Physics = new PhysicsWorld(this);
    }

    // The services.

    public GameClock Clock { get; } = new();
    public PhysicsWorld Physics { get; }
    public StoredSettings Settings { get; set; } = StoredSettings.InMemory();

    /// <summary>The scene's text table and language: what every keyed <see cref="Text"/> shows.</summary>
    public Texts Texts { get; } = new();

    /// <summary>What plays the audio sources: silent unless the host puts in a sound device.</summary>
    public IAudioBackend Audio { get; set; } = new SilentAudioBackend();

    /// <summary>The advertising SDK stand-in of this scene (offline; made on first use).</summary>
    public MobileAds Ads => _ads ??= new MobileAds(this);
    private MobileAds? _ads;

    /// <summary>The pointer (mouse or touch) as the host reports it, in pixels from the lower-left corner.</summary>
    public IPointerSource Pointer { get; set; } = new ScriptedPointer();

    /// <summary>The keyboard and gamepad as the host reports them (nothing pressed until a host or a test says so).</summary>
    public IKeySource Keys { get; set; } = new ScriptedKeys();

    /// <summary>The window's full screen, size and smooth edges, as the host offers them.</summary>
    public IDisplay Display { get; set; } = new VirtualDisplay();

    /// <summary>Window size in pixels, as the host reports it.</summary>
    public int ScreenWidth { get; set; } = 540;
    public int ScreenHeight { get; set; } = 960;

    /// <summary>While set (a full-screen advert is up) pointer input does not reach the game.</summary>
    public bool InputBlocked { get; set; }

    /// <summary>Pixels at the top and bottom of the window kept for the banners; the interface lays out between them.</summary>
    public int ReservedTop { get; set; }
    public int ReservedBottom { get; set; }

    /// <summary>Run first in each frame: the interface layer delivers pointer events here.</summary>
    public event Action? PointerPhase;

    /// <summary>When set, an exception in a behaviour is rethrown instead of logged (tests).</summary>
    public bool RethrowErrors { get; set; }

    internal RoutineScheduler Routines { get; }

    // The objects and the frame.
    public IReadOnlyList<GameObject> Roots => _life.Roots;

    /// <summary>Scene objects alive in the scene, active or not.</summary>
    public int ObjectCount => _life.ObjectCount;

    /// <summary>Routines waiting to resume.</summary>
    public int WaitingRoutineCount => Routines.WaitingCount;

    /// <summary>Brings a detached object (and its children) into the scene, running Awake and OnEnable where active.</summary>
    public GameObject Add(GameObject root, bool keepParent = false)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (root.Scene == this) return root;
        if (root.Scene is not null) throw new InvalidOperationException("The object belongs to another scene.");
        _life.Join(root, keepParent);
        return root;
    }

    /// <summary>
    /// A deep copy of <paramref name="original"/> (template or live), with its local pose, under
    /// <paramref name="parent"/>. Under a detached parent the copy stays detached, part of that template.
    /// </summary>
    public GameObject Instantiate(GameObject original, Transform? parent = null)
    {
        var copy = Instantiator.Copy(original);
        if (parent is not null) parent.AddChildRaw(copy.Transform);
        else if (original.Transform.Parent is not null)
            copy.Transform.SetLocalRaw(original.Transform.Position, original.Transform.Rotation, original.Transform.LocalScale);
        return JoinUnless(copy, parent);
    }

    /// <summary>A deep copy placed at a world position and rotation.</summary>
    public GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var copy = Instantiator.Copy(original);
        if (parent is not null) parent.AddChildRaw(copy.Transform);
        copy.Transform.Position = position;
        copy.Transform.Rotation = rotation;
        return JoinUnless(copy, parent);
    }

    // A copy put under a template (a detached parent) becomes part of that template and stays asleep.
    private GameObject JoinUnless(GameObject copy, Transform? parent) =>
        parent is not null && parent.GameObject.Scene != this ? copy : Add(copy, keepParent: true);

    /// <summary>Destroys the object at the end of the frame.</summary>
    public void Destroy(GameObject? obj)
    {
        if (obj is null || obj.IsDestroyed || obj.DestroyQueued) return;
        _life.QueueDestroy(obj);
    }

    public void Destroy(Component? component)
    {
        if (component is null || component.IsDestroyed) return;
        _life.QueueDestroy(component);
    }

    /// <summary>One frame up to and including the late updates; the host draws after it, then calls <see cref="EndFrame"/>.</summary>
    public void RunFrame(float realDelta)
    {
        Clock.BeginFrame(realDelta);
        _life.FlushStarts();
        try
        {
            PointerPhase?.Invoke();
        }
        catch (Exception e)
        {
            Fail(e);
        }

        int steps = 0;
        while (Clock.Accumulator >= Clock.FixedDeltaTime)
        {
            if (steps >= Clock.MaxStepsPerFrame)
            {
                Clock.Accumulator = 0;
                break;
            }
            float dt = Clock.FixedDeltaTime;
            Clock.Accumulator -= dt;
            PhysicsStep(dt);
            steps++;
        }

        _life.FlushStarts();
        _life.RunUpdates();
        Routines.ResumeFrame();
        _life.FlushStarts();
        _life.RunLateUpdates();
    }

    /// <summary>Applies the deferred destroys of the frame.</summary>
    public void EndFrame() => _life.ApplyDestroys();

    /// <summary>A whole frame: <see cref="RunFrame"/> then <see cref="EndFrame"/>.</summary>
    public void Step(float realDelta)
    {
        RunFrame(realDelta);
        EndFrame();
    }

    /// <summary>Every component of type T on live objects, active or not, in hierarchy order.</summary>
    public List<T> FindAll<T>(bool includeInactive = true) where T : class
    {
        var list = new List<T>();
        foreach (var root in _life.Roots)
            if (includeInactive || root.ActiveSelf) root.GetComponentsInChildren(list, includeInactive);
        return list;
    }

    public T? Find<T>() where T : class
    {
        foreach (var root in _life.Roots)
        {
            var found = root.GetComponentInChildren<T>(includeInactive: true);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>A root object by name, or null.</summary>
    public GameObject? FindRoot(string name)
    {
        foreach (var root in _life.Roots)
            if (root.Name == name) return root;
        return null;
    }

    /// <summary>Destroys everything at once (so static subscriptions are dropped) and clears the physics.</summary>
    public void Dispose()
    {
        _life.DestroyAll();
        Routines.Clear();
        Physics.Dispose();
        Settings.Dispose();
    }

    internal void PhysicsStep(float dt)
    {
        _life.FlushStarts();
        _life.RunFixedUpdates();
        try
        {
            Physics.Step(dt);
        }
        catch (Exception e)
        {
            Fail(e);
        }
        Routines.ResumeFixed();
        Clock.FixedTimeExact += dt;
        Clock.PhysicsStepCount++;
    }

    internal void Fail(Exception e)
    {
        if (RethrowErrors) throw new BehaviourException(e);
        Log.Exception(e);
    }


    internal void OnComponentAdded(Component component) => _life.OnComponentAdded(component);

    internal void OnBehaviourEnabledChanged(Behaviour b) => _life.OnBehaviourEnabledChanged(b);

    internal void OnParentChanged(GameObject go, Transform? oldParent) => _life.OnParentChanged(go, oldParent);

    internal void PropagateActivation(GameObject go, bool active) => _life.PropagateActivation(go, active);
}

/// <summary>An exception thrown inside a behaviour, rethrown by a scene that was asked to (tests).</summary>
public sealed class BehaviourException(Exception inner) : Exception(inner.Message, inner);
