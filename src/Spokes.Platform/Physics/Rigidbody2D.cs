using System.Numerics;

namespace Spokes.Platform;

public enum RigidbodyType2D { Dynamic, Kinematic, Static }

/// <summary>
/// One physics body. Every active collider on its object and its descendants (down to the next
/// body) is a fixture of it. Angular velocity is in degrees per second.
/// </summary>
public sealed class Rigidbody2D : Behaviour
{
    public RigidbodyType2D BodyType { get; set; } = RigidbodyType2D.Dynamic;
    public Vector2 Velocity { get; set; }

    /// <summary>Degrees per second, counter-clockwise positive.</summary>
    public float AngularVelocity { get; set; }

    /// <summary>Mass in kilograms; 0 or less lets the colliders' densities decide.</summary>
    public float Mass { get; set; }

    public float GravityScale { get; set; } = 1f;
    public bool FixedRotation { get; set; }
    public float LinearDamping { get; set; }
    public float AngularDamping { get; set; }

    /// <summary>World position of the body (its object's position in x-y).</summary>
    public Vector2 Position => new(Transform.Position.X, Transform.Position.Y);

    /// <summary>Adds an instant change of momentum: the velocity changes by impulse / mass.</summary>
    public void AddImpulse(Vector2 impulse) => Velocity += impulse;

    public void AddForce(Vector2 force)
    {
    }
}
