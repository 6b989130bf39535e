using System.Numerics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Spokes.Platform;

/// <summary>The one place where engine units and Aether's types meet.</summary>
internal static class AetherConvert
{
    public const float DegToRad = MathF.PI / 180f;
    public const float RadToDeg = 180f / MathF.PI;

    public static AVector2 ToAether(Vector2 v) => new(v.X, v.Y);

    /// <summary>A world point's place in the physics plane (its x and y).</summary>
    public static AVector2 ToAether(Vector3 v) => new(v.X, v.Y);

    public static Vector2 ToNumerics(AVector2 v) => new(v.X, v.Y);

    /// <summary>The turn about z of a world rotation, in radians (the angle of its right direction).</summary>
    public static float AngleZ(Quaternion rotation)
    {
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        return MathF.Atan2(right.Y, right.X);
    }

    public static Quaternion RotationZ(float radians) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, radians);

    /// <summary>
    /// The 2D affine map from an object's local x-y plane into a body's frame (position and turn,
    /// no scale): <c>local * objectToWorld * inverse(body frame)</c>.
    /// </summary>
    public static Matrix3x2 LocalToBody(Transform obj, Vector2 bodyPosition, float bodyAngle)
    {
        var m = obj.LocalToWorld;
        var toWorld = new Matrix3x2(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);
        var body = Matrix3x2.CreateRotation(bodyAngle) * Matrix3x2.CreateTranslation(bodyPosition);
        Matrix3x2.Invert(body, out var inv);
        return toWorld * inv;
    }

    /// <summary>
    /// Two poses alike up to rounding. A pose in a body's frame is worked out through world
    /// coordinates, so its offset carries the rounding of those: at x = 150 a float's step is
    /// already 1.5e-5. The offset's tolerance grows with <paramref name="worldMagnitude"/>
    /// (the largest world coordinate involved), or far along a course every moved body would
    /// look as if its colliders had shifted on it and have them rebuilt, losing their contacts.
    /// </summary>
    public static bool NearlyEqual(in Matrix3x2 a, in Matrix3x2 b, float worldMagnitude = 0f)
    {
        const float e = 1e-5f;
        float et = e + 1e-6f * worldMagnitude;
        return MathF.Abs(a.M11 - b.M11) < e && MathF.Abs(a.M12 - b.M12) < e && MathF.Abs(a.M21 - b.M21) < e
            && MathF.Abs(a.M22 - b.M22) < e && MathF.Abs(a.M31 - b.M31) < et && MathF.Abs(a.M32 - b.M32) < et;
    }

    /// <summary>The largest absolute coordinate of a world point, for <see cref="NearlyEqual"/>.</summary>
    public static float Magnitude(Vector3 p) => MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Y));

    public static bool Finite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);
}
