using System.Numerics;
using Spokes.Platform;

namespace Spokes.Game;

/// <summary>What the camera rig is made of, for wiring and for tests.</summary>
public sealed class CameraRig
{
    public required GameObject Anchor { get; init; }

    /// <summary>The point under the player climber that the race and win views frame; nothing moves it.</summary>
    public required GameObject RaceView { get; init; }

    /// <summary>The points the win and the loss views look at: beside the climber and the point where the rival crossed, placed for the window by <see cref="ResultFramingScr"/>.</summary>
    public required GameObject FinishView { get; init; }
    public required GameObject LostView { get; init; }
    public required TargetObjectsScr Targets { get; init; }
    public required PositionConstraint Position { get; init; }
    public required LookAtConstraint LookAt { get; init; }
    public required GameObject Rig { get; init; }
    public required FollowScr Follow { get; init; }
    public required CameraScr CameraScr { get; init; }
    public required Camera Camera { get; init; }
}

/// <summary>
/// The camera: an anchor whose constraints the state's record points at its target, and the
/// camera rig that follows the anchor. The world is seen from +z, so x grows to the right.
/// </summary>
public static class CameraBuilder
{
    /// <summary>Menu and Start: both climbers at the start, with some ground ahead.</summary>
    public static readonly Vector3 OverviewOffset = new(0.5f, 4.5f, 24f);

    /// <summary>The race: from behind and above the climber's look point, a little ahead so more course shows.</summary>
    public static readonly Vector3 FollowOffset = new(3f, 6.5f, 28f);

    /// <summary>The win: the climber under the finish gate, the whole gate in view.</summary>
    public static readonly Vector3 FinishOffset = new(2f, 3.5f, 26f);

    /// <summary>The loss: on the point where the rival crossed, far enough back that the gate and the rival both fit.</summary>
    public static readonly Vector3 LostOffset = new(0f, 5f, 26f);

    /// <summary>
    /// Name of the child of the player climber that the race and win views follow. It stands where
    /// "Look At Climber" stands in an ordinary race, a little ahead of and below the climber.
    /// "Look At Climber" itself is moved to the rival when the rival wins and keeps that offset
    /// through a replay, so a race view on it would frame the finish line and lose the climber.
    /// </summary>
    public const string RaceViewName = "Race View";

    public const string FinishViewName = "Finish View";
    public const string LostViewName = "Lost View";

    /// <summary>Where the race view sits from the climber: the offset the first menu gives "Look At Climber" (the origin, seen from the start).</summary>
    public static readonly Vector3 RaceViewOffset = -LevelsManagerScr.ClimberStart;

    public static CameraRig Build(Scene scene, GameObject lookAtClimber, GameObject startView)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(lookAtClimber);
        ArgumentNullException.ThrowIfNull(startView);
        var climber = lookAtClimber.Transform.Parent?.GameObject ?? lookAtClimber;
        var raceView = climber.Transform.Find(RaceViewName)?.GameObject ?? climber.CreateChild(RaceViewName, RaceViewOffset);
        var finishView = climber.Transform.Find(FinishViewName)?.GameObject ?? climber.CreateChild(FinishViewName, RaceViewOffset);
        var lostView = lookAtClimber.Transform.Find(LostViewName)?.GameObject ?? lookAtClimber.CreateChild(LostViewName);

        var anchor = new GameObject("Camera Anchor");
        // Start where the first view will be, so the first frames do not sweep in from the origin.
        anchor.Transform.Position = startView.Transform.Position + OverviewOffset;
        var position = anchor.AddComponent<PositionConstraint>();
        position.AddSource(new ConstraintSource(startView.Transform, 1f));
        var lookAt = anchor.AddComponent<LookAtConstraint>();
        lookAt.AddSource(new ConstraintSource(startView.Transform, 1f));
        var targets = anchor.AddComponent<TargetObjectsScr>();
        targets._positionConstraint = position;
        targets._lookAtConstraint = lookAt;
        targets._targetObjects = new[]
        {
            Record(startView, startView, OverviewOffset, State.Menu, State.Start, State.NextLevel),
            Record(raceView, raceView, FollowOffset, State.PrePlay, State.Play, State.Retry),
            Record(finishView, finishView, FinishOffset, State.Finish),
            Record(lostView, lostView, LostOffset, State.Lost),
        };
        scene.Add(anchor);

        var rig = new GameObject("Main Camera");
        rig.Transform.Position = anchor.Transform.Position;
        rig.Transform.Rotation = Transform.LookRotation(startView.Transform.Position - anchor.Transform.Position, Vector3.UnitY);
        var camera = rig.AddComponent<Camera>();
        camera.Background = new Color(0.62f, 0.82f, 0.96f);
        camera.FieldOfView = 45f;
        var cameraScr = rig.AddComponent<CameraScr>();
        cameraScr._camera = camera;
        var follow = rig.AddComponent<FollowScr>();
        follow._targetObject = targets;
        scene.Add(rig);

        return new CameraRig
        {
            Anchor = anchor,
            RaceView = raceView,
            FinishView = finishView,
            LostView = lostView,
            Targets = targets,
            Position = position,
            LookAt = lookAt,
            Rig = rig,
            Follow = follow,
            CameraScr = cameraScr,
            Camera = camera,
        };
    }

    private static TargetObject Record(GameObject position, GameObject lookAt, Vector3 offset, params State[] states) => new()
    {
        _states = states,
        _targetPosition = position,
        _targetLookAt = lookAt,
        _offsetPosition = offset,
    };
}
