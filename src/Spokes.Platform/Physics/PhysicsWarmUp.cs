using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;

namespace Spokes.Platform;

/// <summary>
/// Makes an empty Aether world ready for the largest race it will hold, so that no step of a race
/// grows a pool or an array. Sized for the longest stroke the panel takes, both climbers racing:
/// races with it reached about 3,500 contacts (shapes near each other) and 410 pairs of colliders
/// touching.
/// </summary>
internal static class PhysicsWarmUp
{
    /// <summary>Aether contacts made ready before the first step.</summary>
    internal const int ReservedContacts = 4096;

    /// <summary>Contacts one island (a body and what it touches) can solve before its solver grows.</summary>
    internal const int ReservedTouching = 1024;

    /// <summary>Contact records (a pair of colliders touching) made ready before the first step.</summary>
    internal const int ReservedPairs = 512;

    /// <summary>Bodies (and joints) an island holds before its arrays grow; a level has 100 to 150.</summary>
    private const int ReservedBodies = 512;

    /// <summary>The length of the step that makes a world ready, the one it remembers.</summary>
    internal const float StepSeconds = 0.01f;

    /// <summary>
    /// Makes ready, while the world is empty, what a race would otherwise allocate inside its
    /// steps the first time it reaches a size: Aether's pool of contacts, its island's arrays and
    /// its solver's constraints. Aether fills its pool only with contacts that ended, so a body
    /// of many small circles is stepped once among static circles, some touching it (one island
    /// of <see cref="ReservedTouching"/> contacts to solve) and the rest only near, and all are
    /// taken away again, which leaves their contacts in the pool. A contact taken from the pool
    /// is reset as a new one is made, the broad phase hands out its ids from the first again, and
    /// the step's one lasting trace (the time step it remembers) only scales impulses that a
    /// fresh world's first step does not have: the world then steps exactly as a fresh one.
    /// </summary>
    internal static void Reserve(World world, BodyGroupBroadPhase broadPhase)
    {
        if (world.BodyList.Count > 0) throw new InvalidOperationException("Only an empty world can be made ready.");
        const int pieces = 64;
        const float radius = 0.1f;
        var mover = world.CreateBody(default, 0f, BodyType.Dynamic);
        for (int i = 0; i < pieces; i++) mover.CreateFixture(new CircleShape(radius, 1f));
        var made = new List<Body>(ReservedContacts / pieces + 1) { mover };
        for (int k = 0; k * pieces < ReservedContacts; k++)
        {
            // Touching ones on the mover; the others a little off, near enough for a contact, too far to touch.
            bool touching = k * pieces < ReservedTouching;
            var at = touching ? default : new nkast.Aether.Physics2D.Common.Vector2(3 * radius, 0f);
            var still = world.CreateBody(at, 0f, BodyType.Static);
            still.CreateFixture(new CircleShape(radius, 1f));
            made.Add(still);
        }
        // As the game's bodies: no continuous collision, which would only test every pair again.
        foreach (var body in made) body.IgnoreCCD = true;
        world.Step(StepSeconds);
        foreach (var body in made) world.Remove(body);
        broadPhase.Restart();
        SizeIsland(world);
    }

    /// <summary>Room for every body and joint of a level in one island, and for every contact.</summary>
    internal static void SizeIsland(World world) => world.Island.Reset(ReservedBodies, ReservedContacts, ReservedBodies, world.ContactManager);
}
