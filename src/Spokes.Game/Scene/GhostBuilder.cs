using System.Numerics;
using Spokes.Platform;

namespace Spokes.Game;

/// <summary>
/// The ghost: a pale copy of the player's climber (body, shoulders, two arm roots
/// half a turn apart, and bone and joint pieces made as its arms need them), drawn unlit, each
/// piece over a dark rim so it stands out on the sky and on every ground, with a label naming
/// it and its time. It has renderers only, no colliders or bodies.
/// </summary>
public static class GhostBuilder
{
    /// <summary>
    /// The ghost's fill: a pale blue-white, unlike either climber's colours, flat (unlit). Fill and
    /// rim are opaque, so the depth test alone keeps each rim behind every fill; see-through
    /// pieces would be blended in batch order, and a rim drawn after its neighbour's fill would
    /// cross the arm at every joint.
    /// </summary>
    public static readonly Color GhostColor = new(0.9f, 0.94f, 1f);

    /// <summary>The rim round every piece: a deep blue that reads on the sky and on light ground alike.</summary>
    public static readonly Color RimColor = new(0.16f, 0.22f, 0.42f);

    /// <summary>How much thicker the rim is than the piece it rims.</summary>
    public const float RimScale = 1.35f;


    public static GhostScr Build(Scene scene, ClimberScr climber, LevelsManagerScr levels, RaceClockScr clock, GhostToggleScr toggle)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(toggle);
        var material = new Material("Ghost", GhostColor) { Unlit = true };
        var rim = new Material("Ghost Rim", RimColor) { Unlit = true };

        var ghost = new GameObject("Ghost");
        Rimmed(ghost, PrimitiveShape.Sphere, new Vector3(2 * ClimberBuilder.BodyRadius), material, rim);
        var shoulders = ghost.CreateChild("Shoulders");
        Rimmed(shoulders, PrimitiveShape.Sphere, new Vector3(ClimberBuilder.ArmDrawnThickness), material, rim);
        // Where the rival's name floats over the rival, in the climbers' plane.
        var label = ghost.CreateChild("Ghost Label", new Vector3(Nickname.Offset.X, Nickname.Offset.Y + 0.1f, -GhostScr.Depth));
        var labelText = label.AddComponent<Text>();
        labelText.FontSize = 24f;
        labelText.Color = new Color(0.93f, 0.96f, 1f);
        labelText.Key = "ghost.label";
        var roots = new Transform[2];
        for (int i = 0; i < 2; i++)
        {
            var root = shoulders.CreateChild("Arm Root " + (i + 1));
            root.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, i * MathF.PI);
            roots[i] = root.Transform;
        }

        var bone = new GameObject("Ghost Bone");
        bone.Transform.LocalScale = new Vector3(1, ClimberBuilder.ArmDrawnThickness, ClimberBuilder.ArmDrawnThickness);
        Rimmed(bone, PrimitiveShape.Capsule, Vector3.One, material, rim);
        var joint = new GameObject("Ghost Joint");
        Rimmed(joint, PrimitiveShape.Sphere, new Vector3(ClimberBuilder.ArmDrawnThickness), material, rim);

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
        scr._label = labelText;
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

    /// <summary>A piece under <paramref name="parent"/>: its rim first (behind, a little larger), then its fill.</summary>
    private static void Rimmed(GameObject parent, PrimitiveShape shape, Vector3 size, Material fill, Material rim)
    {
        // Far enough behind that even its thicker front stays behind the fill's: only the edge shows.
        float behind = -(RimScale - 1f) * 0.5f * size.Z - 0.1f * size.Z;
        var back = parent.CreateChild("Rim", new Vector3(0, 0, behind)).AddComponent<ShapeRenderer>();
        back.Shape = shape;
        // A bar is stretched along x by its length, so only its thickness grows.
        back.Size = shape == PrimitiveShape.Capsule ? new Vector3(size.X, size.Y * RimScale, size.Z * RimScale) : size * RimScale;
        back.Material = rim;
        var front = parent.CreateChild("Fill").AddComponent<ShapeRenderer>();
        front.Shape = shape;
        front.Size = size;
        front.Material = fill;
    }
}
