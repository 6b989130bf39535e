using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using nkast.Aether.Physics2D.Dynamics.Joints;

namespace Spokes.Platform;

/// <summary>
/// An Aether world made ready for the largest race (<see cref="PhysicsWarmUp"/>), with the broad
/// phase, the contact maker and the contact records it was made with. Making one costs a scene about 2.6 MiB, much of
/// it on the large-object heap, and a process that plays race after race (a soak, the balance
/// tool, the tests) made one per race, each collected in a full collection. A scene's world, once
/// the scene is disposed and the world emptied, is kept as a spare for the next scene made on the
/// same thread: one thread's spare is never another's, and a live scene never shares its world,
/// so scenes on different threads still own everything they step. A world handed on is put back
/// as a fresh made-ready one is: no body, contact, joint or shape left, the broad phase's ids
/// from the first again, nothing of the old scene held, and the one number a step carries over
/// (the inverse of the last time step) as the made-ready world's.
/// </summary>
internal sealed class ReadyWorld(World world, BodyGroupBroadPhase broadPhase, ContactMaker contactMaker, Stack<ContactPair> sparePairs)
{
    [ThreadStatic] private static ReadyWorld? t_spare;

    public World World { get; } = world;
    public BodyGroupBroadPhase BroadPhase { get; } = broadPhase;
    public ContactMaker ContactMaker { get; } = contactMaker;

    /// <summary>The contact records ready for reuse (<see cref="ContactReporter"/>).</summary>
    public Stack<ContactPair> SparePairs { get; } = sparePairs;

    /// <summary>Whether this thread holds a spare world for its next scene (for tests).</summary>
    internal static bool SpareHeld => t_spare is not null;

    private static Task<ReadyWorld>? s_prepared;

    /// <summary>This thread's spare world, else the one made beforehand (<see cref="Prepare"/>), else a new one made ready.</summary>
    public static ReadyWorld Take()
    {
        var spare = t_spare;
        t_spare = null;
        if (spare is not null) return spare;
        if (Interlocked.Exchange(ref s_prepared, null) is { } prepared) return prepared.GetAwaiter().GetResult();
        return Make();
    }

    /// <summary>
    /// Starts making a world on a thread of its own, for the first scene made on any thread after
    /// it: a game's start makes it beside opening its window.
    /// </summary>
    public static void Prepare()
    {
        if (Volatile.Read(ref s_prepared) is not null) return;
        Task<ReadyWorld> made;
        using (ExecutionContext.SuppressFlow()) made = Task.Run(Make);
        Interlocked.CompareExchange(ref s_prepared, made, null);
    }

    /// <summary>Keeps an emptied world for this thread's next scene, if it can be put back as new and no spare is held yet.</summary>
    public static void Give(ReadyWorld emptied)
    {
        if (t_spare is null && emptied.PutBack()) t_spare = emptied;
    }

    private static ReadyWorld Make()
    {
        var broadPhase = new BodyGroupBroadPhase();
        var world = new World(broadPhase);
        var maker = ContactMaker.Install(world, 2 * PhysicsWarmUp.ReservedContacts + 256);
        PhysicsWarmUp.Reserve(world, broadPhase);
        // The made-ready world's contacts have ended and its proxy ids are handed out again.
        maker.Clear();
        return new ReadyWorld(world, broadPhase, maker, ContactReporter.ReservePairs());
    }

    /// <summary>Puts an emptied world back as a made-ready one is; false if anything is left in it.</summary>
    private bool PutBack()
    {
        var world = World;
        if (world.IsLocked || world.BodyList.Count > 0 || world.JointList.Count > 0 || world.ControllerList.Count > 0
            || world.ContactManager.ContactCount > 0 || BroadPhase.ProxyCount > 0)
            return false;
        BroadPhase.Restart();
        ContactMaker.Clear();
        // The made-ready world's last step was of a hundredth of a second; an empty step leaves
        // that behind again, and no new shape waiting for its contacts.
        world.Step(PhysicsWarmUp.StepSeconds);
        // The island keeps the last race's bodies, contacts and joints in its arrays.
        var island = world.Island;
        Array.Clear(island.Bodies);
        Array.Clear(IslandContacts(island));
        Array.Clear(IslandJoints(island));
        PhysicsWarmUp.SizeIsland(world);
        return true;
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_contacts")]
    private static extern ref Contact[] IslandContacts(Island island);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_joints")]
    private static extern ref Joint[] IslandJoints(Island island);
}
