using Spokes.Platform;

namespace Spokes.Game;

/// <summary>
/// Holds the game state and announces every write of it, synchronously, through
/// <see cref="OnChangeState"/>, also when the value does not change. Writing
/// <see cref="State.NextLevel"/> announces it and then, within the same write, <see cref="State.Menu"/>.
/// </summary>
public sealed class Main : Behaviour
{
    /// <summary>The state entered when the game starts.</summary>
    public State _startState = State.Menu;

    private State _state = State.Menu;

    /// <summary>The registered instance, through which the other behaviours change the state.</summary>
    public static Main? Instance
    {
        get => s_instance.Value;
        private set => s_instance.Value = value;
    }

    private static readonly SceneLocal<Main?> s_instance = new();

    /// <summary>Raised on every write of <see cref="State"/> with the value written.</summary>
    public static event Action<State>? OnChangeState
    {
        add => s_onChangeState.Value += value;
        remove => s_onChangeState.Value -= value;
    }

    private static readonly SceneLocal<Action<State>?> s_onChangeState = new();

    public State State
    {
        get => _state;
        set
        {
            // Heard in this Main's own scene, whoever writes it: a test or a tool that holds two
            // games reaches the right one's listeners, and they see their own scene as current.
            var scene = GameObject.Scene;
            using var scope = scene?.Enter() ?? default;
            var v = value;
            while (true)
            {
                _state = v;
                var handlers = s_onChangeState.Value;
                if (handlers is not null)
                {
                    handlers(v);
                    // A subscriber may have written the state meanwhile; its value stands.
                    v = _state;
                }
                if (v != State.NextLevel) return;
                v = State.Menu;
            }
        }
    }

    /// <summary>Sets the state from its name (letter case significant, blanks around it ignored); bound by interface actions.</summary>
    public void SetState(string stateName)
    {
        ArgumentNullException.ThrowIfNull(stateName);
        var name = stateName.Trim();
        // The platform parser reads "Play, Start" as the two numbers ored together; only one name is a state.
        if (name.Contains(',', StringComparison.Ordinal)
            || !Enum.TryParse(name, ignoreCase: false, out State parsed) || !Enum.IsDefined(parsed))
            throw new ArgumentException($"'{stateName}' is not the name of a game state.", nameof(stateName));
        State = parsed;
    }

    /// <summary>The opponent reached the finish first.</summary>
    public void Lose() => State = State.Lost;

    protected override void Awake()
    {
        if (!Alive(Instance)) Instance = this;
    }

    protected override void Start() => State = _startState;
}
