using Spokes.Platform;

namespace Spokes.Game;

/// <summary>
/// Slow motion while the player draws: a quarter of the speed from the start of a stroke to its
/// end, with the physics step shortened by the same factor so the world keeps taking as many
/// steps per real second and stays smooth.
/// </summary>
public sealed class TimeScr : Behaviour
{
    /// <summary>Physics step length at time scale 1, in seconds (0.005 to 0.02 plays well).</summary>
    public float _fixedTimestep = 0.01f;

    private readonly Action<bool> _onChangeDrawState;

    public TimeScr() => _onChangeDrawState = DrawArmScr_OnChangeDrawState;

    /// <summary>Raised with the new value on every write of <see cref="TimeScale"/>.</summary>
    public static event Action<float>? OnChangeTimeScale
    {
        add => s_onChangeTimeScale.Value += value;
        remove => s_onChangeTimeScale.Value -= value;
    }

    private static readonly SceneLocal<Action<float>?> s_onChangeTimeScale = new();

    public float TimeScale
    {
        get => Time.TimeScale;
        set
        {
            Time.TimeScale = value;
            s_onChangeTimeScale.Value?.Invoke(value);
        }
    }

    /// <summary>Sets the physics step to the current time scale times the base step.</summary>
    public void UpdateFixedDeltaTime() => Time.FixedDeltaTime = Time.TimeScale * _fixedTimestep;

    protected override void OnEnable() => DrawArmScr.OnChangeDrawState += _onChangeDrawState;

    protected override void OnDisable() => DrawArmScr.OnChangeDrawState -= _onChangeDrawState;

    private void DrawArmScr_OnChangeDrawState(bool value)
    {
        TimeScale = value ? 0.25f : 1f;
        UpdateFixedDeltaTime();
    }
}
