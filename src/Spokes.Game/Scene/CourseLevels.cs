using System.Numerics;
using Spokes.Platform;

namespace Spokes.Game;

/// <summary>
/// The three hand-made levels, raced alone. The first teaches rolling over gentle rises, the
/// second adds steps, stairs and hollows, the third asks for climbing: ledges, a crack, ditches and
/// higher walls. Each ends at the finish line x = 151.5.
/// </summary>
public static class CourseLevels
{
    /// <summary>Where every hand-made course begins: far enough left that the start view sees only ground.</summary>
    public const float CourseStartX = -40f;

    /// <summary>The finish line of every hand-made level, marked on its root for the referee.</summary>
    public const float FinishX = 151.5f;

    /// <summary>How deep a climber falls on a hand-made level before it is put back, marked beside the finish.</summary>
    public const float FallDownY = -30f;

    private const float RunUpLength = 48f;

    public static GameObject[] Templates() => new[] { FirstRoll(), UpsAndDowns(), Climb() };

    public static GameObject FirstRoll()
    {
        var ground = new Material("Level 1 Ground", Color.FromHex("#72C456"));
        var things = new Material("Level 1 Obstacles", Color.FromHex("#C9874B"));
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

    public static GameObject UpsAndDowns()
    {
        var ground = new Material("Level 2 Ground", Color.FromHex("#E3BE6A"));
        var things = new Material("Level 2 Obstacles", Color.FromHex("#8C6A4F"));
        var (root, chain) = Begin("Level 2", ground, things, 2f);
        chain.Add(m => CoursePieces.StepUp(m, 0.6f))
            .Flat(4)
            .Add(m => CoursePieces.StairsUp(m))
            .Flat(4)
            .Add(m => CoursePieces.StairsDown(m))
            .Add(m => CoursePieces.Dip(m, 0.8f))
            .Add(m => CoursePieces.Washboard(m, 3, 0.4f))
            .Flat(4, CourseJunctions.Log)
            .Add(m => CoursePieces.RampUp(m))
            .Add(m => CoursePieces.StepDown(m))
            .Add(m => CoursePieces.StepDown(m, 0.7f))
            .Flat(5, CourseJunctions.Crate)
            .Add(m => CoursePieces.Bumps(m))
            .Add(m => CoursePieces.Ledge(m, 0.8f))
            .Flat(6)
            .Add(m => CoursePieces.Hill(m))
            .Flat(4, CourseJunctions.Rock)
            .Add(m => CoursePieces.Ditch(m, 0.6f))
            .FlatTo(FinishX);
        return End(root, chain);
    }

    public static GameObject Climb()
    {
        var ground = new Material("Level 3 Ground", Color.FromHex("#C98F5A"));
        var things = new Material("Level 3 Obstacles", Color.FromHex("#6F7C91"));
        var (root, chain) = Begin("Level 3", ground, things, 4f);
        chain.Add(m => CoursePieces.Ledge(m))
            .Add(m => CoursePieces.Crack(m))
            .Add(m => CoursePieces.StairsUp(m, 4, 0.35f))
            .Add(m => CoursePieces.RampDown(m, 1.4f))
            .Flat(4, CourseJunctions.Log)
            .Add(m => CoursePieces.StepUp(m, 1f))
            .Add(m => CoursePieces.Dip(m))
            .Add(m => CoursePieces.StepDown(m, 1f))
            .Add(m => CoursePieces.Washboard(m, 4))
            .Flat(4, CourseJunctions.Wedge)
            .Add(m => CoursePieces.Hill(m, 1.2f))
            .Add(m => CoursePieces.Ditch(m))
            .Add(m => CoursePieces.Ledge(m))
            .Flat(4, CourseJunctions.Crate)
            .Add(m => CoursePieces.Bumps(m, 3, 0.7f))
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
        finish.Transform.SetParent(root.Transform);
        finish.Transform.LocalPosition = finishAt;

        var level = root.AddComponent<LevelScr>();
        level._startPoint = root.CreateChild("Start Point", LevelsManagerScr.ClimberStart);
        level._finishPoint = root.CreateChild("Finish Point", finishAt);
        level._fallDownPoint = root.CreateChild("Fall Down Point", new Vector3(0, FallDownY, 0));
        return root;
    }
}
