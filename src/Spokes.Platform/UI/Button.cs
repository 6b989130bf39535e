using System.Reflection;

namespace Spokes.Platform;

/// <summary>
/// An operation bound to an interface event: a public parameterless method of a component, by
/// name. Bindings are copied with their object (a binding to a component inside the copied
/// hierarchy points to the copy).
/// </summary>
[SceneRecord]
public sealed class PersistentCall
{
    public PersistentCall(Component target, string methodName)
    {
        Target = target;
        MethodName = methodName;
    }

    public Component Target { get; private set; }
    public string MethodName { get; private set; }

    [RuntimeOnly]
    private MethodInfo? _method;
    [RuntimeOnly]
    private Type? _methodType;

    internal void Invoke()
    {
        if (!Component.Alive(Target)) return;
        var type = Target.GetType();
        if (_method is null || _methodType != type)
        {
            _method = type.GetMethod(MethodName, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes)
                ?? throw new InvalidOperationException($"{type.Name} has no public parameterless method '{MethodName}' to bind to.");
            _methodType = type;
        }
        _method.Invoke(Target, null);
    }
}

/// <summary>The operations a click runs: bound ones (copied with the scene) first, then listeners added by code.</summary>
[SceneRecord]
public sealed class ButtonClickedEvent
{
    private readonly List<PersistentCall> _calls = new();
    private Action? _listeners;

    public int BindingCount => _calls.Count;

    /// <summary>Binds a public parameterless method of <paramref name="target"/>, checked now.</summary>
    public void Bind(Component target, string methodName)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentException.ThrowIfNullOrWhiteSpace(methodName);
        if (target.GetType().GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes) is null)
            throw new ArgumentException($"{target.GetType().Name} has no public parameterless method '{methodName}'.", nameof(methodName));
        _calls.Add(new PersistentCall(target, methodName));
    }

    public void AddListener(Action listener) => _listeners += listener;

    public void RemoveListener(Action listener) => _listeners -= listener;

    public void Invoke()
    {
        for (int i = 0; i < _calls.Count; i++)
        {
            try
            {
                _calls[i].Invoke();
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                // The bound operation's own error, not the reflection wrapper.
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            }
        }
        _listeners?.Invoke();
    }
}

/// <summary>
/// A button: a press on it and a release over it is a click, which runs <see cref="OnClick"/>.
/// Its face is the <see cref="Image"/> on its object, drawn darker while pressed.
/// </summary>
public sealed class Button : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public ButtonClickedEvent OnClick { get; private set; } = new();

    public bool Interactable { get; set; } = true;

    /// <summary>Held down by the pointer right now (for drawing).</summary>
    public bool IsPressed { get; private set; }

    /// <summary>Runs the click as the pointer would.</summary>
    public void Click()
    {
        if (Interactable && IsActiveAndEnabled) OnClick.Invoke();
    }

    void IPointerDownHandler.OnPointerDown(PointerEventData eventData) => IsPressed = Interactable;

    void IPointerUpHandler.OnPointerUp(PointerEventData eventData) => IsPressed = false;

    void IPointerClickHandler.OnPointerClick(PointerEventData eventData) => Click();

    protected internal override void OnDisable() => IsPressed = false;
}
