using System.Numerics;
using Spokes.Game;
using Spokes.Platform;

namespace Spokes.Game.Tests;

/// <summary>
/// A small race world: a Main, the player's climber from its real template, optionally the rival
/// and static ground, on 0.01 s physics steps, one per frame. Disposing drops the scene and its static subscriptions.
/// </summary>
internal sealed class ClimberFixture : IDisposable
{
    public ClimberFixture(Vector3? start = null, bool withBot = false, float gravity = -15f, int seed = 1)
    {
        Rng.Seed(seed);
        ClimberScr.playerXposition = 0;
        Scene = new Scene { RethrowErrors = true };
        Scene.Clock.FixedDeltaTime = 0.01f;
        Scene.Physics.Gravity = new Vector2(0, gravity);
        // One physics step per frame, so steps and frames can be counted alike.
        Loop = new HeadlessLoop(Scene, 0.01f);
        var mainObject = new GameObject("Main");
        Main = mainObject.AddComponent<Main>();
        Main._startState = State.Menu;
        Climber = ClimberBuilder.AddPlayer(Scene, start ?? new Vector3(-2, 3, 0));
        if (withBot)
        {
            var bot = Scene.Instantiate(ClimberBuilder.CreateBotTemplate());
            bot.Transform.Position = new Vector3(2, 3, 0);
            Bot = bot.GetComponent<Multiplayer>();
        }
        Scene.Add(mainObject);
        Loop.Frame();
    }

    public Scene Scene { get; }
    public HeadlessLoop Loop { get; }
    public Main Main { get; }
    public ClimberScr Climber { get; }
    public Multiplayer? Bot { get; }

    public void Dispose() => Scene.Dispose();

    /// <summary>Static ground along the given points.</summary>
    public GameObject Ground(params Vector2[] points)
    {
        var g = new GameObject("Ground");
        g.AddComponent<EdgeCollider2D>().Points = points;
        return Scene.Add(g);
    }

    /// <summary>A static box from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public GameObject Block(Vector2 min, Vector2 max, string name = "Block")
    {
        var g = new GameObject(name);
        g.Transform.Position = new Vector3((min + max) / 2, 0);
        g.AddComponent<BoxCollider2D>().Size = max - min;
        return Scene.Add(g);
    }

    /// <summary>A finished stroke, as the drawing panel raises it.</summary>
    public static void Draw(params Vector2[] points) => DrawArmScr.RaiseForTests(points.ToList());

    /// <summary>Runs <paramref name="n"/> frames of one physics step each.</summary>
    public void Steps(int n) => Loop.Frames(n);

    /// <summary>Active entries of each arm's pool, counted from entry 0 as the arm's visible run.</summary>
    public static int ActiveEntries(Arm arm)
    {
        int n = 0;
        foreach (var b in arm.Bones)
            if (b.ActiveSelf) n++;
        return n;
    }

    public int[] ActivePerArm() => Climber._arms.Select(ActiveEntries).ToArray();

    /// <summary>The normalised half-circle arc and diagonal stroke the race tests draw.</summary>
    public static Vector2[] HalfCircleArc()
    {
        var pts = new Vector2[25];
        for (int i = 0; i < pts.Length; i++)
        {
            float a = MathF.PI * i / (pts.Length - 1);
            pts[i] = new Vector2(0.3f - 0.3f * MathF.Cos(a), 0.3f * MathF.Sin(a));
        }
        return pts;
    }

    public static Vector2[] Diagonal()
    {
        var pts = new Vector2[20];
        for (int i = 0; i < pts.Length; i++) pts[i] = new Vector2(0.6f, 0.45f) * (i / (pts.Length - 1f));
        return pts;
    }
}
