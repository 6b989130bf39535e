/*
 * Follows the static state event while enabled, turning its particle objects on at Finish and off
 * at any other state.
 */
using Spokes.Platform;

namespace Spokes.Game;

/// <summary>Shows the finish particles only while the level is won.</summary>
public sealed class FinishScr : Behaviour
{
    public GameObject?[] _particlesObjects = Array.Empty<GameObject?>();

    protected override void OnEnable() => Main.OnChangeState += Main_OnChangeState;

    /// <summary>
    /// The event is static, so without this it would keep calling a disabled component.
    /// </summary>
    protected override void OnDisable() => Main.OnChangeState -= Main_OnChangeState;

    private void Main_OnChangeState(State state)
    {
        bool show = state == State.Finish;
        foreach (var particles in _particlesObjects)
            if (Alive(particles)) particles!.SetActive(show);
    }
}
