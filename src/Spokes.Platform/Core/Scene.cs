using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Spokes.Platform;

/// <summary>
/// Holds the live objects and runs the frame (see <see cref="Behaviour"/> for the order).
/// Structural changes are deferred: destroys take effect in <see cref="EndFrame"/>.
/// </summary>
public sealed class Scene : IDisposable
{
    private readonly List<GameObject> _roots = new();
    private readonly List<Behaviour> _fixedUpdaters = new();
    private readonly List<Behaviour> _updaters = new();
    private readonly List<Behaviour> _lateUpdaters = new();
    private readonly List<Behaviour> _pendingStart = new();
    private readonly List<Behaviour> _startBuffer = new();
    private readonly List<GameObject> _destroyObjects = new();
    private readonly List<Component> _destroyComponents = new();
    private bool _listsDirty;

    private static readonly ConcurrentDictionary<Type, Overrides> OverrideCache = new();

    [Flags]
    private enum Overrides { None = 0, Fixed = 1, Update = 2, Late = 4 }

    public Scene()
    {
        Routines = new RoutineScheduler(this);
        Physics = new PhysicsWorld(this);
    }

    public GameClock Clock { get; } = new();
    public PhysicsWorld Physics { get; }
    public StoredSettings Settings { get; set; } = StoredSettings.InMemory();

    /// <summary>What plays the audio sources: silent unless the host puts in a sound device.</summary>
    public IAudioBackend Audio { get; set; } = new SilentAudioBackend();

    /// <summary>The advertising SDK stand-in of this scene (offline; made on first use).</summary>
    public MobileAds Ads => _ads ??= new MobileAds(this);
    private MobileAds? _ads;

    /// <summary>The pointer (mouse or touch) as the host reports it, in pixels from the lower-left corner.</summary>
    public IPointerSource Pointer { get; set; } = new ScriptedPointer();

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

    public IReadOnlyList<GameObject> Roots => _roots;

    /// <summary>Scene objects alive in the scene, active or not.</summary>
    public int ObjectCount { get; private set; }

    /// <summary>Routines waiting to resume.</summary>
    public int WaitingRoutineCount => Routines.WaitingCount;

    /// <summary>Brings a detached object (and its children) into the scene, running Awake and OnEnable where active.</summary>
    public GameObject Add(GameObject root, bool keepParent = false)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (root.Scene == this) return root;
        if (root.Scene is not null) throw new InvalidOperationException("The object belongs to another scene.");
        if (!keepParent && root.Transform.Parent is not null) root.Transform.DetachFromParentSilently();
        SetSceneRecursive(root);
        if (root.Transform.Parent is null) _roots.Add(root);
        if (root.ActiveInHierarchy) PropagateActivation(root, true);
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
        obj.DestroyQueued = true;
        _destroyObjects.Add(obj);
    }

    public void Destroy(Component? component)
    {
        if (component is null || component.IsDestroyed) return;
        _destroyComponents.Add(component);
    }

    /// <summary>One frame up to and including the late updates; the host draws after it, then calls <see cref="EndFrame"/>.</summary>
    public void RunFrame(float realDelta)
    {
        Clock.BeginFrame(realDelta);
        FlushStarts();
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

        FlushStarts();
        RunPhase(_updaters, Overrides.Update);
        Routines.ResumeFrame();
        FlushStarts();
        RunPhase(_lateUpdaters, Overrides.Late);
    }

    /// <summary>Applies the deferred destroys of the frame.</summary>
    public void EndFrame()
    {
        while (_destroyObjects.Count > 0 || _destroyComponents.Count > 0)
        {
            if (_destroyComponents.Count > 0)
            {
                var c = _destroyComponents[^1];
                _destroyComponents.RemoveAt(_destroyComponents.Count - 1);
                DestroyComponentNow(c);
                continue;
            }
            var go = _destroyObjects[^1];
            _destroyObjects.RemoveAt(_destroyObjects.Count - 1);
            DestroyNow(go);
        }
        if (_listsDirty)
        {
            _fixedUpdaters.RemoveAll(static b => b.IsDestroyed);
            _updaters.RemoveAll(static b => b.IsDestroyed);
            _lateUpdaters.RemoveAll(static b => b.IsDestroyed);
            _pendingStart.RemoveAll(static b => b.IsDestroyed);
            _listsDirty = false;
        }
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
        foreach (var root in _roots)
            if (includeInactive || root.ActiveSelf) root.GetComponentsInChildren(list, includeInactive);
        return list;
    }

    public T? Find<T>() where T : class
    {
        foreach (var root in _roots)
        {
            var found = root.GetComponentInChildren<T>(includeInactive: true);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>A root object by name, or null.</summary>
    public GameObject? FindRoot(string name)
    {
        foreach (var root in _roots)
            if (root.Name == name) return root;
        return null;
    }

    /// <summary>Destroys everything at once (so static subscriptions are dropped) and clears the physics.</summary>
    public void Dispose()
    {
        // Until none is left: an OnDisable or OnDestroy may make new objects while the scene tears down.
        for (int guard = 0; _roots.Count > 0 && guard < 100_000; guard++)
        {
            var root = _roots[^1];
            DestroyNow(root);
            if (_roots.Count > 0 && ReferenceEquals(_roots[^1], root)) _roots.RemoveAt(_roots.Count - 1);
        }
        _destroyObjects.Clear();
        _destroyComponents.Clear();
        Routines.Clear();
        Physics.Dispose();
        Settings.Dispose();
    }

    internal void PhysicsStep(float dt)
    {
        FlushStarts();
        RunPhase(_fixedUpdaters, Overrides.Fixed);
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

    private void RunPhase(List<Behaviour> list, Overrides phase)
    {
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var b = list[i];
            if (!b.Started || !b.IsActiveAndEnabled) continue;
            try
            {
                switch (phase)
                {
                    case Overrides.Fixed: b.FixedUpdate(); break;
                    case Overrides.Update: b.Update(); break;
                    default: b.LateUpdate(); break;
                }
            }
            catch (Exception e)
            {
                Fail(e);
            }
        }
    }

    private void FlushStarts()
    {
        while (_pendingStart.Count > 0)
        {
            _startBuffer.AddRange(_pendingStart);
            _pendingStart.Clear();
            for (int i = 0; i < _startBuffer.Count; i++)
            {
                var b = _startBuffer[i];
                // One switched off before its first frame is let go: switching it on queues it again.
                if (b.IsDestroyed || b.Started || !b.IsActiveAndEnabled) continue;
                b.Started = true;
                try
                {
                    b.Start();
                }
                catch (Exception e)
                {
                    if (RethrowErrors)
                    {
                        // The rest still start at the next flush.
                        for (int j = i + 1; j < _startBuffer.Count; j++) _pendingStart.Add(_startBuffer[j]);
                        _startBuffer.Clear();
                    }
                    Fail(e);
                }
            }
            // Starts may have queued more; the loop takes them in turn.
            _startBuffer.Clear();
        }
    }

    private void SetSceneRecursive(GameObject go)
    {
        go.Scene = this;
        ObjectCount++;
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) SetSceneRecursive(children[i].GameObject);
    }

    internal void OnComponentAdded(Component component)
    {
        if (component is Behaviour b && component.GameObject.ActiveInHierarchy) ActivateBehaviour(b);
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        if (b.IsDestroyed || !b.Awoken || !b.GameObject.ActiveInHierarchy) return;
        if (b.Enabled && !b.EnableCalled)
        {
            b.EnableCalled = true;
            Call(b, static x => x.OnEnable());
            if (!b.Started) _pendingStart.Add(b);
        }
        else if (!b.Enabled && b.EnableCalled)
        {
            b.EnableCalled = false;
            Call(b, static x => x.OnDisable());
        }
    }

    internal void OnParentChanged(GameObject go, Transform? oldParent)
    {
        if (go.Scene is null)
        {
            Add(go, keepParent: true);
            return;
        }
        if (oldParent is null) _roots.Remove(go);
        if (go.Transform.Parent is null) _roots.Add(go);
        bool wasActive = go.ActiveSelf && (oldParent?.GameObject.ActiveInHierarchy ?? true);
        bool isActive = go.ActiveInHierarchy;
        if (wasActive != isActive) PropagateActivation(go, isActive);
    }

    internal void PropagateActivation(GameObject go, bool active)
    {
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || b.IsDestroyed) continue;
            if (active)
            {
                if (!go.ActiveInHierarchy) return;
                ActivateBehaviour(b);
            }
            else
            {
                if (b.EnableCalled)
                {
                    b.EnableCalled = false;
                    Call(b, static x => x.OnDisable());
                }
                b.StopAllRoutines();
            }
        }
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (child.ActiveSelf && !child.IsDestroyed) PropagateActivation(child, active);
        }
    }

    private void ActivateBehaviour(Behaviour b)
    {
        if (!b.Awoken)
        {
            b.Awoken = true;
            var overrides = OverrideCache.GetOrAdd(b.GetType(), FindOverrides);
            if ((overrides & Overrides.Fixed) != 0) _fixedUpdaters.Add(b);
            if ((overrides & Overrides.Update) != 0) _updaters.Add(b);
            if ((overrides & Overrides.Late) != 0) _lateUpdaters.Add(b);
            Call(b, static x => x.Awake());
            if (b.IsDestroyed || !b.GameObject.ActiveInHierarchy) return;
        }
        if (b.Enabled && !b.EnableCalled)
        {
            b.EnableCalled = true;
            Call(b, static x => x.OnEnable());
        }
        if (!b.Started && b.Enabled) _pendingStart.Add(b);
    }

    private void Call(Behaviour b, Action<Behaviour> call)
    {
        try
        {
            call(b);
        }
        catch (Exception e)
        {
            Fail(e);
        }
    }

    private void DestroyNow(GameObject go)
    {
        if (go.IsDestroyed) return;
        if (go.ActiveInHierarchy) PropagateActivation(go, false);
        DestroyRecursive(go);
        if (go.Transform.Parent is null) _roots.Remove(go);
        else go.Transform.DetachFromParentSilently();
    }

    private void DestroyRecursive(GameObject go)
    {
        go.IsDestroyed = true;
        if (go.Scene == this) ObjectCount--;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            if (c is Behaviour b)
            {
                b.StopAllRoutines();
                if (b.Awoken) Call(b, static x => x.OnDestroy());
                _listsDirty = true;
            }
            c.IsDestroyed = true;
        }
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) DestroyRecursive(children[i].GameObject);
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour b)
        {
            if (b.EnableCalled)
            {
                b.EnableCalled = false;
                Call(b, static x => x.OnDisable());
            }
            b.StopAllRoutines();
            if (b.Awoken) Call(b, static x => x.OnDestroy());
            _listsDirty = true;
        }
        c.IsDestroyed = true;
        c.GameObject.RemoveComponentRaw(c);
    }

    private static Overrides FindOverrides(Type type)
    {
        var result = Overrides.None;
        if (Declared(type, nameof(Behaviour.FixedUpdate))) result |= Overrides.Fixed;
        if (Declared(type, nameof(Behaviour.Update))) result |= Overrides.Update;
        if (Declared(type, nameof(Behaviour.LateUpdate))) result |= Overrides.Late;
        return result;
    }

    private static bool Declared(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return method is not null && method.DeclaringType != typeof(Behaviour);
    }
}

/// <summary>An exception thrown inside a behaviour, rethrown by a scene that was asked to (tests).</summary>
public sealed class BehaviourException(Exception inner) : Exception(inner.Message, inner);
