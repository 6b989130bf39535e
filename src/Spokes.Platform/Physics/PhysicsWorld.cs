using System.Numerics;

namespace Spokes.Platform;

/// <summary>
/// The scene's 2D physics world. The scene calls <see cref="Step"/> once per physics step,
/// after every FixedUpdate and before the routines that wait for the step.
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    private readonly Scene _scene;

    internal PhysicsWorld(Scene scene) => _scene = scene;

    public Vector2 Gravity { get; set; } = new(0, -9.81f);

    internal Scene Scene => _scene;

    /// <summary>One world step of <paramref name="dt"/> scaled seconds, with transform sync and contact callbacks.</summary>
    internal void Step(float dt)
    {
    }

    public void Dispose()
    {
    }
}
