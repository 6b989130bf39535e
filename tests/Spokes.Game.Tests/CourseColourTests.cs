using Spokes.Platform;

namespace Spokes.Game.Tests;

/// <summary>
/// The climbers, the ghost and the course keep apart in colour on every level: a course colour
/// close to a climber's body hides it, and a ghost the colour of its backdrop is not seen.
/// Colours are compared as the eye does, by their distance in CIE Lab (ΔE; about 2 is just
/// noticeable, 40 or more reads as a different colour at a glance).
/// </summary>
public class CourseColourTests
{
    private static readonly Color[] SkyColours = [Color.FromHex("#7EC8F2"), Color.FromHex("#A8DDF6")];

    public static TheoryData<string, Color> CourseColours()
    {
        var data = new TheoryData<string, Color>();
        foreach (var m in CoursePalette.Generated()) data.Add(m.Name, m.Color);
        var seen = new HashSet<string>();
        foreach (var level in CourseLevels.Templates())
            foreach (var r in level.GetComponentsInChildren<ShapeRenderer>(includeInactive: true))
                if (r.Material is { Name: var name } material && name.StartsWith("Level ", StringComparison.Ordinal) && seen.Add(name))
                    data.Add(name, material.Color);
        return data;
    }

    [Theory]
    [MemberData(nameof(CourseColours))]
    public void Both_climbers_and_their_arms_stand_out_from_every_course_colour(string name, Color course)
    {
        Assert.True(DeltaE(course, ClimberBuilder.PlayerLook.Body) >= 45, $"{name} is too close to the player's colour");
        Assert.True(DeltaE(course, ClimberBuilder.BotLook.Body) >= 45, $"{name} is too close to the rival's colour");
        // The arms are what a player watches: they must not melt into the ground they strike.
        Assert.True(DeltaE(course, ClimberBuilder.PlayerLook.Arms) >= 40, $"{name} is too close to the player's arms");
        Assert.True(DeltaE(course, ClimberBuilder.BotLook.Arms) >= 40, $"{name} is too close to the rival's arms");
    }

    public static TheoryData<string, Color> Backdrops()
    {
        var data = CourseColours();
        data.Add("sky", SkyColours[0]);
        data.Add("sky near the hills", SkyColours[1]);
        data.Add("far hills", CourseScenery.FarHills.Color);
        data.Add("distant ridge", CourseScenery.DistantRidge.Color);
        data.Add("near hills", CourseScenery.NearHills.Color);
        data.Add("finish ground", CoursePalette.FinishGround.Color);
        return data;
    }

    [Theory]
    [MemberData(nameof(Backdrops))]
    public void The_ghost_is_seen_on_every_backdrop_and_never_looks_like_the_rival(string name, Color backdrop)
    {
        // Its fill or its rim, each laid over the backdrop, must stand out from the backdrop.
        var fill = Over(GhostBuilder.GhostColor, backdrop);
        var rim = Over(GhostBuilder.RimColor, backdrop);
        Assert.True(Math.Max(DeltaE(fill, backdrop), DeltaE(rim, backdrop)) >= 35, $"the ghost melts into the {name}");
        Assert.True(DeltaE(fill, ClimberBuilder.BotLook.Body) >= 45, $"on the {name} the ghost looks like the rival");
    }

    private static Color Over(Color top, Color under) =>
        new(top.R * top.A + under.R * (1 - top.A), top.G * top.A + under.G * (1 - top.A), top.B * top.A + under.B * (1 - top.A));

    private static double DeltaE(Color a, Color b)
    {
        var (l1, a1, b1) = Lab(a);
        var (l2, a2, b2) = Lab(b);
        return Math.Sqrt((l1 - l2) * (l1 - l2) + (a1 - a2) * (a1 - a2) + (b1 - b2) * (b1 - b2));
    }

    private static (double L, double A, double B) Lab(Color c)
    {
        static double Linear(double v) => v > 0.04045 ? Math.Pow((v + 0.055) / 1.055, 2.4) : v / 12.92;
        static double F(double t) => t > 0.008856 ? Math.Cbrt(t) : 7.787 * t + 16.0 / 116;
        double r = Linear(c.R), g = Linear(c.G), b = Linear(c.B);
        double x = (r * 0.4124 + g * 0.3576 + b * 0.1805) / 0.95047, y = r * 0.2126 + g * 0.7152 + b * 0.0722, z = (r * 0.0193 + g * 0.1192 + b * 0.9505) / 1.08883;
        return (116 * F(y) - 16, 500 * (F(x) - F(y)), 200 * (F(y) - F(z)));
    }
}
