using System.Numerics;

namespace Spokes.Platform;

/// <summary>
/// A collider: a fixture of the nearest body on its object or above it (or a static fixture when
/// there is none). It leaves the body while its object is inactive.
/// </summary>
public abstract class Collider2D : Behaviour
{
    public float Friction { get; set; } = 0.8f;
    public float Restitution { get; set; }
    public float Density { get; set; } = 1f;
    public Vector2 Offset { get; set; }

    /// <summary>Fixtures with the same negative group never collide with each other.</summary>
    public short CollisionGroup { get; set; }
}

/// <summary>A box of <see cref="Size"/> centred on <see cref="Collider2D.Offset"/>, scaled by the transform.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size { get; set; } = Vector2.One;
}

public sealed class CircleCollider2D : Collider2D
{
    public float Radius { get; set; } = 0.5f;
}

/// <summary>A polygon in local coordinates; a concave outline is split into convex parts.</summary>
public sealed class PolygonCollider2D : Collider2D
{
    public Vector2[] Points { get; set; } = Array.Empty<Vector2>();
}

/// <summary>An open chain of segments in local coordinates (terrain).</summary>
public sealed class EdgeCollider2D : Collider2D
{
    public Vector2[] Points { get; set; } = Array.Empty<Vector2>();
}

/// <summary>A force applied to the object's body every physics step.</summary>
public sealed class ConstantForce2D : Behaviour
{
    public Vector2 Force { get; set; }
}

/// <summary>Holds this object's body to <see cref="ConnectedBody"/> at a shared point: free to turn, not to move apart.</summary>
public sealed class HingeJoint2D : Behaviour
{
    public Rigidbody2D? ConnectedBody { get; set; }

    /// <summary>The pivot in this object's local coordinates.</summary>
    public Vector2 Anchor { get; set; }
}
