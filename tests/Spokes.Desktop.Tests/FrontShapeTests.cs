using System.Numerics;
using Spokes.Desktop;

namespace Spokes.Desktop.Tests;

/// <summary>
/// Opaque balls and bars are drawn from their front half, turned towards the eye: the half must
/// show all the whole shape shows from its front, and the turn must keep the shape where it was.
/// </summary>
public class FrontShapeTests
{
    // The shapes by name: the mesh kinds are the drawer's own.
    public static TheoryData<string> Fronts() => new() { "FrontSphereHigh", "FrontSphereMid", "FrontSphereLow", "FrontCap", "FrontTube" };

    [Theory]
    [MemberData(nameof(Fronts))]
    public void The_front_half_covers_what_the_whole_shows_from_the_front_and_no_more(string name)
    {
        var kind = Enum.Parse<UnitMesh>(name);
        var whole = new MeshBuilder();
        MeshCache.BuildFront(whole, kind, whole: true);
        var front = new MeshBuilder();
        MeshCache.BuildFront(front, kind, whole: false);

        // Seen from far out on +z, the faces towards the eye tile the shape's outline: the half
        // must tile all of it, with none of the faces turned away.
        Assert.Equal(FacingArea(whole, out _), FacingArea(front, out int away), 4);
        Assert.Equal(0, away);
        Assert.True(front.VertexCount <= 0.6f * whole.VertexCount, $"{kind}: {front.VertexCount / 3} of {whole.VertexCount / 3} faces kept");
    }

    private static float FacingArea(MeshBuilder b, out int away)
    {
        float area = 0f;
        away = 0;
        var p = b.Positions;
        for (int i = 0; i < p.Count; i += 3)
        {
            float z = Vector3.Cross(p[i + 1] - p[i], p[i + 2] - p[i]).Z;
            if (z > 0f) area += 0.5f * z;
            else if (z < -1e-6f) away++;
        }
        return area;
    }

    [Theory]
    [InlineData(0f, 0f, 10f)]
    [InlineData(3f, 6.5f, 28f)]
    [InlineData(-8f, -4f, 20f)]
    [InlineData(0f, 30f, 0f)]
    public void A_frame_facing_the_eye_points_its_z_at_the_eye_and_stays_where_it_was(float x, float y, float z)
    {
        var eye = new Vector3(x, y, z);
        var batch = new DrawBatch();
        batch.Begin(Frustum.Everything, eye, -Vector3.UnitZ, 100f);
        var at = new Vector3(1.5f, -0.5f, 0.2f);
        var frame = batch.FacingEye(at, Vector3.UnitY);

        Assert.Equal(at, frame.Translation);
        var towards = Vector3.TransformNormal(Vector3.UnitZ, frame);
        Assert.Equal(1f, Vector3.Dot(towards, Vector3.Normalize(eye - at)), 4);
        // Unscaled and not mirrored: a ball placed through it keeps its size and its faces' winding.
        Assert.Equal(1f, frame.GetDeterminant(), 4);
        Assert.Equal(1f, Vector3.TransformNormal(Vector3.UnitX, frame).Length(), 4);
        Assert.Equal(1f, Vector3.TransformNormal(Vector3.UnitY, frame).Length(), 4);
    }
}
