using System.Numerics;

namespace Spokes.Platform;

/// <summary>
/// Puts its object at the weighted mean of its sources' world positions plus
/// <see cref="TranslationOffset"/>, after every update of the frame.
/// </summary>
public sealed class PositionConstraint : SourcedConstraint
{
    public Vector3 TranslationOffset { get; set; }

    /// <summary>Applies the constraint now (the scene calls it in the late update).</summary>
    public void Apply()
    {
        if (!ConstraintActive || !TryWeightedPosition(out var target)) return;
        target += TranslationOffset;
        float w = Math.Clamp(Weight, 0f, 1f);
        Transform.Position = w >= 1f ? target : Vector3.Lerp(Transform.Position, target, w);
    }

    protected internal override void LateUpdate() => Apply();
}
