using System.Numerics;
using Raylib_cs;
using Spokes.Game;
using Spokes.Platform;

namespace Spokes.Desktop;

/// <summary>
/// Draws a climber's body: a round figure with a face looking towards the finish, feet, and,
/// for the mesh with its own arms, two little arms. The pose comes from the character's animator:
/// "run" bobs and swings, "Finish" hops with the arms up, "Lost" slumps. Each part is a lit sphere
/// under a scale, added to the frame's draw batch; allocates nothing per frame.
/// </summary>
internal static class CharacterDrawer
{
    private static readonly Platform.Color EyeWhite = new(0.98f, 0.98f, 0.96f);
    private static readonly Platform.Color Pupil = new(0.08f, 0.08f, 0.1f);
    private static readonly Platform.Color Mouth = new(0.35f, 0.08f, 0.1f);
    private static readonly Platform.Color Shoe = new(0.24f, 0.22f, 0.3f);

    public static void Draw(SkinnedMeshRenderer skin, DrawBatch batch)
    {
        var body = skin.Material?.Color ?? new Platform.Color(1f, 0.55f, 0.25f);
        var animator = skin.Animator ?? skin.GameObject.GetComponent<Animator>();
        string state = animator?.StateName ?? "run";
        float t = animator?.StateTime ?? 0f;
        bool ownArms = skin.SharedMesh != ClimberBuilder.NoArmsMesh;
        var feel = skin.GameObject.GetComponent<ClimberLookScr>();
        float squash = feel?.Squash ?? 0f;
        var mood = feel?.Mood ?? ClimberMood.Calm;

        float lift = 0f, tilt = 0f, swing = 0f, armRaise = 0f, step = 0f, smile = 1f;
        switch (state)
        {
            case "Finish":
                lift = 0.18f * MathF.Abs(MathF.Sin(t * 6f));
                armRaise = 2.3f + 0.3f * MathF.Sin(t * 12f);
                smile = 1.6f;
                break;
            case "Lost":
                tilt = -0.35f;
                lift = -0.05f;
                armRaise = -0.2f;
                smile = -1f;
                break;
            default:
                lift = 0.05f * MathF.Abs(MathF.Sin(t * 9f));
                swing = 0.7f * MathF.Sin(t * 9f);
                step = MathF.Sin(t * 9f);
                break;
        }

        // A landing squashes the body down onto its feet and springs back.
        var squashed = Matrix4x4.CreateScale(1f + 0.28f * squash, 1f - 0.3f * squash, 1f + 0.2f * squash) * Matrix4x4.CreateTranslation(0, -0.15f * squash, 0);
        var frame = squashed * Matrix4x4.CreateRotationZ(tilt) * Matrix4x4.CreateTranslation(0, lift, 0) * skin.Transform.LocalToWorld;

        // Feet first, under the body.
        // Sized to the round body the physics has (radius 0.5), feet resting on its lowest point.
        Ellipsoid(batch, new Vector3(0.17f, 0.1f, 0.15f), new Vector3(-0.2f + 0.06f * step, -0.43f, 0.08f), 0, frame, Shoe);
        Ellipsoid(batch, new Vector3(0.17f, 0.1f, 0.15f), new Vector3(0.2f - 0.06f * step, -0.43f, 0.08f), 0, frame, Shoe);

        Ellipsoid(batch, new Vector3(0.5f, 0.52f, 0.45f), new Vector3(0, 0.02f, 0), 0, frame, body);

        if (ownArms)
        {
            var arm = Platform.Color.Lerp(body, Platform.Color.Black, 0.15f);
            Limb(batch, new Vector3(-0.46f, 0.0f, 0), -MathF.PI / 2 - 0.35f - swing - armRaise, frame, arm);
            Limb(batch, new Vector3(0.46f, 0.0f, 0), -MathF.PI / 2 + 0.35f + swing + armRaise, frame, arm);
        }

        // The face looks a little ahead, towards the finish; it squints with effort while the
        // arms are jammed and goes wide-eyed, mouth open, when the rival has just passed.
        bool racing = state is not ("Lost" or "Finish");
        bool effort = racing && mood == ClimberMood.Effort;
        bool surprise = racing && mood == ClimberMood.Surprise;
        float look = state == "Lost" ? -0.03f : surprise ? -0.05f : 0.04f;
        float eyeHeight = state == "Lost" ? 0.07f : effort ? 0.05f : surprise ? 0.16f : 0.13f;
        for (int side = -1; side <= 1; side += 2)
        {
            var eye = new Vector3(0.16f * side + 0.05f, 0.14f, 0.37f);
            Ellipsoid(batch, new Vector3(surprise ? 0.14f : 0.12f, eyeHeight, 0.06f), eye, effort ? -0.25f * side : 0, frame, EyeWhite);
            Ellipsoid(batch, new Vector3(0.055f, effort ? 0.035f : 0.06f, 0.03f), eye + new Vector3(look, state == "Lost" ? -0.02f : 0, 0.05f), 0, frame, Pupil);
        }
        if (surprise)
        {
            Ellipsoid(batch, new Vector3(0.07f, 0.08f, 0.03f), new Vector3(0.05f, -0.16f, 0.41f), 0, frame, Mouth);
            return;
        }
        // A smile curves up, a frown down, effort is a tight line: three squashed beads along the mouth line.
        float curve = effort ? -0.2f : smile;
        for (int k = -1; k <= 1; k++)
        {
            float y = -0.14f + (k == 0 ? -0.03f * curve : 0.012f * curve);
            Ellipsoid(batch, new Vector3(effort ? 0.07f : 0.06f, 0.03f, 0.03f), new Vector3(0.05f + 0.07f * k, y, 0.41f), 0, frame, Mouth);
        }
    }

    private static void Limb(DrawBatch batch, Vector3 shoulder, float angle, in Matrix4x4 frame, Platform.Color color)
    {
        var dir = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0);
        Ellipsoid(batch, new Vector3(0.24f, 0.075f, 0.075f), shoulder + dir * 0.2f, angle, frame, color);
        Ellipsoid(batch, new Vector3(0.08f, 0.08f, 0.08f), shoulder + dir * 0.42f, 0, frame, color);
    }

    /// <summary>An ellipsoid with the given radii, turned by <paramref name="angle"/> about z, centred at <paramref name="centre"/> in the character's frame.</summary>
    private static void Ellipsoid(DrawBatch batch, Vector3 radii, Vector3 centre, float angle, in Matrix4x4 frame, Platform.Color color) =>
        batch.AddSphere(Matrix4x4.CreateScale(radii * 2f) * Matrix4x4.CreateRotationZ(angle) * Matrix4x4.CreateTranslation(centre) * frame, color);
}
