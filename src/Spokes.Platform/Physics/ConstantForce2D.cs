using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using nkast.Aether.Physics2D.Dynamics;
using Settings = nkast.Aether.Physics2D.Settings;
using Vector2 = System.Numerics.Vector2;

namespace Spokes.Platform;

/// <summary>A force applied to the body of its object every physics step.</summary>
public sealed class ConstantForce2D : Behaviour
{
    public Vector2 Force { get; set; }

    protected internal override void FixedUpdate()
    {
        if (Force == Vector2.Zero) return;
        GetComponent<Rigidbody2D>()?.AddForce(Force);
    }
}
