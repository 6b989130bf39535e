using System.Numerics;

namespace Spokes.Platform;

/// <summary>
/// A scene object: a name, a tag, an active flag, a transform and components. Made with
/// <c>new</c> it is detached (a template): its behaviours do nothing until it, or a copy of it,
/// is added to a <see cref="Scene"/>.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new();

    public GameObject(string name = "GameObject", Transform? parent = null)
    {
        Name = name;
        Transform = new Transform(this);
        if (parent is not null) Transform.SetParent(parent);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }
    public Scene? Scene { get; internal set; }
    public bool ActiveSelf { get; private set; } = true;
    public bool IsDestroyed { get; internal set; }
    internal bool DestroyQueued { get; set; }

    /// <summary>Active and every ancestor active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
                if (!t.GameObject.ActiveSelf) return false;
            return true;
        }
    }

    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (ActiveSelf == value) return;
        bool parentActive = Transform.Parent?.GameObject.ActiveInHierarchy ?? true;
        ActiveSelf = value;
        if (Scene is not null && parentActive && !IsDestroyed) Scene.PropagateActivation(this, value);
    }

    /// <summary>Sets the flag without any lifecycle calls (used while building copies).</summary>
    internal void SetActiveRaw(bool value) => ActiveSelf = value;

    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        AddComponent(component);
        return component;
    }

    public void AddComponent(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        if (component.GameObject is not null) throw new InvalidOperationException("The component already belongs to an object.");
        AttachRaw(component);
        if (Scene is not null) Scene.OnComponentAdded(component);
    }

    internal void AttachRaw(Component component)
    {
        component.GameObject = this;
        _components.Add(component);
    }

    internal void RemoveComponentRaw(Component component) => _components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) into.Add(t);
    }

    /// <summary>First component of type T on this object or a descendant (depth first), active ones only unless asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        return FindInChildren<T>(this, includeInactive);
    }

    private static T? FindInChildren<T>(GameObject go, bool includeInactive) where T : class
    {
        var own = go.GetComponent<T>();
        if (own is not null) return own;
        // Indexed, not foreach: the children come as an interface, whose enumerator would be boxed on every call.
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!includeInactive && !child.GameObject.ActiveSelf) continue;
            var found = FindInChildren<T>(child.GameObject, includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        Collect(this, into, includeInactive);
    }

    private static void Collect<T>(GameObject go, List<T> into, bool includeInactive) where T : class
    {
        go.GetComponents(into);
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (includeInactive || children[i].GameObject.ActiveSelf) Collect(children[i].GameObject, into, includeInactive);
    }

    /// <summary>Convenience for builders: a new detached child with a local position.</summary>
    public GameObject CreateChild(string name, Vector3 localPosition = default)
    {
        var child = new GameObject(name);
        child.Transform.SetParent(Transform);
        child.Transform.LocalPosition = localPosition;
        if (Scene is not null) Scene.Add(child, keepParent: true);
        return child;
    }

    internal void OnParentChanged(Transform? oldParent)
    {
        // A detached object put under a live one joins that object's scene.
        (Scene ?? Transform.Parent?.GameObject.Scene)?.OnParentChanged(this, oldParent);
    }

    public override string ToString() => Name;
}
