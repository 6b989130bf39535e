using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;

namespace Spokes.Platform;

/// <summary>
/// Makes the contact for a pair of shapes the broad phase hands on, exactly as Aether's own
/// <c>ContactManager.AddPair</c> does (same checks, same contact, linked in the same places),
/// but it finds an existing contact of the pair in an index of its own instead of walking the
/// second body's contact list. That list may be the shoulders', which holds a contact for every
/// piece of a long arm near the ground or near the other climber (both climbers' lists hold all
/// of their shared ones): a thousand links walked for every new pair. The answer is the same,
/// so every contact is made, and every race runs, as with Aether's own.
/// </summary>
internal sealed class ContactMaker
{
    private readonly ContactManager _manager;

    /// <summary>
    /// The contact made for each pair of proxies. Aether never tells when it ends one, but an ended
    /// contact has its fixtures cleared (and a reused one has others), so an entry counts only while
    /// its contact still joins the two shapes it was made for.
    /// </summary>
    private readonly Dictionary<long, Made> _made;

    private readonly List<long> _stale;

    private readonly record struct Made(Contact Contact, Fixture FixtureA, int IndexA, Fixture FixtureB, int IndexB)
    {
        public bool Live => Same(Contact, FixtureA, IndexA, FixtureB, IndexB);
    }

    private ContactMaker(ContactManager manager, int capacity)
    {
        _manager = manager;
        _made = new Dictionary<long, Made>(capacity);
        _stale = new List<long>(capacity);
    }

    /// <summary>Pairs of shapes the index holds, ended ones included until the next sweep (for tests).</summary>
    internal int IndexedCount => _made.Count;

    /// <summary>Puts the maker in place of Aether's own on <paramref name="world"/>, with room for <paramref name="capacity"/> pairs.</summary>
    public static ContactMaker Install(World world, int capacity = 0)
    {
        var maker = new ContactMaker(world.ContactManager, capacity);
        world.ContactManager.OnBroadphaseCollision = maker.AddPair;
        return maker;
    }

    private void AddPair(int proxyIdA, int proxyIdB)
    {
        var broadPhase = _manager.BroadPhase;
        var proxyA = broadPhase.GetProxy(proxyIdA);
        var proxyB = broadPhase.GetProxy(proxyIdB);
        var fixtureA = proxyA.Fixture;
        var fixtureB = proxyB.Fixture;
        int indexA = proxyA.ChildIndex;
        int indexB = proxyB.ChildIndex;
        var bodyA = fixtureA.Body;
        var bodyB = fixtureB.Body;
        if (bodyA == bodyB) return;
        long key = proxyIdA < proxyIdB ? ((long)proxyIdA << 32) | (uint)proxyIdB : ((long)proxyIdB << 32) | (uint)proxyIdA;
        if (_made.TryGetValue(key, out var made) && Same(made.Contact, fixtureA, indexA, fixtureB, indexB)) return;
        if (!Aether.ShouldCollide(bodyB, bodyA) || !Aether.ShouldCollide(null, fixtureA, fixtureB)) return;
        if (_manager.ContactFilter is { } filter && !filter(fixtureA, fixtureB)) return;
        if (fixtureA.BeforeCollision is { } beforeA && !beforeA(fixtureA, fixtureB)) return;
        if (fixtureB.BeforeCollision is { } beforeB && !beforeB(fixtureB, fixtureA)) return;
        var contact = Aether.Create(null, _manager, fixtureA, indexA, fixtureB, indexB);
        if (contact is null) return;
        if (_made.Count >= 2 * _manager.ContactCount + 256) Sweep();
        _made[key] = new Made(contact, fixtureA, indexA, fixtureB, indexB);
        // Create may have swapped the two (it puts the polygon of a polygon and a circle first).
        fixtureA = contact.FixtureA;
        fixtureB = contact.FixtureB;
        bodyA = fixtureA.Body;
        bodyB = fixtureB.Body;

        var head = _manager.ContactList;
        Aether.SetPrev(contact, head);
        Aether.SetNext(contact, head.Next);
        Aether.SetNext(head, contact);
        Aether.SetPrev(contact.Next, contact);
        Aether.SetContactCount(_manager, _manager.ContactCount + 1);

        Link(Aether.NodeA(contact), contact, bodyA, bodyB);
        Link(Aether.NodeB(contact), contact, bodyB, bodyA);
        if (!fixtureA.IsSensor && !fixtureB.IsSensor)
        {
            bodyA.Awake = true;
            bodyB.Awake = true;
        }
    }

    /// <summary>Puts <paramref name="node"/> at the head of <paramref name="body"/>'s contact list.</summary>
    private static void Link(ContactEdge node, Contact contact, Body body, Body other)
    {
        Aether.SetEdgeContact(node, contact);
        Aether.SetEdgeOther(node, other);
        Aether.SetEdgePrev(node, null);
        Aether.SetEdgeNext(node, body.ContactList);
        if (body.ContactList is { } first) Aether.SetEdgePrev(first, node);
        Aether.SetContactList(body, node);
    }

    /// <summary>Forgets every pair, keeping the room: for a world whose contacts have all ended.</summary>
    public void Clear() => _made.Clear();

    /// <summary>Drops the entries of ended contacts, so the index stays the size of the contacts that are.</summary>
    private void Sweep()
    {
        foreach (var (key, made) in _made)
            if (!made.Live) _stale.Add(key);
        foreach (long key in _stale) _made.Remove(key);
        _stale.Clear();
    }

    private static bool Same(Contact c, Fixture fixtureA, int indexA, Fixture fixtureB, int indexB) =>
        (c.FixtureA == fixtureA && c.FixtureB == fixtureB && c.ChildIndexA == indexA && c.ChildIndexB == indexB)
        || (c.FixtureA == fixtureB && c.FixtureB == fixtureA && c.ChildIndexA == indexB && c.ChildIndexB == indexA);

    /// <summary>The members of Aether that its own pair maker uses and does not make public.</summary>
    private static class Aether
    {
        [UnsafeAccessor(UnsafeAccessorKind.StaticMethod, Name = "Create")]
        public static extern Contact? Create(Contact? type, ContactManager manager, Fixture fixtureA, int indexA, Fixture fixtureB, int indexB);

        [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "ShouldCollide")]
        public static extern bool ShouldCollide(Body body, Body other);

        [UnsafeAccessor(UnsafeAccessorKind.StaticMethod, Name = "ShouldCollide")]
        public static extern bool ShouldCollide(ContactManager? type, Fixture fixtureA, Fixture fixtureB);

        [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "set_ContactCount")]
        public static extern void SetContactCount(ContactManager manager, int count);

        [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "set_Prev")]
        public static extern void SetPrev(Contact contact, Contact? value);

        [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "set_Next")]
        public static extern void SetNext(Contact contact, Contact? value);

        [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_nodeA")]
        public static extern ref ContactEdge NodeA(Contact contact);

        [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_nodeB")]
        public static extern ref ContactEdge NodeB(Contact contact);

        [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "set_Contact")]
        public static extern void SetEdgeContact(ContactEdge edge, Contact value);

        [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "set_Other")]
        public static extern void SetEdgeOther(ContactEdge edge, Body value);

        [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "set_Prev")]
        public static extern void SetEdgePrev(ContactEdge edge, ContactEdge? value);

        [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "set_Next")]
        public static extern void SetEdgeNext(ContactEdge edge, ContactEdge? value);

        [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "set_ContactList")]
        public static extern void SetContactList(Body body, ContactEdge? value);
    }
}
