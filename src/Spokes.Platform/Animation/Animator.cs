namespace Spokes.Platform;

/// <summary>
/// An animation controller stand-in: bool and trigger parameters by name or id, a playback
/// speed and a current state with its own clock. Bools and triggers move it between states by
/// the transitions its owner declares; <see cref="Play"/> switches straight to a state. The host
/// reads <see cref="StateName"/> and <see cref="StateTime"/> to pose what it draws.
/// </summary>
public sealed class Animator : Behaviour
{
    // Parameters are each copy's own; a copy of the object starts with none set.
    [RuntimeOnly] private readonly Dictionary<int, bool> _bools = new();
    [RuntimeOnly] private readonly HashSet<int> _triggers = new();
    private readonly List<Transition> _transitions = new();

    /// <summary>Playback speed: 0 holds the pose, 1 is normal.</summary>
    public float Speed { get; set; } = 1f;

    public string StateName { get; private set; } = "";

    /// <summary>Seconds the current state has played, scaled by <see cref="Speed"/>.</summary>
    public float StateTime { get; private set; }

    /// <summary>The state entered at start and left to when no transition holds.</summary>
    public string DefaultState { get; set; } = "";

    /// <summary>While <paramref name="parameter"/> is true the animator goes to <paramref name="state"/>; when it drops it returns to <see cref="DefaultState"/>.</summary>
    public void AddBoolTransition(string parameter, string state) =>
        _transitions.Add(new Transition(PropertyIds.AnimatorParameter(parameter), state, false));

    /// <summary>Setting <paramref name="trigger"/> goes once to <paramref name="state"/> and consumes the trigger.</summary>
    public void AddTriggerTransition(string trigger, string state) =>
        _transitions.Add(new Transition(PropertyIds.AnimatorParameter(trigger), state, true));

    public void SetBool(int id, bool value)
    {
        _bools[id] = value;
        Evaluate();
    }

    public void SetBool(string name, bool value) => SetBool(PropertyIds.AnimatorParameter(name), value);
    public bool GetBool(int id) => _bools.TryGetValue(id, out var v) && v;
    public bool GetBool(string name) => GetBool(PropertyIds.AnimatorParameter(name));

    public void SetTrigger(int id)
    {
        _triggers.Add(id);
        Evaluate();
    }

    public void SetTrigger(string name) => SetTrigger(PropertyIds.AnimatorParameter(name));

    public void ResetTrigger(int id) => _triggers.Remove(id);
    public void ResetTrigger(string name) => ResetTrigger(PropertyIds.AnimatorParameter(name));

    /// <summary>True while a trigger is set and not yet consumed by a transition.</summary>
    public bool GetTrigger(int id) => _triggers.Contains(id);
    public bool GetTrigger(string name) => GetTrigger(PropertyIds.AnimatorParameter(name));

    /// <summary>Switches straight to the named state, from its start.</summary>
    public void Play(string stateName)
    {
        StateName = stateName ?? "";
        StateTime = 0;
    }

    public bool IsInState(string stateName) => StateName == stateName;

    protected internal override void Awake()
    {
        if (StateName.Length == 0) StateName = DefaultState;
    }

    protected internal override void Update()
    {
        StateTime += Time.DeltaTime * Speed;
    }

    private void Evaluate()
    {
        foreach (var t in _transitions)
        {
            if (t.IsTrigger)
            {
                if (!_triggers.Remove(t.Parameter)) continue;
                Enter(t.State);
                return;
            }
            if (GetBool(t.Parameter))
            {
                Enter(t.State);
                return;
            }
        }
        // No bool holds: a bool-driven state falls back to the default.
        foreach (var t in _transitions)
            if (!t.IsTrigger && StateName == t.State)
            {
                Enter(DefaultState);
                return;
            }
    }

    private void Enter(string state)
    {
        if (StateName == state) return;
        StateName = state;
        StateTime = 0;
    }

    [SceneRecord]
    private sealed class Transition(int parameter, string state, bool isTrigger)
    {
        public int Parameter { get; } = parameter;
        public string State { get; } = state;
        public bool IsTrigger { get; } = isTrigger;
    }
}

/// <summary>The character's body, drawn as one of its mesh variants.</summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    public Mesh? SharedMesh { get; set; }

    /// <summary>The controller that poses the body (on this object or set by the scene).</summary>
    public Animator? Animator { get; set; }
}
