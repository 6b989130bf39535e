using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using nkast.Aether.Physics2D.Dynamics;
using Settings = nkast.Aether.Physics2D.Settings;
using Vector2 = System.Numerics.Vector2;

namespace Spokes.Platform;

/// <summary>Holds this object's body to <see cref="ConnectedBody"/> at a shared point: free to turn, not to move apart.</summary>
public sealed class HingeJoint2D : Behaviour
{
    [RuntimeOnly] internal nkast.Aether.Physics2D.Dynamics.Joints.RevoluteJoint? Joint;

    public Rigidbody2D? ConnectedBody { get; set; }

    /// <summary>The pivot in this object's local coordinates.</summary>
    public Vector2 Anchor { get; set; }

    /// <summary>True while the joint holds in the world.</summary>
    public bool IsConnected => Joint is not null;

    protected internal override void OnEnable() => Scene.Physics.MarkJointDirty(this);

    protected internal override void OnDisable() => Scene.Physics.MarkJointDirty(this);

    protected internal override void OnDestroy() => Scene.Physics.MarkJointDirty(this);
}
