using System.Numerics;
using Spokes.Platform;

namespace Spokes.Game;

/// <summary>
/// The three hand-made levels, raced alone, each teaching one idea: the first rolling over
/// gentle rises, the second climbing onto walls only long arms reach over, the third ducking
/// under roofs that long arms jam against. Each ends at the finish line x = 151.5.
/// </summary>
public static class CourseLevels
{
    /// <summary>Where every hand-made course begins: far enough left that the start view sees only ground.</summary>
    public const float CourseStartX = -40f;

    /// <summary>The finish line of every hand-made level, marked on its root for the referee.</summary>
    public const float FinishX = 151.5f;

    /// <summary>How deep a climber falls on a hand-made level before it is put back, marked beside the finish.</summary>
    public const float FallDownY = -30f;

    /// <summary>
    /// Measured from CourseStartX, so the run-up covers x = -40 to 8 and the first shaped piece of
    /// a level begins at 8.
    /// </summary>
    private const float RunUpLength = 48f;

    /// <summary>
    /// Builds new trees and materials on every call, in order of difficulty.
    /// </summary>
    public static GameObject[] Templates() => new[] { FirstRoll(), UpsAndDowns(), Climb() };

    public static GameObject FirstRoll()
    {
        var ground = new Material("Level 1 Ground", Color.FromHex("#72C456"));
        var things = new Material("Level 1 Obstacles", Color.FromHex("#7A5A3A"));
        var (root, chain) = Begin("Level 1", ground, things, 0f);
        chain.Add(m => CoursePieces.Hill(m, 0.6f))
            .Flat(6)
            .Add(m => CoursePieces.Bumps(m, 2, 0.4f))
            .Flat(8)
            .Add(m => CoursePieces.StepUp(m, 0.4f))
            .Flat(6)
            .Add(m => CoursePieces.StepDown(m, 0.4f))
            .Flat(6)
            .Add(m => CoursePieces.RampUp(m, 1f))
            .Flat(4)
            .Add(m => CoursePieces.RampDown(m, 1f))
            .Flat(6)
            .Add(m => CoursePieces.Hill(m))
            .Flat(6)
            .Add(m => CoursePieces.Bumps(m, 3))
            .FlatTo(FinishX);
        return End(root, chain);
    }

    /// <summary>The second level teaches climbing: steps, then walls and blocks that only arms reaching over their tops get onto.</summary>
    public static GameObject UpsAndDowns()
    {
        var ground = new Material("Level 2 Ground", Color.FromHex("#E6D394"));
        var things = new Material("Level 2 Obstacles", Color.FromHex("#8C6A4F"));
        var (root, chain) = Begin("Level 2", ground, things, 2f);
        chain.Add(m => CoursePieces.StepUp(m, 0.6f))
            .Flat(4)
            .Add(m => CoursePieces.StairsUp(m))
            .Flat(4)
            .Add(m => CourseTrials.HighWall(m, 1.3f))
            .Add(m => CoursePieces.RampDown(m, 1.7f))
            .Flat(5, CourseTrials.TallBlock)
            .Add(m => CourseTrials.StairRun(m, 5, 0.3f))
            .Flat(4)
            .Add(m => CourseTrials.HighWall(m, 1.8f))
            .Add(m => CoursePieces.RampDown(m, 1.8f))
            .Add(m => CourseTrials.DeepPit(m, 1.4f))
            .Flat(4, CourseJunctions.Crate)
            .Add(m => CourseTrials.SteepClimb(m, 1.8f, 2.4f))
            .Add(m => CoursePieces.RampDown(m, 1.8f))
            .FlatTo(FinishX);
        return End(root, chain);
    }

    /// <summary>The third level teaches ducking: roofs and beams that long arms jam under, and short ones pass.</summary>
    public static GameObject Climb()
    {
        var ground = new Material("Level 3 Ground", Color.FromHex("#B8A07A"));
        var things = new Material("Level 3 Obstacles", Color.FromHex("#6F7C91"));
        var (root, chain) = Begin("Level 3", ground, things, 4f);
        chain.Add(m => CoursePieces.Hill(m, 0.6f))
            .Flat(4)
            .Add(m => CourseTrials.LowTunnel(m, 2.1f, 5f))
            .Flat(6, CourseTrials.LowBeam)
            .Add(m => CoursePieces.Bumps(m))
            .Add(m => CourseTrials.LowTunnel(m, 1.9f, 7f))
            .Flat(6)
            .Add(m => CourseTrials.IceSlope(m, 1f, 5f))
            .Add(m => CoursePieces.RampDown(m, 1f))
            .Flat(4, CourseTrials.LowBeam)
            .Add(m => CourseTrials.LowTunnel(m))
            .Flat(4)
            .Add(m => CoursePieces.Washboard(m, 3, 0.4f))
            .FlatTo(FinishX);
        return End(root, chain);
    }

    private static (GameObject Root, CourseChain Chain) Begin(string name, Material ground, Material obstacles, float scenery)
    {
        var root = new GameObject(name);
        CourseScenery.AddBackdrop(root, scenery);
        var chain = new CourseChain(root, new Vector3(CourseStartX, 0, 0), ground, obstacles);
        chain.Flat(RunUpLength);
        return (root, chain);
    }

    private static GameObject End(GameObject root, CourseChain chain)
    {
        var finishAt = chain.End;
        var finish = CourseFinish.Template();
        finish.GetComponent<FinishScr>()!.Paint(chain.Ground, chain.Obstacles);
        finish.Transform.SetParent(root.Transform);
        finish.Transform.LocalPosition = finishAt;

        var level = root.AddComponent<LevelScr>();
        level._startPoint = root.CreateChild("Start Point", LevelsManagerScr.ClimberStart);
        level._finishPoint = root.CreateChild("Finish Point", finishAt);
        level._fallDownPoint = root.CreateChild("Fall Down Point", new Vector3(0, FallDownY, 0));
        return root;
    }
}
