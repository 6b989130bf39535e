using System.Numerics;
using Spokes.Platform;

namespace Spokes.Game;

/// <summary>
/// Moves the camera rig after its anchor with a bounded lag and turns it smoothly towards the
/// anchor's look-at target, once per physics step, so the view moves with the race and not with
/// the frame rate. For a player who asked for reduced motion it holds the view steady: it turns
/// only as the view's own direction changes (the anchor's offset from its target, not from the
/// rig to a climber that bobs), and eases up and down more slowly, so the view glides along the
/// course without swaying.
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

    /// <summary>Reduced motion: no sway (set from the player's choice).</summary>
    public bool _steady;

    /// <summary>While steady, the share of the easing rate the height eases at.</summary>
    public float _steadyRise = 0.3f;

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
        float speed = Math.Clamp(_speedMove, MinSetting, MaxSetting);
        float c = Math.Clamp(speed * deltaTime, 0f, 1f);
        var moved = d * c;
        if (_steady) moved.Y = d.Y * Math.Clamp(speed * _steadyRise * deltaTime, 0f, 1f);
        Transform.Position = target - d + moved;

        var r0 = Transform.Rotation;
        var lookAt = _targetObject.LookAtObject;
        if (lookAt is null || lookAt.IsDestroyed) return;
        Quaternion r1;
        if (_steady)
        {
            // The anchor keeps a fixed offset from its target: that direction holds through a race
            // (the anchor itself trails the climber by a frame, so it would still bob).
            var along = _targetObject._positionConstraint is PositionConstraint p ? -p.TranslationOffset : lookAt.Transform.Position - target;
            if (along.LengthSquared() < 1e-12f) return;
            r1 = Transform.LookRotation(along, Vector3.UnitY);
        }
        else
        {
            Transform.LookAt(lookAt.Transform.Position, Vector3.UnitY);
            r1 = Transform.Rotation;
        }
        float t = Math.Clamp(Math.Clamp(_speedRotate, MinSetting, MaxSetting) * deltaTime, 0f, 1f);
        // Quaternion.Lerp is the normalised linear blend (it takes the short way round).
        Transform.Rotation = Quaternion.Lerp(r0, r1, t);
    }
}
