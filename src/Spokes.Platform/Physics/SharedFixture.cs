using nkast.Aether.Physics2D.Dynamics;

namespace Spokes.Platform;

/// <summary>The tag of a fixture that several colliders of one body share (see <see cref="PhysicsWorld"/>'s twin circles).</summary>
internal sealed class SharedFixture
{
    public readonly List<Collider2D> Members = new();

    /// <summary>The colliders behind a fixture: its own, or those sharing it.</summary>
    public static int Holders(Fixture f, out Collider2D? single, out List<Collider2D>? many)
    {
        switch (f.Tag)
        {
            case Collider2D c:
                single = c;
                many = null;
                return 1;
            case SharedFixture s:
                single = null;
                many = s.Members;
                return s.Members.Count;
            default:
                single = null;
                many = null;
                return 0;
        }
    }
}
