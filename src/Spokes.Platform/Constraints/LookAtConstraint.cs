using System.Numerics;

namespace Spokes.Platform;

/// <summary>
/// Turns its object's forward axis (+z) towards the weighted mean of its sources, with world up
/// as up, after every update of the frame.
/// </summary>
public sealed class LookAtConstraint : SourcedConstraint
{
    /// <summary>Applies the constraint now (the scene calls it in the late update).</summary>
    public void Apply()
    {
        if (!ConstraintActive || !TryWeightedPosition(out var target)) return;
        var forward = target - Transform.Position;
        if (forward.LengthSquared() < 1e-12f) return;
        var look = Transform.LookRotation(forward, Vector3.UnitY);
        float w = Math.Clamp(Weight, 0f, 1f);
        Transform.Rotation = w >= 1f ? look : Quaternion.Slerp(Transform.Rotation, look, w);
    }

    protected internal override void LateUpdate() => Apply();
}
