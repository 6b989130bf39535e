/*
 * Runs the callbacks of a scene's behaviours and holds the queues behind them. Objects enter
 * through Join or a parent change, and activation then walks down the tree: each behaviour is put
 * in the lists of the phases it overrides, gets Awake and OnEnable, and is queued for Start.
 * FlushStarts drains that queue, and the phase runs skip whatever has not started yet, so the
 * scene flushes before each phase. Destroys wait in two queues until ApplyDestroys. The flags
 * Awoken, EnableCalled and Started on each behaviour stop a callback from being repeated when
 * these paths overlap. Exceptions go to Scene.Fail, which logs or rethrows.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Spokes.Platform;

/// <summary>
/// The lifecycle a <see cref="Scene"/> runs: its live objects, the behaviours due to start, to
/// update in each phase and to be destroyed, and the calls of Awake, OnEnable, Start, the
/// updates, OnDisable and OnDestroy in their order. The scene's services (clock, physics,
/// audio, adverts, settings, input) are the scene's own; this holds only the lists.
/// </summary>
internal sealed class SceneLifecycle
{
    private readonly Scene _scene;
    private readonly List<GameObject> _roots = new();
    private readonly List<Behaviour> _fixedUpdaters = new();
    private readonly List<Behaviour> _updaters = new();
    private readonly List<Behaviour> _lateUpdaters = new();
    private readonly List<Behaviour> _pendingStart = new();
    /// <summary>
    /// The batch being started, kept apart from _pendingStart so that a Start which queues others
    /// does not change the list being walked.
    /// </summary>
    private readonly List<Behaviour> _startBuffer = new();
    private readonly List<GameObject> _destroyObjects = new();
    private readonly List<Component> _destroyComponents = new();
    /// <summary>
    /// Set when a behaviour is destroyed; the phase lists keep it until the sweep at the end of
    /// ApplyDestroys.
    /// </summary>
    private bool _listsDirty;

    /// <summary>
    /// Reflection runs on the first behaviour of a type and the answer is reused; the cache is
    /// static, so scenes share it.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Overrides> OverrideCache = new();

    [Flags]
    private enum Overrides { None = 0, Fixed = 1, Update = 2, Late = 4 }

    public SceneLifecycle(Scene scene) => _scene = scene;

    public List<GameObject> Roots => _roots;

    /// <summary>Scene objects alive in the scene, active or not.</summary>
    public int ObjectCount { get; private set; }

    /// <summary>Brings a detached object (and its children) in, running Awake and OnEnable where active.</summary>
    public void Join(GameObject root, bool keepParent)
    {
        if (!keepParent && root.Transform.Parent is not null) root.Transform.DetachFromParentSilently();
        // Comes before activation, so that Awake already finds the scene set on the whole subtree.
        SetSceneRecursive(root);
        if (root.Transform.Parent is null) _roots.Add(root);
        if (root.ActiveInHierarchy) PropagateActivation(root, true);
    }

    public void QueueDestroy(GameObject obj)
    {
        obj.DestroyQueued = true;
        _destroyObjects.Add(obj);
    }

    /// <summary>
    /// A component may be queued twice, as nothing marks it here; DestroyComponentNow ignores the
    /// second entry.
    /// </summary>
    public void QueueDestroy(Component component) => _destroyComponents.Add(component);

    public void RunFixedUpdates() => RunPhase(_fixedUpdaters, Overrides.Fixed);

    public void RunUpdates() => RunPhase(_updaters, Overrides.Update);

    public void RunLateUpdates() => RunPhase(_lateUpdaters, Overrides.Late);

    /// <summary>Applies the deferred destroys of the frame.</summary>
    public void ApplyDestroys()
    {
        // Loops because OnDisable and OnDestroy may queue more. Components go before objects, and
        // the last queued goes first: objects A, B and component c are destroyed as c, B, A.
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

    /// <summary>Destroys everything at once, so static subscriptions are dropped.</summary>
    public void DestroyAll()
    {
        // Until none is left: an OnDisable or OnDestroy may make new objects while the scene tears down.
        for (int guard = 0; _roots.Count > 0 && guard < 100_000; guard++)
        {
            var root = _roots[^1];
            DestroyNow(root);
            // DestroyNow returns early for a root already marked destroyed and leaves it listed;
            // dropping it here keeps the loop moving.
            if (_roots.Count > 0 && ReferenceEquals(_roots[^1], root)) _roots.RemoveAt(_roots.Count - 1);
        }
        _destroyObjects.Clear();
        _destroyComponents.Clear();
    }

    private void RunPhase(List<Behaviour> list, Overrides phase)
    {
        // The count is taken once, so a behaviour that joins during the phase waits for the next
        // run: with 3 listed and a fourth added by the second, the loop still ends at index 2.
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
                _scene.Fail(e);
            }
        }
    }

    public void FlushStarts()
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
                // Set before the call, so a Start that throws is not tried again, and a behaviour
                // queued twice (switched off and on before the flush) starts once.
                b.Started = true;
                try
                {
                    b.Start();
                }
                catch (Exception e)
                {
                    if (_scene.RethrowErrors)
                    {
                        // The rest still start at the next flush.
                        for (int j = i + 1; j < _startBuffer.Count; j++) _pendingStart.Add(_startBuffer[j]);
                        // Fail throws next and skips the clear below; entries left here would be
                        // queued a second time at the next flush.
                        _startBuffer.Clear();
                    }
                    _scene.Fail(e);
                }
            }
            // Starts may have queued more; the loop takes them in turn.
            _startBuffer.Clear();
        }
    }

    private void SetSceneRecursive(GameObject go)
    {
        go.Scene = _scene;
        ObjectCount++;
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) SetSceneRecursive(children[i].GameObject);
    }

    public void OnComponentAdded(Component component)
    {
        if (component is Behaviour b && component.GameObject.ActiveInHierarchy) ActivateBehaviour(b);
    }

    public void OnBehaviourEnabledChanged(Behaviour b)
    {
        // A behaviour not yet awake needs nothing here: ActivateBehaviour reads Enabled when its
        // object becomes active.
        if (b.IsDestroyed || !b.Awoken || !b.GameObject.ActiveInHierarchy) return;
        if (b.Enabled && !b.EnableCalled)
        {
            b.EnableCalled = true;
            Call(b, static x => x.OnEnable());
            if (!b.Started) _pendingStart.Add(b);
        }
        else if (!b.Enabled && b.EnableCalled)
        {
            // Cleared before OnDisable, so a nested change does not call it twice. Unlike
            // deactivating the object, this path does not stop the routines.
            b.EnableCalled = false;
            Call(b, static x => x.OnDisable());
        }
    }

    public void OnParentChanged(GameObject go, Transform? oldParent)
    {
        if (go.Scene is null)
        {
            // keepParent is needed because the new parent is already set; without it Join would
            // detach the object again.
            _scene.Add(go, keepParent: true);
            return;
        }
        if (oldParent is null) _roots.Remove(go);
        if (go.Transform.Parent is null) _roots.Add(go);
        // The former state is worked out from the old parent, since the transform already has the
        // new one. A root counts as having an active parent, so an object moved from an inactive
        // parent to the root goes from false to true and is activated.
        bool wasActive = go.ActiveSelf && (oldParent?.GameObject.ActiveInHierarchy ?? true);
        bool isActive = go.ActiveInHierarchy;
        if (wasActive != isActive) PropagateActivation(go, isActive);
    }

    public void PropagateActivation(GameObject go, bool active)
    {
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || b.IsDestroyed) continue;
            if (active)
            {
                // An Awake or OnEnable just run may have switched the object off; the remaining
                // components and the children are then left alone.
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
            // A child switched off itself was inactive before and stays so, whatever happens above
            // it.
            if (child.ActiveSelf && !child.IsDestroyed) PropagateActivation(child, active);
        }
    }

    private void ActivateBehaviour(Behaviour b)
    {
        if (!b.Awoken)
        {
            b.Awoken = true;
            var overrides = OverrideCache.GetOrAdd(b.GetType(), FindOverrides);
            // Listed before Awake, so each phase runs in the order of waking; RunPhase passes over
            // the behaviour until it has started.
            if ((overrides & Overrides.Fixed) != 0) _fixedUpdaters.Add(b);
            if ((overrides & Overrides.Update) != 0) _updaters.Add(b);
            if ((overrides & Overrides.Late) != 0) _lateUpdaters.Add(b);
            Call(b, static x => x.Awake());
            // Awake may have switched the object off. OnEnable and Start then wait for the next
            // activation, which skips this block because Awoken is set.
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
            _scene.Fail(e);
        }
    }

    private void DestroyNow(GameObject go)
    {
        if (go.IsDestroyed) return;
        // The whole subtree gets OnDisable before the first OnDestroy, while the objects are not
        // yet marked destroyed.
        if (go.ActiveInHierarchy) PropagateActivation(go, false);
        DestroyRecursive(go);
        if (go.Transform.Parent is null) _roots.Remove(go);
        else go.Transform.DetachFromParentSilently();
    }

    private void DestroyRecursive(GameObject go)
    {
        go.IsDestroyed = true;
        if (go.Scene == _scene) ObjectCount--;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            if (c is Behaviour b)
            {
                b.StopAllRoutines();
                // A behaviour that never woke, because its object was never active, gets no
                // OnDestroy.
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
        // Finds the parameterless method as the type sees it, so an override inherited from an
        // intermediate class counts. A type overriding Update and LateUpdate gets 2 | 4 = 6 and
        // stays out of the fixed list.
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return method is not null && method.DeclaringType != typeof(Behaviour);
    }
}
