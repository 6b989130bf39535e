using System.Numerics;
using Spokes.Platform;

namespace Spokes.Game;

/// <summary>
/// A fountain of confetti made of its child objects: while active, each piece flies up, tumbles
/// and falls, then starts again. The spread is fixed (golden-angle steps), so it does not draw
/// from the game's random source and never changes what a seed lays out.
/// </summary>
public sealed class ConfettiScr : Behaviour
{
    public float _launchSpeed = 7f;
    public float _spread = 2.2f;
    public float _gravity = 9f;
    public float _floor = -1f;

    [RuntimeOnly] private Vector3[]? _velocities;
    [RuntimeOnly] private float[]? _spins;

    /// <summary>True while the player asked for reduced motion: the pieces stay hidden and nothing flies.</summary>
    private bool Still => PlayerSettings.ReducedMotion.IsOn(Scene.Settings);

    protected override void OnEnable()
    {
        int count = Transform.ChildCount;
        bool still = Still;
        for (int i = 0; i < count; i++) Transform.GetChild(i).GameObject.SetActive(!still);
        if (_velocities is null || _velocities.Length != count)
        {
            _velocities = new Vector3[count];
            _spins = new float[count];
        }
        for (int i = 0; i < count; i++) Launch(i, stagger: true);
    }

    protected override void Update()
    {
        if (_velocities is null || _spins is null || Still) return;
        float dt = Time.DeltaTime;
        int count = Math.Min(Transform.ChildCount, _velocities.Length);
        for (int i = 0; i < count; i++)
        {
            var piece = Transform.GetChild(i);
            var v = _velocities[i];
            v.Y -= _gravity * dt;
            // Air drag keeps the pieces fluttering instead of dropping like stones.
            v *= 1f - MathF.Min(1f, 0.8f * dt);
            _velocities[i] = v;
            piece.LocalPosition += v * dt;
            piece.LocalRotation = Quaternion.Normalize(piece.LocalRotation * Quaternion.CreateFromYawPitchRoll(_spins[i] * dt, _spins[i] * 0.7f * dt, _spins[i] * 0.4f * dt));
            if (piece.LocalPosition.Y < _floor) Launch(i, stagger: false);
        }
    }

    private void Launch(int i, bool stagger)
    {
        const float golden = 2.39996323f;
        float a = i * golden;
        float lift = 0.75f + 0.25f * MathF.Sin(i * 1.7f);
        _velocities![i] = new Vector3(MathF.Cos(a) * _spread, _launchSpeed * lift, MathF.Sin(a) * _spread * 0.6f);
        _spins![i] = 4f + (i % 5);
        var piece = Transform.GetChild(i);
        // At first the pieces start at different heights of their flight, so the fountain is full at once.
        piece.LocalPosition = stagger ? new Vector3(0, 0.4f * (i % 6), 0) : Vector3.Zero;
    }
}
