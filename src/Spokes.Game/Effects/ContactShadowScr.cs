using System.Numerics;
using Spokes.Platform;

namespace Spokes.Game;

/// <summary>
/// A soft shadow on the ground under a climber, so it reads as standing on the course rather
/// than floating over it: on the course's top surface under the body (from the ground profile),
/// smaller and fainter the higher the climber is above it; where the profile knows no ground, at
/// the feet.
/// </summary>
public sealed class ContactShadowScr : Behaviour
{
    public Rigidbody2D? _body;
    public GroundProfileScr? _ground;

    /// <summary>A height above the ground at which the shadow is gone.</summary>
    public float _fadeHeight = 5f;

    /// <summary>From the body's centre down to where it stands.</summary>
    public float _feet = 0.48f;

    public Vector3 _size = new(1.5f, 1f, 1.1f);

    protected override void LateUpdate()
    {
        if (_body is null || !Alive(_body)) return;
        var p = _body.Position;
        float feet = p.Y - _feet;
        float ground = _ground is not null && Alive(_ground) ? _ground.TopAt(p.X) ?? feet : feet;
        // Ground above the feet is a wall face beside the climber, not the floor under it.
        if (ground > feet + 0.2f) ground = feet;
        float f = Math.Clamp(1f - (feet - ground) / _fadeHeight, 0f, 1f);
        Transform.Position = new Vector3(p.X, ground + 0.03f, 0f);
        Transform.LocalScale = new Vector3(_size.X * f, _size.Y, _size.Z * f);
    }
}
