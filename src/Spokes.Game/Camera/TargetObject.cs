using System.Numerics;
using Spokes.Platform;

namespace Spokes.Game;

/// <summary>What the camera frames in some states: where its anchor goes, with what offset, and what it looks at.</summary>
[SceneRecord]
public sealed class TargetObject
{
    public State[] _states = Array.Empty<State>();
    public GameObject? _targetPosition;
    public GameObject? _targetLookAt;
    public Vector3 _offsetPosition;

    public State[] States => _states;
    public GameObject? TargetPosition => _targetPosition;
    public GameObject? TargetLookAt => _targetLookAt;
    public Vector3 OffsetPosition => _offsetPosition;

    /// <summary>Makes this record source 0 of both constraints and returns what the camera should look at.</summary>
    public GameObject? SetTarget(PositionConstraint positionConstraint, LookAtConstraint lookAtConstraint)
    {
        ArgumentNullException.ThrowIfNull(positionConstraint);
        ArgumentNullException.ThrowIfNull(lookAtConstraint);
        positionConstraint.SetSource(0, new ConstraintSource(_targetPosition?.Transform, 1f));
        positionConstraint.TranslationOffset = _offsetPosition;
        lookAtConstraint.SetSource(0, new ConstraintSource(_targetLookAt?.Transform, 1f));
        return _targetLookAt;
    }

    internal bool AppliesTo(State state)
    {
        for (int i = 0; i < _states.Length; i++)
            if (_states[i] == state) return true;
        return false;
    }
}
