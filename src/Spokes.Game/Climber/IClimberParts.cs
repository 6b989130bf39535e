using System.Numerics;
using Spokes.Platform;

namespace Spokes.Game;

/// <summary>
/// The scene fields a climber hands to its <see cref="ClimberMotor"/>. Both climbers keep these
/// fields under the same names; the motor reads them when it acts, so the scene may set them at
/// any time and the rival may rewrite its speed cap every step.
/// </summary>
internal interface IClimberParts
{
    Rigidbody2D MainBody { get; }
    ConstantForce2D HelpForceComponent { get; }
    Vector2 HelpForce { get; }
    float MaxSpeed { get; }
    GameObject Shoulders { get; }
    CollisionDetectorScr ShouldersDetector { get; }
    Rigidbody2D ShouldersBody { get; }
    float AngularVelocity { get; }
    Arm[] Arms { get; }
    GameObject BoneTemplate { get; }
    GameObject JointTemplate { get; }
    Animator CharacterAnimator { get; }
    SkinnedMeshRenderer CharacterMeshRenderer { get; }
    Mesh WithArmsMesh { get; }
    Mesh NoArmsMesh { get; }

    /// <summary>1 while the current shape has points, else 0.</summary>
    int Count { get; }

    /// <summary>The current shape, in arm-root units.</summary>
    List<Vector2> ArmPoints { get; }
}
