using System.Numerics;

namespace Spokes.Platform;

/// <summary>One contact point of a contact record, with the collider on the receiver's side.</summary>
public readonly struct ContactPoint2D
{
    public ContactPoint2D(Vector2 point, Component? ownCollider, Component? otherCollider)
    {
        Point = point;
        OwnCollider = ownCollider;
        OtherCollider = otherCollider;
    }

    public Vector2 Point { get; }

    /// <summary>The collider on the receiving side of the contact.</summary>
    public Component? OwnCollider { get; }

    public Component? OtherCollider { get; }
}

/// <summary>
/// A contact record as behaviours receive it: the other party's scene object (its body's object,
/// or its collider's when it has no body) and the contact points. One record serves one contact,
/// from enter to exit, and is refreshed at every physics step; at exit it has no points. After
/// its exit the record may be handed out again for a contact that begins later, so a behaviour
/// that keeps one past its exit should read nothing from it but its (empty) points.
/// </summary>
public sealed class Collision2D
{
    private readonly List<ContactPoint2D> _contacts;

    /// <summary>A record the physics world hands out, with room for the points a pair of colliders usually has.</summary>
    internal Collision2D()
    {
        _contacts = new List<ContactPoint2D>(4);
    }

    /// <summary>A record made by hand, for tools and for tests of behaviours that read contacts.</summary>
    public Collision2D(GameObject otherObject, params ContactPoint2D[] contacts)
    {
        ArgumentNullException.ThrowIfNull(otherObject);
        _contacts = new List<ContactPoint2D>();
        OtherObject = otherObject;
        if (contacts is not null) _contacts.AddRange(contacts);
    }

    public GameObject OtherObject { get; internal set; } = null!;

    /// <summary>Lets go of the objects and colliders (a record the world keeps beyond its scene).</summary>
    internal void Release()
    {
        _contacts.Clear();
        OtherObject = null!;
        Collider = null;
        OtherCollider = null;
    }

    public string OtherTag => OtherObject.Tag;

    /// <summary>The receiver's own collider in this contact.</summary>
    public Collider2D? Collider { get; internal set; }

    /// <summary>The other party's collider.</summary>
    public Collider2D? OtherCollider { get; internal set; }

    public int ContactCount => _contacts.Count;

    public ContactPoint2D GetContact(int index) => _contacts[index];

    internal List<ContactPoint2D> Contacts => _contacts;
}
