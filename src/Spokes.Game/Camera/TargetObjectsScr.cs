using Spokes.Platform;

namespace Spokes.Game;

/// <summary>
/// Points the camera anchor's two constraints at the first record listing the new state. It
/// listens from creation to destruction so the camera is aimed even while the anchor is switched off.
/// </summary>
public sealed class TargetObjectsScr : Behaviour
{
    public PositionConstraint? _positionConstraint;
    public LookAtConstraint? _lookAtConstraint;
    public TargetObject[] _targetObjects = Array.Empty<TargetObject>();

    /// <summary>The look-at target of the record applied last; empty until the first state change.</summary>
    public GameObject? LookAtObject { get; private set; }

    /// <summary>Applies the first record for <paramref name="state"/>; with none, the previous target stays.</summary>
    public void SetTarget(State state)
    {
        for (int i = 0; i < _targetObjects.Length; i++)
        {
            var record = _targetObjects[i];
            if (record is null || !record.AppliesTo(state)) continue;
            LookAtObject = record.SetTarget(_positionConstraint!, _lookAtConstraint!);
            return;
        }
    }

    protected override void Awake() => Main.OnChangeState += Main_OnChangeState;

    protected override void OnDestroy() => Main.OnChangeState -= Main_OnChangeState;

    private void Main_OnChangeState(State state) => SetTarget(state);
}
