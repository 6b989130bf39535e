using System.Numerics;
using Spokes.Platform;

namespace Spokes.Game;

/// <summary>
/// The ghost: a pale, see-through copy of the player's climber (body, shoulders, two arm roots
/// half a turn apart, and bone and joint pieces made as its arms need them), drawn unlit. It
/// has renderers only, no colliders or bodies.
/// </summary>
public static class GhostBuilder
{
    public static readonly Color GhostColor = new(0.78f, 0.88f, 1f, 0.45f);

    public static GhostScr Build(Scene scene, ClimberScr climber, LevelsManagerScr levels, RaceClockScr clock, GhostToggleScr toggle)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(toggle);
        var material = new Material("Ghost", GhostColor) { Unlit = true };

        var ghost = new GameObject("Ghost");
        var body = ghost.AddComponent<ShapeRenderer>();
        body.Shape = PrimitiveShape.Sphere;
        body.Size = new Vector3(2 * ClimberBuilder.BodyRadius);
        body.Material = material;
        var shoulders = ghost.CreateChild("Shoulders");
        var hub = shoulders.AddComponent<ShapeRenderer>();
        hub.Shape = PrimitiveShape.Sphere;
        hub.Size = new Vector3(ClimberBuilder.ArmDrawnThickness);
        hub.Material = material;
        var roots = new Transform[2];
        for (int i = 0; i < 2; i++)
        {
            var root = shoulders.CreateChild("Arm Root " + (i + 1));
            root.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, i * MathF.PI);
            roots[i] = root.Transform;
        }

        var bone = new GameObject("Ghost Bone");
        bone.Transform.LocalScale = new Vector3(1, ClimberBuilder.ArmDrawnThickness, ClimberBuilder.ArmDrawnThickness);
        var boneShape = bone.AddComponent<ShapeRenderer>();
        boneShape.Shape = PrimitiveShape.Capsule;
        boneShape.Material = material;
        var joint = new GameObject("Ghost Joint");
        var jointShape = joint.AddComponent<ShapeRenderer>();
        jointShape.Shape = PrimitiveShape.Sphere;
        jointShape.Size = new Vector3(ClimberBuilder.ArmDrawnThickness);
        jointShape.Material = material;

        // The recorder and player stays active while the ghost it moves comes and goes.
        var keeper = new GameObject("Ghost Keeper");
        var scr = keeper.AddComponent<GhostScr>();
        scr._climber = climber;
        scr._levels = levels;
        scr._clock = clock;
        scr._toggle = toggle;
        scr._ghost = ghost;
        scr._ghostShoulders = shoulders.Transform;
        scr._ghostArmRoots = roots;
        scr._boneTemplate = bone;
        scr._jointTemplate = joint;
        if (scene.Settings.FilePath is string file)
        {
            scr._bestRunsDirectory = Path.Combine(Path.GetDirectoryName(file)!, GhostFiles.FolderName);
            // A copy that does not own the saved progress reads the best runs and writes none.
            scr._bestRunsReadOnly = scene.Settings.IsReadOnly;
            if (!scr._bestRunsReadOnly) AtomicFile.RemoveStale(scr._bestRunsDirectory, "*" + AtomicFile.TempSuffix);
        }
        toggle._ghost = scr;
        scene.Add(ghost);
        scene.Add(keeper);
        return scr;
    }
}
