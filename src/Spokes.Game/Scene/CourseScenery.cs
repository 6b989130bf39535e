using System.Numerics;
using Spokes.Platform;

namespace Spokes.Game;

/// <summary>
/// Distant hills behind the course, for depth: three ranges, paler with distance. They have no colliders, stand well behind the
/// track, and keep their own hazy colours whatever the level's ground colour is.
/// </summary>
public static class CourseScenery
{
    internal static readonly Material FarHills = new("Far Hills", Color.FromHex("#C6DAEA"));

    /// <summary>The farthest ridge, nearly the sky's colour: the air between makes distance.</summary>
    internal static readonly Material DistantRidge = new("Distant Ridge", Color.FromHex("#D6E8F3"));
    internal static readonly Material NearHills = new("Near Hills", Color.FromHex("#B4D4BE"));

    /// <summary>Adds both ranges to a level root; <paramref name="phase"/> varies their shape from level to level.</summary>
    public static void AddBackdrop(GameObject levelRoot, float phase)
    {
        ArgumentNullException.ThrowIfNull(levelRoot);
        Range(levelRoot, "Distant Ridge", DistantRidge, z: -110f, baseHeight: 13f, amplitude: 7f, wavelength: 61f, phase * 0.6f + 2f);
        Range(levelRoot, "Far Hills", FarHills, z: -60f, baseHeight: 7f, amplitude: 6f, wavelength: 37f, phase);
        Range(levelRoot, "Near Hills", NearHills, z: -30f, baseHeight: 1.5f, amplitude: 3f, wavelength: 19f, phase * 1.7f + 1f);
    }

    private static void Range(GameObject parent, string name, Material material, float z, float baseHeight, float amplitude, float wavelength, float phase)
    {
        // Far enough past the longest course's finish that no window shape sees where the hills end.
        const float from = -120f, to = 420f, step = 4f, bottom = -40f;
        int count = (int)((to - from) / step) + 1;
        var outline = new Vector2[count + 2];
        outline[0] = new Vector2(from, bottom);
        outline[1] = new Vector2(to, bottom);
        for (int i = 0; i < count; i++)
        {
            // Right to left along the ridge, so the outline runs counter-clockwise.
            float x = to - i * step;
            float k = 2 * MathF.PI * x / wavelength + phase;
            float y = baseHeight + amplitude * (0.6f * MathF.Sin(k) + 0.3f * MathF.Sin(2.3f * k + 0.7f) + 0.1f * MathF.Sin(5.1f * k));
            outline[2 + i] = new Vector2(x, y);
        }
        var range = parent.CreateChild(name, new Vector3(0, 0, z));
        var shape = range.AddComponent<ShapeRenderer>();
        shape.Shape = PrimitiveShape.Extrusion;
        shape.Outline = outline;
        shape.Size = new Vector3(1, 1, 2f);
        shape.Material = material;
    }
}
