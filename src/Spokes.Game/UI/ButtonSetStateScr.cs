using Spokes.Platform;

namespace Spokes.Game;

/// <summary>
/// A state button: in its listed states it is shown (through its animators' "Show") and a click
/// moves the game to <see cref="_setState"/>. A click on a button leading to Retry or NextLevel
/// asks for an advert first, shown or not.
/// </summary>
public sealed class ButtonSetStateScr : Behaviour
{
    public State _setState;
    public State[] _statesWhenActive = Array.Empty<State>();
    public List<UiAnimator?> _animators = new();

    private Action? _onClickAction;
    private readonly Action _writeState;
    private readonly Action<State> _onChangeState;

    public ButtonSetStateScr()
    {
        _writeState = WriteState;
        _onChangeState = Main_OnChangeState;
    }

    /// <summary>Bound to the button's click.</summary>
    public void OnClick()
    {
        if (_setState is State.Retry or State.NextLevel) GA_Manager.instance?.ShowAd();
        _onClickAction?.Invoke();
    }

    protected override void Awake() => Main.OnChangeState += _onChangeState;

    protected override void OnDestroy() => Main.OnChangeState -= _onChangeState;

    private void Main_OnChangeState(State state)
    {
        bool active = Array.IndexOf(_statesWhenActive, state) >= 0;
        _onClickAction = active ? _writeState : null;
        foreach (var animator in _animators)
            if (Alive(animator)) animator!.SetBool(Constants.ANIMATOR_Show, active);
    }

    private void WriteState()
    {
        var main = Main.Instance;
        if (main is not null) main.State = _setState;
    }
}
