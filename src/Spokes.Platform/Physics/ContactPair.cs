using Vector2 = System.Numerics.Vector2;

namespace Spokes.Platform;

/// <summary>Two colliders in touch, with the record each side receives.</summary>
internal sealed class ContactPair
{
    public Collider2D A { get; private set; } = null!;
    public Collider2D B { get; private set; } = null!;
    public (int, int) Key { get; private set; }
    public Collision2D ForA { get; } = new();
    public Collision2D ForB { get; } = new();

    /// <summary>The physics step that last saw the pair touching.</summary>
    public int Stamp;

    /// <summary>True until the pair's first report (an enter) is sent.</summary>
    public bool IsNew = true;

    /// <summary>Makes this (new, or ended and kept for reuse) the pair of <paramref name="a"/> and <paramref name="b"/>.</summary>
    public ContactPair Set(Collider2D a, Collider2D b, (int, int) key)
    {
        A = a;
        B = b;
        Key = key;
        Stamp = 0;
        IsNew = true;
        ClearPoints();
        ForA.OtherObject = OwnerObject(b);
        ForA.OtherCollider = b;
        ForA.Collider = a;
        ForB.OtherObject = OwnerObject(a);
        ForB.OtherCollider = a;
        ForB.Collider = b;
        return this;
    }

    /// <summary>Lets go of the colliders and objects, for a record kept beyond its scene.</summary>
    public void Release()
    {
        ClearPoints();
        A = B = null!;
        Key = default;
        ForA.Release();
        ForB.Release();
    }

    private static GameObject OwnerObject(Collider2D c) => c.AttachedRigidbody?.GameObject ?? c.GameObject;

    public void ClearPoints()
    {
        ForA.Contacts.Clear();
        ForB.Contacts.Clear();
    }

    public void AddPoint(Vector2 p)
    {
        ForA.Contacts.Add(new ContactPoint2D(p, A, B));
        ForB.Contacts.Add(new ContactPoint2D(p, B, A));
    }
}
