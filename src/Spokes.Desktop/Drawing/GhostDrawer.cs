using System.Numerics;
using Raylib_cs;
using Spokes.Platform;

namespace Spokes.Desktop;

/// <summary>
/// Draws the renderers whose material is unlit (the ghost of an earlier run) after the lit
/// world: flat in their colour, see-through by its alpha, and behind whatever already stands in
/// front of them. Only spheres and capsules are needed; other shapes are drawn as spheres.
/// </summary>
internal sealed class GhostDrawer
{
    private readonly List<ShapeRenderer> _deferred = new();

    /// <summary>Keeps an unlit renderer for <see cref="DrawDeferred"/>; false for the others, which the world draws as usual.</summary>
    public bool Defer(Renderer renderer)
    {
        if (renderer is not ShapeRenderer { Material.Unlit: true } shape) return false;
        _deferred.Add(shape);
        return true;
    }

    /// <summary>Draws what was deferred this frame; call inside the 3D mode, after the lit world.</summary>
    public void DrawDeferred()
    {
        if (_deferred.Count == 0) return;
        // The lit world is in the batch; draw it first, so the ghost blends over it.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        foreach (var shape in _deferred)
        {
            var color = WorldDrawer.ToRaylib(shape.Material!.Color);
            var t = shape.Transform;
            var scale = t.LossyScale;
            var centre = t.TransformPoint(shape.Offset);
            if (shape.Shape == PrimitiveShape.Capsule)
            {
                float half = shape.Size.X * 0.5f;
                var a = t.TransformPoint(shape.Offset - new Vector3(half, 0, 0));
                var b = t.TransformPoint(shape.Offset + new Vector3(half, 0, 0));
                float radius = 0.5f * shape.Size.Y * MathF.Abs(scale.Y);
                Raylib.DrawCapsule(a, b, radius, 8, 4, color);
            }
            else
            {
                Raylib.DrawSphereEx(centre, 0.5f * shape.Size.X * MathF.Abs(scale.X), 8, 12, color);
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        _deferred.Clear();
    }
}
