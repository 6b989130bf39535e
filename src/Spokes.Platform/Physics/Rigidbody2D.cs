using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Spokes.Platform;

public enum RigidbodyType2D { Dynamic, Kinematic, Static }

/// <summary>
/// One physics body. Every active collider on its object and its descendants (down to the next
/// body) is a fixture of it. Angular velocity is in degrees per second. Settings made before the
/// body exists (the object not yet in a scene, or just enabled) are kept and applied when the
/// body is made at the next physics step.
/// </summary>
public sealed class Rigidbody2D : Behaviour
{
    private RigidbodyType2D _bodyType = RigidbodyType2D.Dynamic;
    private Vector2 _velocity;
    private float _angularVelocity;
    private float _mass;
    private float _inertia;
    private float _gravityScale = 1f;
    private bool _fixedRotation;
    private float _linearDamping;
    private float _angularDamping;

    [RuntimeOnly] internal Body? Body;
    [RuntimeOnly] internal int Depth;
    [RuntimeOnly] internal bool MassDirty;
    [RuntimeOnly] internal bool Queued;
    [RuntimeOnly] internal Matrix4x4 FrameLinear;
    // The frame its colliders' poses were last looked at against, and whether none need a look this step.
    [RuntimeOnly] internal Matrix4x4 CheckedLinear;
    [RuntimeOnly] internal bool CollidersUnmoved;
    // The colliders that are fixtures of this body now, in no particular order.
    [RuntimeOnly] internal readonly List<Collider2D> Colliders = new();
    [RuntimeOnly] private Vector2 _pendingForce;
    [RuntimeOnly] private Vector2 _pendingImpulse;

    public RigidbodyType2D BodyType
    {
        get => _bodyType;
        set
        {
            if (_bodyType == value) return;
            _bodyType = value;
            if (value == RigidbodyType2D.Static)
            {
                _velocity = Vector2.Zero;
                _angularVelocity = 0;
            }
            if (Body is null) return;
            var v = Body.LinearVelocity;
            float w = Body.AngularVelocity;
            Body.BodyType = ToAether(value);
            if (value == RigidbodyType2D.Dynamic)
            {
                // Aether drops the velocity of a kinematic body when its mass is rebuilt; a switch keeps it.
                Body.LinearVelocity = v;
                Body.AngularVelocity = w;
                ApplyMass();
            }
            Body.Awake = true;
        }
    }

    public Vector2 Velocity
    {
        get => Body is null ? _velocity : AetherConvert.ToNumerics(Body.LinearVelocity);
        set
        {
            if (_bodyType == RigidbodyType2D.Static || !AetherConvert.Finite(value)) return;
            _velocity = value;
            if (Body is not null) Body.LinearVelocity = AetherConvert.ToAether(value);
        }
    }

    /// <summary>Degrees per second, counter-clockwise positive.</summary>
    public float AngularVelocity
    {
        get => Body is null ? _angularVelocity : Body.AngularVelocity * AetherConvert.RadToDeg;
        set
        {
            if (_bodyType == RigidbodyType2D.Static || !float.IsFinite(value)) return;
            _angularVelocity = value;
            if (Body is not null) Body.AngularVelocity = value * AetherConvert.DegToRad;
        }
    }

    /// <summary>Mass in kilograms; 0 or less lets the colliders' densities decide.</summary>
    public float Mass
    {
        get => Body is not null && _bodyType == RigidbodyType2D.Dynamic ? Body.Mass : _mass;
        set
        {
            _mass = value;
            MassDirty = true;
        }
    }

    /// <summary>The mass the scene asked for (0: from the densities).</summary>
    public float MassSetting => _mass;

    /// <summary>
    /// Rotational inertia about the body's centre of mass, kg·m²; 0 or less lets the colliders
    /// (and <see cref="Mass"/>) decide. A body whose colliders change keeps this one.
    /// </summary>
    public float Inertia
    {
        get => _inertia;
        set
        {
            _inertia = value;
            MassDirty = true;
        }
    }

    public float GravityScale
    {
        get => _gravityScale;
        set
        {
            _gravityScale = value;
            if (Body is not null) Body.IgnoreGravity = value != 1f;
        }
    }

    public bool FixedRotation
    {
        get => _fixedRotation;
        set
        {
            _fixedRotation = value;
            if (Body is not null) Body.FixedRotation = value;
        }
    }

    public float LinearDamping
    {
        get => _linearDamping;
        set
        {
            _linearDamping = value;
            if (Body is not null) Body.LinearDamping = value;
        }
    }

    public float AngularDamping
    {
        get => _angularDamping;
        set
        {
            _angularDamping = value;
            if (Body is not null) Body.AngularDamping = value;
        }
    }

    /// <summary>World position of the body (its object's position in x-y).</summary>
    public Vector2 Position => new(Transform.Position.X, Transform.Position.Y);

    /// <summary>Adds an instant change of momentum: the velocity changes by impulse / mass.</summary>
    public void AddImpulse(Vector2 impulse)
    {
        if (!AetherConvert.Finite(impulse)) return;
        if (Body is null)
        {
            _pendingImpulse += impulse;
            return;
        }
        Body.ApplyLinearImpulse(AetherConvert.ToAether(impulse));
    }

    /// <summary>Adds a force for the next physics step only.</summary>
    public void AddForce(Vector2 force)
    {
        if (!AetherConvert.Finite(force)) return;
        if (Body is null)
        {
            _pendingForce += force;
            return;
        }
        Body.ApplyForce(AetherConvert.ToAether(force));
    }

    protected internal override void OnEnable() => Scene.Physics.MarkBodyDirty(this);

    protected internal override void OnDisable() => Scene.Physics.MarkBodyDirty(this);

    protected internal override void OnDestroy() => Scene.Physics.MarkBodyDirty(this);

    internal static BodyType ToAether(RigidbodyType2D t) => t switch
    {
        RigidbodyType2D.Kinematic => nkast.Aether.Physics2D.Dynamics.BodyType.Kinematic,
        RigidbodyType2D.Static => nkast.Aether.Physics2D.Dynamics.BodyType.Static,
        _ => nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic,
    };

    /// <summary>Makes the Aether body from the kept settings.</summary>
    internal void CreateBody(World world)
    {
        var p = Transform.Position;
        var body = world.CreateBody(new nkast.Aether.Physics2D.Common.Vector2(p.X, p.Y), AetherConvert.AngleZ(Transform.Rotation), ToAether(_bodyType));
        body.Tag = this;
        // No continuous collision: no body here is a bullet, so Aether would only run it against
        // static and kinematic bodies, copying shapes for every query. At the game's capped speeds
        // a step moves a body less than the thinnest solid it meets (the tests show it).
        body.IgnoreCCD = true;
        body.FixedRotation = _fixedRotation;
        body.LinearDamping = _linearDamping;
        body.AngularDamping = _angularDamping;
        body.IgnoreGravity = _gravityScale != 1f;
        Body = body;
        if (_bodyType != RigidbodyType2D.Static)
        {
            body.LinearVelocity = AetherConvert.ToAether(_velocity);
            body.AngularVelocity = _angularVelocity * AetherConvert.DegToRad;
        }
        MassDirty = true;
    }

    /// <summary>Keeps the body's motion in the settings and drops the body.</summary>
    internal void ReleaseBody(World world)
    {
        if (Body is null) return;
        if (_bodyType != RigidbodyType2D.Static)
        {
            _velocity = AetherConvert.ToNumerics(Body.LinearVelocity);
            _angularVelocity = Body.AngularVelocity * AetherConvert.RadToDeg;
        }
        if (Body.World == world) world.Remove(Body);
        Body = null;
    }

    /// <summary>Applies what was asked before the body existed, and the per-step gravity of a scaled body.</summary>
    internal void PreStep(Vector2 gravity)
    {
        if (Body is null) return;
        if (MassDirty) ApplyMass();
        if (_pendingImpulse != Vector2.Zero)
        {
            Body.ApplyLinearImpulse(AetherConvert.ToAether(_pendingImpulse));
            _pendingImpulse = Vector2.Zero;
        }
        if (_pendingForce != Vector2.Zero)
        {
            Body.ApplyForce(AetherConvert.ToAether(_pendingForce));
            _pendingForce = Vector2.Zero;
        }
        if (_gravityScale != 1f && _bodyType == RigidbodyType2D.Dynamic)
            Body.ApplyForce(AetherConvert.ToAether(gravity * (_gravityScale * Body.Mass)));
    }

    internal void ApplyMass()
    {
        MassDirty = false;
        if (Body is null || _bodyType != RigidbodyType2D.Dynamic) return;
        Body.ResetMassData();
        if (_mass > 0)
        {
            float m0 = Body.Mass;
            float i0 = Body.Inertia;
            Body.Mass = _mass;
            // Keep the shape of the inertia, scaled to the asked mass.
            if (m0 > 0 && i0 > 0) Body.Inertia = i0 * (_mass / m0);
        }
        // Aether's inertia is about the body's origin: add what the centre's offset gives.
        if (_inertia > 0 && !FixedRotation && Body.Mass > 0) Body.Inertia = _inertia + Body.Mass * Body.LocalCenter.LengthSquared();
    }
}
