using Spokes.Platform;

namespace Spokes.Game;

/// <summary>
/// A looping animation of a <see cref="ChromakeyScr"/>'s value: a slow sine between
/// <see cref="_from"/> and <see cref="_to"/>, on game time (so it slows with the game).
/// Put it before the chroma driver on the same object, so the driver applies this frame's value.
/// </summary>
public sealed class ChromaDrift : Behaviour
{
    internal ChromakeyScr? _target;
    public float _from = -0.03f;
    public float _to = 0.05f;

    /// <summary>Seconds for one full swing there and back.</summary>
    public float _period = 24f;

    protected override void Update()
    {
        if (_target is null || _period <= 0f) return;
        float phase = 2f * MathF.PI * Time.Time / _period;
        _target._dChroma = _from + (_to - _from) * 0.5f * (1f - MathF.Cos(phase));
    }
}
