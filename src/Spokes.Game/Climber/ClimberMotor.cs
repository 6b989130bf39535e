using System.Collections;
using System.Numerics;
using Spokes.Platform;

namespace Spokes.Game;

/// <summary>
/// What the player's climber and the rival share: building and taking away arms, the running
/// routine with its stuck watch, the speed clamp, the fall assist and levitation. Each climber
/// owns one and reads its fields from the climber's <see cref="ClimberBody"/> when it acts.
/// </summary>
internal sealed class ClimberMotor
{
    private static readonly int FinishId = PropertyIds.AnimatorParameter("Finish");
    private static readonly int LostId = PropertyIds.AnimatorParameter("Lost");

    private readonly ClimberBody _owner;
    private readonly Action<object> _onDetectorStay;

    // One wait object per climber, reused by every step of its routines.
    private readonly WaitForFixedUpdate _waitForFixedUpdate = new();

    private Routine? _runRoutine;
    private Routine? _constructionRoutine;

    // The rival's construction: outside the slot, so being stuck does not stop it, but still
    // known, so a new shape or a teardown does.
    private Routine? _looseConstruction;
    private bool _isRotationStuck;

    public ClimberMotor(ClimberBody owner)
    {
        _owner = owner;
        _onDetectorStay = CollisionDetector_OnCollisionStay;
    }

    /// <summary>Physics time gathered towards the fall assist, over all fast descents.</summary>
    public float timer;

    /// <summary>The fall assist is on.</summary>
    public bool falling;

    /// <summary>True while the running routine is held in its slot.</summary>
    public bool IsRun
    {
        get => _runRoutine is { IsDone: false };
        set
        {
            if (value == IsRun) return;
            if (value)
            {
                BehaviourRoutines.StartRoutine(_owner, ref _runRoutine, Co_Run());
                return;
            }
            _owner._shouldersRB.AngularVelocity = 0;
            _owner._climberConstantForce2D.Force = Vector2.Zero;
            BehaviourRoutines.StopRoutine(_owner, ref _runRoutine);
        }
    }

    /// <summary>The shoulders did not turn in the last running step.</summary>
    public bool IsRotationStuck
    {
        get => _isRotationStuck;
        set
        {
            if (value == _isRotationStuck) return;
            _isRotationStuck = value;
            if (value)
            {
                // A jammed climber stops growing; the rival keeps no slot, so its growth goes on.
                BehaviourRoutines.StopRoutine(_owner, ref _constructionRoutine);
                _owner._shouldersCollisionDetector.OnCollisionStay += _onDetectorStay;
            }
            else
            {
                _owner._shouldersCollisionDetector.OnCollisionStay -= _onDetectorStay;
            }
        }
    }

    /// <summary>True while a construction held in the slot is still growing.</summary>
    public bool IsGrowing => _constructionRoutine is { IsDone: false };

    /// <summary>The work of every physics step, in every state: the speed clamp, then the fall assist.</summary>
    public void PhysicsStep(float dt)
    {
        SpeedClamp();
        var body = _owner._climberRigitBody2D;
        if (body.Velocity.Y < -2f)
        {
            timer += dt;
            if (timer > 0.2f)
            {
                if (timer < 2f)
                {
                    falling = true;
                    timer = 0;
                }
                else
                {
                    falling = false;
                }
            }
        }
        float vy = body.Velocity.Y;
        if (vy > -0.1f) falling = false;
        else if (falling) body.AddImpulse(new Vector2(0, -1));
    }

    public void SpeedClamp()
    {
        var body = _owner._climberRigitBody2D;
        var v = body.Velocity;
        float max = _owner.SpeedCap;
        float speed = v.Length();
        if (speed > max && speed > 0) body.Velocity = v * (max / speed);
    }

    /// <summary>Levitating: both bodies kinematic and still, the shoulders upright, the animation paused.</summary>
    public void SetLevitation(bool levitation)
    {
        var main = _owner._climberRigitBody2D;
        var shoulders = _owner._shouldersRB;
        main.BodyType = levitation ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
        if (levitation)
        {
            main.Velocity = Vector2.Zero;
            shoulders.Velocity = Vector2.Zero;
            shoulders.AngularVelocity = 0;
            shoulders.BodyType = RigidbodyType2D.Kinematic;
            _owner._shoulders.Transform.Rotation = Quaternion.Identity;
            _owner.characterAnimator.Speed = 0;
        }
        else
        {
            _owner.characterAnimator.Speed = 1;
            shoulders.BodyType = RigidbodyType2D.Dynamic;
        }
    }

    public void ShowMesh(Mesh mesh) => _owner.characterMeshRenderer.SharedMesh = mesh;

    public bool ShowsMesh(Mesh mesh) => _owner.characterMeshRenderer.SharedMesh == mesh;

    /// <summary>Animation back to "run" with the end-of-race bools down.</summary>
    public void ResetAnimation()
    {
        var animator = _owner.characterAnimator;
        animator.SetBool(FinishId, false);
        animator.SetBool(LostId, false);
        animator.Play("run");
    }

    public void SetAnimationBool(string name, bool value) => _owner.characterAnimator.SetBool(name, value);

    /// <summary>Upright shoulders, then a fresh construction; the climber holds it in its slot, the rival does not.</summary>
    public void RespawnNewArms(bool inSlot)
    {
        _owner._shoulders.Transform.Rotation = Quaternion.Identity;
        if (Component.Alive(_owner._sounds)) _owner._sounds!.ArmsGrow();
        if (inSlot) BehaviourRoutines.StartRoutine(_owner, ref _constructionRoutine, Co_RespawnNewArms());
        else BehaviourRoutines.StartRoutine(_owner, ref _looseConstruction, Co_RespawnNewArms());
    }

    /// <summary>
    /// Takes the arms away for good: stops a construction still growing (which would otherwise
    /// switch the old pieces back on, one per step, after the race or into the next level), then
    /// <see cref="DestroyArms"/>.
    /// </summary>
    public void TearDownArms()
    {
        ArmsWornAway = false;
        BehaviourRoutines.StopRoutine(_owner, ref _constructionRoutine);
        BehaviourRoutines.StopRoutine(_owner, ref _looseConstruction);
        DestroyArms();
    }

    /// <summary>Builds every piece at once, then switches them on one entry per arm per physics step.</summary>
    public IEnumerator Co_RespawnNewArms()
    {
        ArmsWornAway = false;
        if (_owner.ShapeCount == 1) ShowMesh(_owner.noArmsMesh);
        DestroyArms();
        var points = _owner.Shape;
        var arms = _owner._arms;
        var boneTemplate = _owner._boneTemplate;
        var jointTemplate = _owner._jointTemplate;
        int n = points.Count;
        var templateScale = boneTemplate.Transform.LocalScale;
        for (int j = 0; j < n - 1; j++)
        {
            var a = points[j];
            var b = points[j + 1];
            var d = b - a;
            float length = d.Length();
            float degrees = Vector21.Atan2(d) * 57.29578f;
            var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * (MathF.PI / 180f));
            foreach (var arm in arms)
            {
                var bone = TakeEntry(arm, 2 * j, boneTemplate, on: true);
                bone.Transform.LocalPosition = new Vector3((a.X + b.X) / 2, (a.Y + b.Y) / 2, 0);
                bone.Transform.LocalRotation = rotation;
                bone.Transform.LocalScale = new Vector3(length, templateScale.Y, templateScale.Z);
                arm.Pivots.Add(_owner.Instantiate(jointTemplate, arm.Transform));
            }
            foreach (var arm in arms)
            {
                var joint = TakeEntry(arm, 2 * j + 1, jointTemplate, on: false);
                joint.Transform.Position = arm.Transform.TransformPoint(new Vector3(b.X, b.Y, 0));
                joint.Transform.Rotation = Quaternion.Identity;
            }
        }
        int count = 2 * (n - 1);
        foreach (var arm in arms)
            for (int i = 0; i < count; i++) arm.Bones[i].SetActive(false);
        for (int i = 0; i < count; i++)
        {
            foreach (var arm in arms) arm.Bones[i].SetActive(true);
            yield return _waitForFixedUpdate;
        }
    }

    private GameObject TakeEntry(Arm arm, int index, GameObject template, bool on)
    {
        if (index < arm.Bones.Count)
        {
            var entry = arm.Bones[index];
            entry.SetActive(on);
            return entry;
        }
        var made = _owner.Instantiate(template, arm.Transform);
        arm.Bones.Add(made);
        return made;
    }

    /// <summary>Destroys this build's extra joints and switches off every pooled piece.</summary>
    public void DestroyArms()
    {
        var arms = _owner._arms;
        foreach (var arm in arms)
        {
            foreach (var pivot in arm.Pivots) _owner.Destroy(pivot);
            arm.Pivots.Clear();
        }
        foreach (var arm in arms)
            foreach (var bone in arm.Bones) bone.SetActive(false);
    }

    /// <summary>True from the cut that took the last piece of the last arm until arms are built again.</summary>
    public bool ArmsWornAway { get; private set; }

    /// <summary>Shortens the first arm that holds <paramref name="bone"/> by its tip piece.</summary>
    public void CutArms(GameObject? bone)
    {
        foreach (var arm in _owner._arms)
        {
            if (arm.CutArm(bone) is null) continue;
            if (Component.Alive(_owner._sounds))
            {
                var at = bone?.Transform.Position ?? _owner.Transform.Position;
                _owner._sounds!.PieceWorn(new System.Numerics.Vector2(at.X, at.Y));
            }
            if (!ArmsWornAway && !HasArmLeft()) WearAway();
            else if (!ArmsWornAway && !ReachesPastBody()) CutStubs();
            return;
        }
    }

    // Arms still growing are not gone: their next pieces come on by themselves.
    private bool HasArmLeft()
    {
        if (_constructionRoutine is { IsDone: false } || _looseConstruction is { IsDone: false }) return true;
        foreach (var arm in _owner._arms)
            foreach (var entry in arm.Bones)
                if (entry.ActiveSelf) return true;
        return false;
    }

    /// <summary>
    /// False once jams have left only stubs that reach no further from the shoulder than the
    /// body's own radius: they can touch nothing the body does not, so the climber stood still
    /// for good with its arms turning, and the player was never told to draw new ones.
    /// </summary>
    private bool ReachesPastBody()
    {
        if (_constructionRoutine is { IsDone: false } || _looseConstruction is { IsDone: false }) return true;
        foreach (var arm in _owner._arms)
            // The bones, entries 0, 2, 4, ...; the joints between them sit on their ends.
            for (int i = 0; i < arm.Bones.Count; i += 2)
            {
                var entry = arm.Bones[i];
                if (!entry.ActiveSelf) continue;
                var t = entry.Transform;
                // A bone's far end lies within its half length of its middle.
                var mid = new Vector2(t.LocalPosition.X, t.LocalPosition.Y);
                if (mid.Length() + t.LocalScale.X / 2 > ClimberBuilder.BodyRadius) return true;
            }
        return false;
    }

    /// <summary>Cuts the stubs left (see <see cref="ReachesPastBody"/>): the arms are worn away.</summary>
    private void CutStubs()
    {
        foreach (var arm in _owner._arms)
            foreach (var entry in arm.Bones)
                if (entry.ActiveSelf) entry.SetActive(false);
        WearAway();
    }

    private void WearAway()
    {
        ArmsWornAway = true;
        _owner.ArmsWornAwayNow();
    }

    /// <summary>
    /// Turns the shoulders while the race runs and pushes the body along; a step in which the
    /// shoulders did not turn by a thousandth of the expected turn counts as stuck and does nothing else.
    /// </summary>
    public IEnumerator Co_Run()
    {
        var shoulders = _owner._shoulders.Transform;
        shoulders.LocalRotation = Quaternion.Identity;
        float lastAngle = float.MaxValue;
        float deltaAngel = MathF.Abs(_owner._angularVelocity) * _owner.Time.FixedDeltaTime * 0.017453292f;
        while (true)
        {
            SpeedClamp();
            _owner._shouldersRB.AngularVelocity = _owner._angularVelocity;
            var right = shoulders.Right;
            float a = Vector21.Atan2(new Vector2(right.X, right.Y));
            float turned = MathF.Abs(lastAngle - a);
            if (turned <= deltaAngel * 0.001f)
            {
                IsRotationStuck = true;
            }
            else
            {
                IsRotationStuck = false;
                var body = _owner._climberRigitBody2D;
                body.AddImpulse(new Vector2(1, 0));
                if (_owner.ShapeCount == 1)
                {
                    float t = deltaAngel > 0 ? Math.Clamp(turned / deltaAngel, 0f, 1f) : 1f;
                    _owner._climberConstantForce2D.Force = _owner._helpForce * t;
                }
                if (body.Velocity.Y < 0) body.AddImpulse(new Vector2(0, -0.2f));
            }
            lastAngle = a;
            yield return _waitForFixedUpdate;
        }
    }

    /// <summary>While stuck, each lasting contact of the shoulders costs the touching arm its tip.</summary>
    private void CollisionDetector_OnCollisionStay(object collision)
    {
        if (collision is not Collision2D record || record.ContactCount == 0) return;
        if (record.GetContact(0).OwnCollider is { } own) CutArms(own.GameObject);
    }

    /// <summary>Leaves the detector when the climber goes away while stuck.</summary>
    public void Release()
    {
        if (_isRotationStuck && Component.Alive(_owner._shouldersCollisionDetector)) _owner._shouldersCollisionDetector.OnCollisionStay -= _onDetectorStay;
        _isRotationStuck = false;
    }
}
