using Spokes.Platform;

namespace Spokes.Game;

/// <summary>Keeps its own object active exactly in the listed states (it hears the state while inactive).</summary>
public sealed class ShowTextOnState : Behaviour
{
    public State[] _statesWhenActive = Array.Empty<State>();

    private readonly Action<State> _onChangeState;

    public ShowTextOnState() => _onChangeState = Main_OnChangeState;

    protected override void Awake() => Main.OnChangeState += _onChangeState;

    protected override void OnDestroy() => Main.OnChangeState -= _onChangeState;

    private void Main_OnChangeState(State state) => GameObject.SetActive(Array.IndexOf(_statesWhenActive, state) >= 0);
}
