using System.Numerics;
using Spokes.Platform;

namespace Spokes.Game;

/// <summary>
/// Moves the camera rig after its anchor with a bounded lag and turns it smoothly towards the
/// anchor's look-at target, once per physics step, so the view moves with the race and not with
/// the frame rate.
/// </summary>
public sealed class FollowScr : Behaviour
{
    private const float MinSetting = 0.01f, MaxSetting = 100f;

    public TargetObjectsScr? _targetObject;

    /// <summary>Largest distance the rig trails its anchor before easing (0.01 to 100).</summary>
    public float _maxFallBehind = 10f;

    /// <summary>Easing rate of the position, per second (0.01 to 100).</summary>
    public float _speedMove = 3f;

    /// <summary>Easing rate of the rotation, per second (0.01 to 100).</summary>
    public float _speedRotate = 3f;

    protected override void Awake()
    {
        if (_targetObject is not null) Transform.Position = _targetObject.Transform.Position;
    }

    protected override void FixedUpdate() => UpdatePositionAndRotation(Time.FixedDeltaTime);

    private void UpdatePositionAndRotation(float deltaTime)
    {
        if (_targetObject is null) return;
        var target = _targetObject.Transform.Position;
        var d = target - Transform.Position;
        float maxBehind = Math.Clamp(_maxFallBehind, MinSetting, MaxSetting);
        float length = d.Length();
        if (length > maxBehind) d *= maxBehind / length;
        float c = Math.Clamp(Math.Clamp(_speedMove, MinSetting, MaxSetting) * deltaTime, 0f, 1f);
        Transform.Position = target - d + d * c;

        var r0 = Transform.Rotation;
        var lookAt = _targetObject.LookAtObject;
        if (lookAt is null || lookAt.IsDestroyed) return;
        Transform.LookAt(lookAt.Transform.Position, Vector3.UnitY);
        var r1 = Transform.Rotation;
        float t = Math.Clamp(Math.Clamp(_speedRotate, MinSetting, MaxSetting) * deltaTime, 0f, 1f);
        // Quaternion.Lerp is the normalised linear blend (it takes the short way round).
        Transform.Rotation = Quaternion.Lerp(r0, r1, t);
    }
}
