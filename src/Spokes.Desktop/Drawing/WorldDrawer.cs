using System.Numerics;
using Raylib_cs;
using Spokes.Platform;
using RColor = Raylib_cs.Color;

namespace Spokes.Desktop;

/// <summary>
/// Draws the scene's renderers in perspective through its camera. It only sorts: still ground
/// goes to the merged <see cref="StaticGround"/>, every other shape to the frame's
/// <see cref="DrawBatch"/> as one matrix on a mesh of the <see cref="MeshCache"/>; the light is
/// in the shader (<see cref="LitMaterial"/>). Per frame the CPU touches no vertex. The opaque
/// ground goes first, nearest first, then the sky behind it, then the batch: a software GL then
/// fills each hidden pixel of the far layers no more than it must. Create it after the window exists.
/// </summary>
internal sealed class WorldDrawer : IDisposable
{
    private const float Near = 0.01f;
    private const float Far = 1000f;
    // How often the meshes of dead outlines are looked for, in frames.
    private const int ReleaseEvery = 300;

    private readonly List<Renderer> _renderers = new();
    private readonly List<Text> _labels = new();
    // The renderers the still ground did not take, each shape with where it is placed.
    private readonly List<(Renderer Renderer, Matrix4x4 Placed)> _rest = new();
    private readonly MeshCache _meshes = new();
    private readonly LitMaterial _material = new();
    private readonly DrawBatch _batch = new();
    private readonly ArmDrawer _arms = new();
    private readonly StaticGround _ground = new();
    private int _frame;

    public Camera3D CameraFor(Platform.Camera camera, float aspect)
    {
        var t = camera.Transform;
        var at = t.Position + camera.ViewOffset;
        return new Camera3D
        {
            Position = at,
            Target = at + t.Forward,
            Up = t.Up,
            FovY = camera.FieldOfView * camera.ViewZoom,
            Projection = CameraProjection.Perspective,
        };
    }

    /// <summary>The camera the last <see cref="Draw"/> drew through, or null when the scene had none.</summary>
    public Platform.Camera? Camera { get; private set; }

    /// <summary>The labels in the world the last <see cref="Draw"/> found, in hierarchy order; the same walk finds them as finds the shapes.</summary>
    public IReadOnlyList<Text> Labels => _labels;

    /// <summary>The sky and the world; the depth buffer must be clear, the colour need not be where the sky covers.</summary>
    public void Draw(Scene scene, BackdropDrawer sky)
    {
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        DrawList.Collect(scene, _renderers, _labels, out var camera);
        Camera = camera;
        if (camera is null)
        {
            _labels.Clear();
            sky.Draw(scene);
            return;
        }
        var cam = CameraFor(camera, 1f);
        float aspect = Raylib.GetScreenWidth() / (float)Math.Max(1, Raylib.GetScreenHeight());
        var viewProjection = Matrix4x4.CreateLookAt(cam.Position, cam.Target, cam.Up)
            * Matrix4x4.CreatePerspectiveFieldOfView(cam.FovY * MathF.PI / 180f, aspect, Near, Far);
        var frustum = new Frustum(viewProjection);

        // The still ground first: it is drawn, and the GL's threads start filling it, before the
        // rest of the shapes are sorted into the batch.
        _ground.Begin();
        _rest.Clear();
        // Grown only when the list of renderers grew, so a frame with more shapes off the ground
        // than any before allocates nothing.
        _rest.EnsureCapacity(_renderers.Capacity);
        foreach (var r in _renderers)
        {
            if (r is not ShapeRenderer shape)
            {
                _rest.Add((r, default));
                continue;
            }
            var placed = Matrix4x4.CreateTranslation(shape.Offset) * shape.Transform.LocalToWorld;
            // Unlit shapes (the ghost of an earlier run) are never ground.
            if (shape.Material is { Unlit: true } || !_ground.Take(shape, placed)) _rest.Add((shape, placed));
        }
        DrawStats.GatherTicks += System.Diagnostics.Stopwatch.GetTimestamp() - started;
        DrawStats.Flush();
        Raylib.BeginMode3D(cam);
        // The merged ground is wound outward in world space: its back faces are culled.
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableColorBlend();
        // In the framebuffer's pixels, as the scissor takes them.
        var (width, height) = HighDpi.FramebufferSize();
        int covered = _ground.Draw(_material, frustum, cam.Position, viewProjection, width, height);
        Rlgl.EnableColorBlend();
        Raylib.EndMode3D();
        // The sky is not counted as the world's time, as it was not when drawn before it.
        long skyStarted = System.Diagnostics.Stopwatch.GetTimestamp();
        sky.DrawBehind(scene, covered);
        long skyEnded = System.Diagnostics.Stopwatch.GetTimestamp();
        // The ground and the sky fill most of the window: the GL's threads fill them while this
        // thread sorts and sends the climbers, the labels and the interface.
        GraphicsDevice.Flush();
        long sorting = System.Diagnostics.Stopwatch.GetTimestamp();
        float pixelsAtOne = Raylib.GetScreenHeight() / (2f * MathF.Tan(cam.FovY * MathF.PI / 360f));
        _batch.Begin(frustum, cam.Position, Vector3.Normalize(cam.Target - cam.Position), pixelsAtOne);
        _arms.Begin(frustum, cam.Position, pixelsAtOne);
        foreach (var (r, placed) in _rest)
            if (r is ShapeRenderer shape) Route(shape, placed);
            else if (r is SkinnedMeshRenderer skin) CharacterDrawer.Draw(skin, _batch);
        _arms.Finish(_batch);
        DrawStats.GatherTicks += System.Diagnostics.Stopwatch.GetTimestamp() - sorting;
        Raylib.BeginMode3D(cam);
        _batch.Draw(_material, _meshes);
        // The arms: opaque, wound outward, one draw a climber.
        Rlgl.DisableColorBlend();
        _arms.Draw();
        Rlgl.EnableColorBlend();
        Raylib.EndMode3D();
        DrawStats.WorldTicks += System.Diagnostics.Stopwatch.GetTimestamp() - started - (skyEnded - skyStarted);

        if (++_frame % ReleaseEvery == 0 || _ground.Changed)
        {
            _batch.ForgetOutlines();
            _meshes.ReleaseDead();
        }
    }

    public void Dispose()
    {
        _arms.Dispose();
        _ground.Dispose();
        _meshes.Dispose();
        _material.Dispose();
    }

    public static RColor ToRaylib(Platform.Color c) =>
        new((byte)Math.Clamp(c.R * 255f, 0, 255), (byte)Math.Clamp(c.G * 255f, 0, 255), (byte)Math.Clamp(c.B * 255f, 0, 255), (byte)Math.Clamp(c.A * 255f, 0, 255));

    private void Route(ShapeRenderer shape, in Matrix4x4 placed)
    {
        var color = shape.Material?.Color ?? Platform.Color.White;
        // Unlit shapes are flat in their colour; see-through ones go to the batch's translucent
        // pass, before the solid climbers, which cover them.
        bool unlit = shape.Material is { Unlit: true };
        // Opaque bars and balls under an arm go to the arms' own drawing; see-through ones (the
        // ghost) stay with the batch.
        if (!unlit && color.A >= 0.999f && shape.Transform.Parent is { } arm && shape.Shape is PrimitiveShape.Capsule or PrimitiveShape.Sphere)
        {
            if (shape.Shape == PrimitiveShape.Capsule) _arms.AddBar(arm, placed, shape.Size, color);
            else _arms.AddBall(arm, placed, shape.Size, color);
            return;
        }
        switch (shape.Shape)
        {
            case PrimitiveShape.Sphere:
                _batch.AddSphere(Matrix4x4.CreateScale(shape.Size) * placed, color, unlit);
                break;
            case PrimitiveShape.Capsule:
            {
                // The transform's scale says how long and thick the bar is; the bar itself is drawn
                // unscaled, so its ends stay round however long it is stretched.
                if (!Matrix4x4.Decompose(placed, out var scale, out var turn, out var at)) break;
                var unscaled = Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateTranslation(at);
                float thickness = MathF.Abs(shape.Size.Y) * 0.5f * (MathF.Abs(scale.Y) + MathF.Abs(scale.Z));
                _batch.AddBar(unscaled, MathF.Abs(shape.Size.X * scale.X), thickness * 0.5f, color, unlit);
                break;
            }
            case PrimitiveShape.Cylinder:
                _batch.Add(UnitMesh.Cylinder, Matrix4x4.CreateScale(shape.Size.X, shape.Size.X, shape.Size.Z) * placed, color, Look.Matte with { Unlit = unlit });
                break;
            case PrimitiveShape.Extrusion:
                if (shape.Outline is { Length: >= 3 } outline)
                    _batch.Add(_meshes.Outline(outline), Matrix4x4.CreateScale(1f, 1f, shape.Size.Z) * placed, color, Look.Ground with { Unlit = unlit });
                break;
            default:
                _batch.Add(UnitMesh.Box, Matrix4x4.CreateScale(shape.Size) * placed, color, Look.Matte with { Unlit = unlit });
                break;
        }
    }
}
