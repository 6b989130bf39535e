using Spokes.Platform;

namespace Spokes.Game;

/// <summary>
/// The "Replay" button of the Finish and Lost screens: shown in those states only, and a click
/// asks the host to play the race just run back (the window does; a headless game has nothing
/// to show it on, and the request waits unread).
/// </summary>
public sealed class ReplayButtonScr : Behaviour
{
    public State[] _statesWhenActive = [State.Finish, State.Lost];
    public UiAnimator? _animator;

    private readonly Action<State> _onChangeState;
    private bool _shown;
    private bool _requested;

    public ReplayButtonScr() => _onChangeState = Main_OnChangeState;

    protected override void Awake() => Main.OnChangeState += _onChangeState;

    protected override void OnDestroy() => Main.OnChangeState -= _onChangeState;

    /// <summary>Bound to the button's click.</summary>
    public void OnClick()
    {
        if (_shown) _requested = true;
    }

    /// <summary>True once after a click on the shown button.</summary>
    public bool TakeRequest()
    {
        bool requested = _requested;
        _requested = false;
        return requested;
    }

    private void Main_OnChangeState(State state)
    {
        _shown = Array.IndexOf(_statesWhenActive, state) >= 0;
        if (!_shown) _requested = false;
        _animator?.SetBool(Constants.ANIMATOR_Show, _shown);
    }
}
