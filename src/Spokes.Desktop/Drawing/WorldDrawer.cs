using System.Numerics;
using Raylib_cs;
using Spokes.Platform;
using RColor = Raylib_cs.Color;

namespace Spokes.Desktop;

/// <summary>
/// Draws the scene's renderers in perspective through its camera. Faces are shaded on the CPU
/// with one directional light (raylib's own shapes are unlit), then drawn as triangles.
/// </summary>
internal sealed class WorldDrawer
{
    private static readonly Vector3 LightDir = Vector3.Normalize(new Vector3(-0.35f, 0.85f, 0.55f));
    private readonly List<Renderer> _renderers = new();
    private readonly Vector3[] _corners = new Vector3[8];

    public Camera3D CameraFor(Platform.Camera camera, float aspect)
    {
        var t = camera.Transform;
        return new Camera3D
        {
            Position = t.Position,
            Target = t.Position + t.Forward,
            Up = t.Up,
            FovY = camera.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
    }

    public void Draw(Scene scene)
    {
        var camera = DrawList.MainCamera(scene);
        if (camera is null) return;
        var cam = CameraFor(camera, 1f);
        Raylib.BeginMode3D(cam);
        Rlgl.DisableBackfaceCulling();
        DrawList.Collect(scene, _renderers);
        foreach (var r in _renderers)
            if (r is ShapeRenderer shape) DrawShape(shape);
            else if (r is SkinnedMeshRenderer skin) CharacterDrawer.Draw(skin);
        // The batch is drawn later; flush it while culling is still off.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
    }

    public static RColor ToRaylib(Platform.Color c) =>
        new((byte)Math.Clamp(c.R * 255f, 0, 255), (byte)Math.Clamp(c.G * 255f, 0, 255), (byte)Math.Clamp(c.B * 255f, 0, 255), (byte)Math.Clamp(c.A * 255f, 0, 255));

    private void DrawShape(ShapeRenderer shape)
    {
        var color = shape.Material?.Color ?? Platform.Color.White;
        var world = Matrix4x4.CreateScale(shape.Size) * Matrix4x4.CreateTranslation(shape.Offset) * shape.Transform.LocalToWorld;
        switch (shape.Shape)
        {
            case PrimitiveShape.Sphere:
                DrawSphere(world, color);
                break;
            default:
                DrawBox(world, color);
                break;
        }
    }

    private void DrawBox(Matrix4x4 world, Platform.Color color)
    {
        for (int i = 0; i < 8; i++)
            _corners[i] = Vector3.Transform(new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f), world);
        var centre = Vector3.Transform(Vector3.Zero, world);
        Quad(0, 1, 3, 2, centre, color);
        Quad(4, 5, 7, 6, centre, color);
        Quad(0, 1, 5, 4, centre, color);
        Quad(2, 3, 7, 6, centre, color);
        Quad(0, 2, 6, 4, centre, color);
        Quad(1, 3, 7, 5, centre, color);
    }

    private void Quad(int a, int b, int c, int d, Vector3 centre, Platform.Color color)
    {
        var pa = _corners[a];
        var pb = _corners[b];
        var pc = _corners[c];
        var pd = _corners[d];
        var n = Vector3.Cross(pb - pa, pd - pa);
        if (n.LengthSquared() < 1e-12f) return;
        n = Vector3.Normalize(n);
        if (Vector3.Dot(n, (pa + pc) * 0.5f - centre) < 0) n = -n;
        var shaded = ToRaylib(Shade(color, n));
        Raylib.DrawTriangle3D(pa, pb, pc, shaded);
        Raylib.DrawTriangle3D(pa, pc, pd, shaded);
    }

    private static void DrawSphere(Matrix4x4 world, Platform.Color color)
    {
        const int rings = 8, sectors = 14;
        var centre = Vector3.Transform(Vector3.Zero, world);
        for (int r = 0; r < rings; r++)
        {
            float t0 = MathF.PI * r / rings, t1 = MathF.PI * (r + 1) / rings;
            for (int s = 0; s < sectors; s++)
            {
                float p0 = 2 * MathF.PI * s / sectors, p1 = 2 * MathF.PI * (s + 1) / sectors;
                var a = Vector3.Transform(Point(t0, p0), world);
                var b = Vector3.Transform(Point(t1, p0), world);
                var c = Vector3.Transform(Point(t1, p1), world);
                var d = Vector3.Transform(Point(t0, p1), world);
                var n = Vector3.Normalize((a + b + c + d) * 0.25f - centre);
                var shaded = ToRaylib(Shade(color, n));
                Raylib.DrawTriangle3D(a, b, c, shaded);
                Raylib.DrawTriangle3D(a, c, d, shaded);
            }
        }
    }

    private static Vector3 Point(float theta, float phi) =>
        new(0.5f * MathF.Sin(theta) * MathF.Cos(phi), 0.5f * MathF.Cos(theta), 0.5f * MathF.Sin(theta) * MathF.Sin(phi));

    public static Platform.Color Shade(Platform.Color c, Vector3 normal)
    {
        float k = 0.55f + 0.45f * MathF.Max(0, Vector3.Dot(normal, LightDir));
        return new Platform.Color(c.R * k, c.G * k, c.B * k, c.A);
    }
}
