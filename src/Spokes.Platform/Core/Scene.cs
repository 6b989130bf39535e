using System.Numerics;

namespace Spokes.Platform;

/// <summary>
/// A running game: the services its behaviours use (clock, physics, audio, adverts, stored
/// settings, pointer and screen) and the frame, run over the lifecycle of its live objects
/// (<see cref="SceneLifecycle"/>; see <see cref="Behaviour"/> for the order). Structural changes
/// are deferred: destroys take effect in <see cref="EndFrame"/>.
/// <para>A scene owns its game's class-level values too (<see cref="SceneLocal{T}"/>: the static
/// events and registered instances of the game, the random source <see cref="Rng"/>, the log's
/// sink): they resolve the current scene, which the scene sets itself while it runs a frame, joins,
/// copies or tears down objects, and which outside code sets with <see cref="Enter"/>.</para>
/// </summary>
public sealed class Scene : IDisposable
{
    // The scene whose code runs on this thread now, and the one last made or entered here (what
    // code outside any scene's call reaches, so a test or tool with one scene needs no scope).
    [ThreadStatic] private static Scene? t_ambient;
    [ThreadStatic] private static Scene? t_home;
    [ThreadStatic] private static SceneHub? t_loose;

    private readonly SceneLifecycle _life;
    private bool _disposed;

    // The scene that was this thread's last before this one: it is again once this one is disposed
    // (a tool that builds a throwaway scene beside its game keeps reaching its game).
    private Scene? _homeBefore;

    public Scene()
    {
        // A new scene takes up the random sequence where this thread's game left it, as one
        // source would: a seed given before the scene was made still holds for it.
        Hub.Random.State = CurrentHub.Random.State;
        if (t_home is null && t_ambient is null) t_loose?.Random.Seed((int)t_loose.Random.NextUInt());
        MakeHome();
        _life = new SceneLifecycle(this);
        Routines = new RoutineScheduler(this);
        Physics = new PhysicsWorld(this);
    }

    /// <summary>
    /// The scene current on this thread: the one running a frame or a lifecycle call here, or
    /// entered with <see cref="Enter"/>; else the one last made or entered here and not disposed.
    /// </summary>
    public static Scene? Current => t_ambient ?? t_home;

    internal static SceneHub CurrentHub => (t_ambient ?? t_home)?.Hub ?? ThreadHub;

    /// <summary>The values of this thread when no scene is current on it.</summary>
    internal static SceneHub ThreadHub => t_loose ??= new SceneHub();

    internal SceneHub Hub { get; } = new();

    /// <summary>
    /// Makes this the current scene on this thread until the scope is disposed: for code outside
    /// the scene that subscribes to the game's static events or reads its registered instances
    /// (a session, a replay recorder, a test). Scopes nest.
    /// </summary>
    public SceneScope Enter()
    {
        var previous = t_ambient;
        t_ambient = this;
        if (!_disposed) MakeHome();
        return new SceneScope(previous);
    }

    private void MakeHome()
    {
        if (t_home == this) return;
        _homeBefore = t_home;
        t_home = this;
    }

    internal static void Leave(Scene? previous) => t_ambient = previous;

    // The services.

    public GameClock Clock { get; } = new();
    public PhysicsWorld Physics { get; }
    public StoredSettings Settings { get; set; } = StoredSettings.InMemory();

    /// <summary>The scene's text table and language: what every keyed <see cref="Text"/> shows.</summary>
    public Texts Texts { get; } = new();

    /// <summary>What plays the audio sources: silent unless the host puts in a sound device.</summary>
    public IAudioBackend Audio { get; set; } = new SilentAudioBackend(record: false);

    /// <summary>
    /// While set, no audio source starts and sounding ones stop: the scene runs unheard (a
    /// replay's earlier races, run unseen before the race it shows). Clear it and sound goes on
    /// with what starts next; looping music is started again by whoever plays it.
    /// </summary>
    public bool AudioSilenced { get; set; }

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

    /// <summary>
    /// Files written during a physics step go to the <see cref="DiskWriter"/>'s thread, in order,
    /// instead of holding up the step (the window sets it; headless runs write at once).
    /// </summary>
    public bool WritesOffStep { get; set; }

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
        using (Enter()) _life.Join(root, keepParent);
        return root;
    }

    /// <summary>
    /// A deep copy of <paramref name="original"/> (template or live), with its local pose, under
    /// <paramref name="parent"/>. Under a detached parent the copy stays detached, part of that template.
    /// </summary>
    public GameObject Instantiate(GameObject original, Transform? parent = null)
    {
        using var scope = Enter();
        var copy = Instantiator.Copy(original);
        if (parent is not null) parent.AddChildRaw(copy.Transform);
        else if (original.Transform.Parent is not null)
            copy.Transform.SetLocalRaw(original.Transform.Position, original.Transform.Rotation, original.Transform.LocalScale);
        return JoinUnless(copy, parent);
    }

    /// <summary>A deep copy placed at a world position and rotation.</summary>
    public GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        using var scope = Enter();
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
        using var scope = Enter();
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
    public void EndFrame()
    {
        using var scope = Enter();
        _life.ApplyDestroys();
    }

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
        if (_disposed) return;
        using (Enter())
        {
            _life.DestroyAll();
            Routines.Clear();
            Physics.Dispose();
            Settings.Dispose();
        }
        _disposed = true;
        if (t_home == this) t_home = _homeBefore is { _disposed: false } before ? before : null;
        _homeBefore = null;
    }

    internal void PhysicsStep(float dt)
    {
        using var scope = Enter();
        bool deferring = DiskWriter.Enter(WritesOffStep);
        try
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
        }
        finally
        {
            DiskWriter.Leave(deferring);
        }
        Clock.FixedTimeExact += dt;
        Clock.PhysicsStepCount++;
    }

    internal void Fail(Exception e)
    {
        if (RethrowErrors) throw new BehaviourException(e);
        Log.Exception(e);
    }


    // Lifecycle calls made from outside a frame (a test switching an object on) run as the scene's own.
    internal void OnComponentAdded(Component component)
    {
        using var scope = Enter();
        _life.OnComponentAdded(component);
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        using var scope = Enter();
        _life.OnBehaviourEnabledChanged(b);
    }

    internal void OnParentChanged(GameObject go, Transform? oldParent)
    {
        using var scope = Enter();
        _life.OnParentChanged(go, oldParent);
    }

    internal void PropagateActivation(GameObject go, bool active)
    {
        using var scope = Enter();
        _life.PropagateActivation(go, active);
    }
}

/// <summary>An exception thrown inside a behaviour, rethrown by a scene that was asked to (tests).</summary>
public sealed class BehaviourException(Exception inner) : Exception(inner.Message, inner);
