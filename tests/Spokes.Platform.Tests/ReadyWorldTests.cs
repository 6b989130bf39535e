/*
 * Plays the same race of boxes in two scenes, one with a new physics world and one with the world
 * a disposed scene left behind, and compares their traces line by line. The spare world belongs to
 * a thread, so each run gets a thread of its own through OnOwnThread, and the disposing scene and
 * its successor must share one. PlayAndDispose leaves the spare and hands back weak references,
 * which show after a collection whether the world still holds its old scene. Race then takes the
 * spare and records the trace.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Spokes.Platform.Tests;

/// <summary>
/// A disposed scene's physics world is the next scene's on the same thread: it must step exactly
/// as a fresh one, and hold nothing of the scene that had it.
/// </summary>
[Collection(RunsAlone.Name)]
public sealed class ReadyWorldTests
{
    [Fact]
    public void A_world_handed_on_by_a_disposed_scene_steps_as_a_fresh_one_and_keeps_nothing_of_it()
    {
        // A thread of its own has no spare: this race's world is made new.
        List<string>? fresh = null;
        OnOwnThread(() => fresh = Race(out _));

        List<string>? handedOn = null;
        bool spareHeld = false, oldSceneGone = false, sameWorld = false;
        OnOwnThread(() =>
        {
            // Weak references alone come back, so nothing on this thread's stack keeps the old
            // scene alive through the collections below.
            var (oldScene, oldWorld) = PlayAndDispose();
            spareHeld = ReadyWorld.SpareHeld;
            GC.Collect();
            GC.WaitForPendingFinalizers();
            // The second collection takes what the first had to leave for its finalizer to run.
            GC.Collect();
            oldSceneGone = !oldScene.IsAlive;
            handedOn = Race(out var world);
            sameWorld = ReferenceEquals(world, oldWorld.Target);
        });

        Assert.True(spareHeld, "the disposed scene's world was not kept");
        Assert.True(sameWorld, "the next scene made a world of its own");
        Assert.True(oldSceneGone, "the kept world still holds the disposed scene");
        Assert.Equal(fresh!.Count, handedOn!.Count);
        for (int i = 0; i < fresh.Count; i++) Assert.True(fresh[i] == handedOn[i], $"line {i}: fresh {fresh[i]}, handed on {handedOn[i]}");
    }

    [Fact]
    public void A_live_scene_never_shares_its_world()
    {
        using var first = new Scene();
        using var second = new Scene();
        Assert.NotSame(first.Physics.AetherWorld, second.Physics.AetherWorld);
    }

    private static void OnOwnThread(Action work)
    {
        // An exception that leaves a bare thread's work ends the whole process, so it is carried
        // over the Join and thrown on the test's thread, with the first one kept inside.
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try { work(); }
            catch (Exception e) { failure = e; }
        });
        thread.Start();
        thread.Join();
        if (failure is not null) throw new InvalidOperationException("the thread failed", failure);
    }

    /// <summary>
    /// A busier scene than <see cref="Race"/>'s, disposed in mid-race with its bodies touching and
    /// a joint holding: returns weak references to one of its objects and to its world.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static (WeakReference Scene, WeakReference World) PlayAndDispose()
    {
        // The scene stays a local of this method, which must not be inlined: in the caller's frame
        // it could live on and make the collected check fail.
        var scene = NewScene();
        Ground(scene);
        GameObject? last = null;
        for (int i = 0; i < 12; i++) last = Box(scene, $"Crate{i}", new Vector3(-6 + i, 1 + 0.6f * (i % 3), 0), spin: 90 * i);
        var anchor = Box(scene, "Anchor", new Vector3(3, 4, 0), spin: 0);
        var hinge = anchor.AddComponent<HingeJoint2D>();
        // Ties the anchor at (3, 4) to the last crate, which starts at (5, 2.2), so that a joint
        // between two bodies exists when the scene is disposed.
        hinge.ConnectedBody = last!.GetComponent<Rigidbody2D>();
        for (int i = 0; i < 150; i++) scene.PhysicsStep(scene.Clock.FixedDeltaTime);
        // Without a touching pair the world would be handed on with no contacts to clear, and the
        // comparison would prove less.
        Assert.True(scene.Physics.TouchingPairCount > 0);
        var world = new WeakReference(scene.Physics.AetherWorld);
        var one = new WeakReference(last);
        scene.Dispose();
        return (one, world);
    }

    /// <summary>Boxes dropped and spun onto the ground, every pose, speed and contact report of every step.</summary>
    private static List<string> Race(out nkast.Aether.Physics2D.Dynamics.World world)
    {
        using var scene = NewScene();
        world = scene.Physics.AetherWorld;
        Ground(scene);
        var boxes = new List<GameObject>();
        for (int i = 0; i < 5; i++) boxes.Add(Box(scene, $"Box{i}", new Vector3(-2 + 0.9f * i, 1.5f + 0.7f * i, 0), spin: 200 - 80 * i));
        var logs = boxes.Select(b => b.AddComponent<ContactLog>()).ToList();
        var trace = new List<string>();
        for (int step = 0; step < 300; step++)
        {
            scene.PhysicsStep(scene.Clock.FixedDeltaTime);
            foreach (var b in boxes)
            {
                var rb = b.GetComponent<Rigidbody2D>()!;
                var p = b.Transform.Position;
                trace.Add($"{step} {b.Name} {Bits(p.X)} {Bits(p.Y)} {Bits(b.Transform.Rotation.Z)} {Bits(rb.Velocity.X)} {Bits(rb.AngularVelocity)}");
            }
        }
        // Contact reports follow the 1500 pose lines (300 steps of 5 boxes), so a difference at
        // index 1500 or later is in the contacts.
        foreach (var log in logs) trace.AddRange(log.Events);
        return trace;
    }

    private static Scene NewScene()
    {
        var scene = new Scene { RethrowErrors = true };
        scene.Clock.FixedDeltaTime = 0.01f;
        scene.Physics.Gravity = new Vector2(0, -10);
        return scene;
    }

    private static void Ground(Scene scene)
    {
        var g = new GameObject("Ground");
        g.AddComponent<EdgeCollider2D>().Points = [new(-50, 0), new(-5, 0.5f), new(5, -0.5f), new(50, 0)];
        scene.Add(g);
    }

    private static GameObject Box(Scene scene, string name, Vector3 at, float spin)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        var rb = go.AddComponent<Rigidbody2D>();
        rb.AngularVelocity = spin;
        go.AddComponent<BoxCollider2D>().Size = new Vector2(0.8f, 0.5f);
        scene.Add(go);
        return go;
    }

    /// <summary>
    /// Comparing bits shows differences that a rounded print would hide, and tells 0 from -0.
    /// </summary>
    private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);
}
