using nkast.Aether.Physics2D.Dynamics;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Spokes.Platform;

/// <summary>
/// Turns Aether's touching contacts into the behaviours' reports after each step: a pair of
/// colliders that begins to touch is heard as an enter, each later step while it touches as a
/// stay, and the step it no longer does as an exit, on the body's object and on the collider's
/// own. Pairs are kept by the two colliders' ids, handed out as colliders are first attached, so
/// the reports go out in the same order every run; ended pairs are kept for reuse.
/// </summary>
internal sealed class ContactReporter
{
    private readonly Scene _scene;
    private readonly Dictionary<(int, int), ContactPair> _pairs = new(PhysicsWarmUp.ReservedPairs);
    private readonly List<ContactPair> _pairList = new(PhysicsWarmUp.ReservedPairs);
    private readonly List<ContactPair> _ended = new(PhysicsWarmUp.ReservedPairs);
    private readonly Stack<ContactPair> _sparePairs;
    private readonly Dictionary<Collider2D, int> _ids = new(ReferenceEqualityComparer.Instance);
    private int _stamp;
    private int _nextId;

    /// <param name="scene">The scene whose behaviours hear the reports.</param>
    /// <param name="sparePairs">Records ready for reuse, kept with the world for the next scene (see <see cref="ReadyWorld"/>).</param>
    public ContactReporter(Scene scene, Stack<ContactPair> sparePairs)
    {
        _scene = scene;
        _sparePairs = sparePairs;
    }

    /// <summary>Records made ready for a new world's reports.</summary>
    public static Stack<ContactPair> ReservePairs()
    {
        var pairs = new Stack<ContactPair>(PhysicsWarmUp.ReservedPairs);
        for (int i = 0; i < PhysicsWarmUp.ReservedPairs; i++) pairs.Push(new ContactPair());
        return pairs;
    }

    /// <summary>Pairs of colliders touching after the last step.</summary>
    public int TouchingPairCount => _pairList.Count;

    /// <summary>Colliders with an id (destroyed ones must not linger).</summary>
    public int TrackedCount => _ids.Count;

    /// <summary>Gives an attached collider its id, once: it keeps it while it is detached and attached again.</summary>
    public void Track(Collider2D c)
    {
        if (!_ids.ContainsKey(c)) _ids[c] = ++_nextId;
    }

    /// <summary>Drops a destroyed collider's id; its pairs end at the next dispatch by their own keys.</summary>
    public void Forget(Collider2D c) => _ids.Remove(c);

    /// <summary>Records every touching contact of <paramref name="world"/> after its step.</summary>
    public void Gather(World world)
    {
        _stamp++;
        var head = world.ContactList;
        for (var contact = head.Next; contact != head && contact is not null; contact = contact.Next)
        {
            if (!contact.IsTouching || !contact.Enabled) continue;
            int na = SharedFixture.Holders(contact.FixtureA, out var a1, out var aMany);
            int nb = SharedFixture.Holders(contact.FixtureB, out var b1, out var bMany);
            if (na == 0 || nb == 0) continue;
            contact.GetWorldManifold(out _, out var points);
            int n = contact.Manifold.PointCount;
            for (int i = 0; i < na; i++)
            {
                var ca = aMany is null ? a1! : aMany[i];
                for (int k = 0; k < nb; k++) Record(ca, bMany is null ? b1! : bMany[k], in points, n);
            }
        }
    }

    private void Record(Collider2D ca, Collider2D cb, in nkast.Aether.Physics2D.Common.FixedArray2<AetherVector2> points, int n)
    {
        if (!_ids.TryGetValue(ca, out int ia) || !_ids.TryGetValue(cb, out int ib)) return;
        var key = ia < ib ? (ia, ib) : (ib, ia);
        if (!_pairs.TryGetValue(key, out var pair))
        {
            // Pairs that ended are kept for reuse, so a contact beginning in a race allocates nothing.
            pair = _sparePairs.Count > 0 ? _sparePairs.Pop() : new ContactPair();
            if (ia < ib) pair.Set(ca, cb, key);
            else pair.Set(cb, ca, key);
            _pairs.Add(key, pair);
            _pairList.Add(pair);
        }
        if (pair.Stamp != _stamp)
        {
            pair.Stamp = _stamp;
            pair.ClearPoints();
        }
        for (int k = 0; k < n; k++) pair.AddPoint(AetherConvert.ToNumerics(points[k]));
    }

    /// <summary>Sends the enters, stays and exits of the step last gathered.</summary>
    public void Dispatch()
    {
        int count = _pairList.Count;
        for (int i = 0; i < count; i++)
        {
            var pair = _pairList[i];
            if (pair.Stamp == _stamp)
            {
                var kind = pair.IsNew ? ContactKind.Enter : ContactKind.Stay;
                pair.IsNew = false;
                Deliver(pair.A, pair.ForA, kind);
                Deliver(pair.B, pair.ForB, kind);
            }
            else
            {
                pair.ClearPoints();
                _ended.Add(pair);
                Deliver(pair.A, pair.ForA, ContactKind.Exit);
                Deliver(pair.B, pair.ForB, ContactKind.Exit);
            }
        }
        if (_ended.Count == 0) return;
        foreach (var pair in _ended)
        {
            _pairList.Remove(pair);
            _pairs.Remove(pair.Key);
            _sparePairs.Push(pair);
        }
        _ended.Clear();
    }

    /// <summary>Ends every pair without a report; each record, holding nothing of the scene, goes back to the spares.</summary>
    public void Clear()
    {
        foreach (var pair in _pairList) _sparePairs.Push(pair);
        foreach (var pair in _sparePairs) pair.Release();
        _pairs.Clear();
        _pairList.Clear();
        _ended.Clear();
        _ids.Clear();
    }

    private enum ContactKind { Enter, Stay, Exit }

    private void Deliver(Collider2D own, Collision2D record, ContactKind kind)
    {
        var bodyObject = own.AttachedRigidbody is { } rb && Component.Alive(rb) ? rb.GameObject : own.GameObject;
        DeliverTo(bodyObject, record, kind);
        if (own.GameObject != bodyObject) DeliverTo(own.GameObject, record, kind);
    }

    private void DeliverTo(GameObject go, Collision2D record, ContactKind kind)
    {
        if (go.IsDestroyed) return;
        var components = go.Components;
        int count = components.Count;
        for (int i = 0; i < count && i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || !b.Started || !b.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case ContactKind.Enter: b.OnCollisionEnter2D(record); break;
                    case ContactKind.Stay: b.OnCollisionStay2D(record); break;
                    default: b.OnCollisionExit2D(record); break;
                }
            }
            catch (Exception e) when (e is not BehaviourException)
            {
                _scene.Fail(e);
            }
        }
    }
}
