using Spokes.Platform;

namespace Spokes.Game;

/// <summary>An on/off button: a click inverts its value, and every write is announced on its own event.</summary>
public class ButtonToggleScr : Behaviour
{
    /// <summary>The value applied when the button starts.</summary>
    public bool _originalState;

    private bool _state;

    /// <summary>Raised with the new value on every write of <see cref="State"/>.</summary>
    public event Action<bool>? OnChangeButtonState;

    public virtual bool State
    {
        get => _state;
        set
        {
            _state = value;
            OnChangeButtonState?.Invoke(value);
        }
    }

    /// <summary>Bound to the button's click.</summary>
    public void ChangeState() => State = !State;

    protected override void Start() => State = _originalState;
}
