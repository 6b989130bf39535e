using System.Numerics;

namespace Spokes.Soak;

/// <summary>What the soak does with the pointer (or the game) in one frame.</summary>
internal enum StepKind
{
    Idle,
    /// <summary>Press at a point given in panel-normalised coordinates (0..1, y up; outside is off the panel).</summary>
    Down,
    Move,
    Up,
    SecondPress,
    /// <summary>Press at the centre of the named button (whether or not it is shown).</summary>
    ButtonDown,
    /// <summary>Press at a point given as a fraction of the window (0..1 from the lower left; outside is off it).</summary>
    ScreenDown,
    CloseAdvert,
    /// <summary>The window changes size: <see cref="Step.Point"/> holds the new width and height in pixels.</summary>
    Resize,
    /// <summary>A tester's shove: the player's climber is put far below the course, as if it had fallen off.</summary>
    Drop,
}

internal readonly record struct Step(StepKind Kind, Vector2 Point = default, string? Button = null);

/// <summary>The kinds of thing a soak player does, each a short list of one-frame steps.</summary>
internal enum GestureKind
{
    Tap,
    Scribble,
    Loop,
    PointLimit,
    LeavesPanel,
    StartsOutside,
    SecondPress,
    GoodStroke,
    Button,
    ScreenTap,
    CloseAdvert,
    Idle,
    Resize,
    Drop,
}

/// <summary>Builds gestures from the soak's own random source (the game's source is left to the game).</summary>
internal static class Gestures
{
    public static void Build(GestureKind kind, Random random, int maxPoints, IReadOnlyList<string> buttons, List<Step> into)
    {
        switch (kind)
        {
            case GestureKind.Tap:
                into.Add(new Step(StepKind.Down, InPanel(random)));
                Hold(random, into, 0, 3);
                into.Add(new Step(StepKind.Up));
                break;
            case GestureKind.Scribble:
            {
                into.Add(new Step(StepKind.Down, InPanel(random)));
                int n = random.Next(2, 40);
                for (int i = 0; i < n; i++) into.Add(new Step(StepKind.Move, InPanel(random)));
                into.Add(new Step(StepKind.Up));
                break;
            }
            case GestureKind.Loop:
            {
                var centre = new Vector2(Range(random, 0.3f, 0.7f), Range(random, 0.3f, 0.7f));
                float r = Range(random, 0.05f, 0.45f);
                float turns = Range(random, 0.8f, 2.5f) * (random.Next(2) == 0 ? 1 : -1);
                int n = random.Next(8, 60);
                for (int i = 0; i <= n; i++)
                {
                    float a = turns * MathF.Tau * i / n;
                    var p = centre + r * new Vector2(MathF.Cos(a), MathF.Sin(a));
                    into.Add(new Step(i == 0 ? StepKind.Down : StepKind.Move, p));
                }
                into.Add(new Step(StepKind.Up));
                break;
            }
            case GestureKind.PointLimit:
            {
                // A zig-zag with steps well over the shortest bone, past the panel's point limit.
                int n = Math.Max(2, maxPoints) + random.Next(1, 30);
                for (int i = 0; i < n; i++)
                {
                    var p = new Vector2(i % 2 == 0 ? 0.1f : 0.9f, 0.1f + 0.8f * (i / (float)n));
                    into.Add(new Step(i == 0 ? StepKind.Down : StepKind.Move, p));
                }
                into.Add(new Step(StepKind.Up));
                break;
            }
            case GestureKind.LeavesPanel:
            {
                into.Add(new Step(StepKind.Down, InPanel(random)));
                int n = random.Next(3, 30);
                for (int i = 0; i < n; i++) into.Add(new Step(StepKind.Move, Anywhere(random, 3f)));
                into.Add(new Step(StepKind.Up));
                break;
            }
            case GestureKind.StartsOutside:
            {
                into.Add(new Step(StepKind.Down, OffPanel(random)));
                int n = random.Next(2, 20);
                for (int i = 0; i < n; i++) into.Add(new Step(StepKind.Move, InPanel(random)));
                into.Add(new Step(StepKind.Up));
                break;
            }
            case GestureKind.SecondPress:
            {
                into.Add(new Step(StepKind.Down, InPanel(random)));
                int n = random.Next(1, 15);
                for (int i = 0; i < n; i++) into.Add(new Step(StepKind.Move, InPanel(random)));
                into.Add(new Step(StepKind.SecondPress, random.Next(3) == 0 ? Anywhere(random, 2f) : InPanel(random)));
                n = random.Next(0, 15);
                for (int i = 0; i < n; i++) into.Add(new Step(StepKind.Move, InPanel(random)));
                into.Add(new Step(StepKind.Up));
                break;
            }
            case GestureKind.GoodStroke:
                GoodStroke(random, into);
                break;
            case GestureKind.Button:
                into.Add(new Step(StepKind.ButtonDown, Button: buttons[random.Next(buttons.Count)]));
                Hold(random, into, 0, 4);
                into.Add(new Step(StepKind.Up));
                break;
            case GestureKind.ScreenTap:
                into.Add(new Step(StepKind.ScreenDown, Anywhere(random, 1.5f)));
                Hold(random, into, 0, 4);
                into.Add(new Step(StepKind.Up));
                break;
            case GestureKind.CloseAdvert:
                into.Add(new Step(StepKind.CloseAdvert));
                break;
            case GestureKind.Idle:
                Hold(random, into, 1, random.Next(4) == 0 ? 240 : 40);
                break;
            case GestureKind.Drop:
                into.Add(new Step(StepKind.Drop));
                Hold(random, into, 1, 10);
                break;
            case GestureKind.Resize:
            {
                // Mostly the usual window; now and then a sliver, a strip or nothing at all.
                var size = random.Next(4) switch
                {
                    0 => new Vector2(random.Next(0, 4), random.Next(0, 4)),
                    1 => new Vector2(random.Next(1, 3000), random.Next(1, 40)),
                    2 => new Vector2(random.Next(1, 40), random.Next(1, 3000)),
                    _ => new Vector2(540, 960),
                };
                into.Add(new Step(StepKind.Resize, size));
                Hold(random, into, 1, 30);
                into.Add(new Step(StepKind.Resize, new Vector2(540, 960)));
                break;
            }
        }
    }

    /// <summary>A shape that does carry the climber along: an arc, a diagonal or a zig-zag, drawn at a steady pace.</summary>
    public static void GoodStroke(Random random, List<Step> into)
    {
        int n = random.Next(8, 20);
        int shape = random.Next(3);
        for (int i = 0; i <= n; i++)
        {
            float t = i / (float)n;
            var p = shape switch
            {
                0 => new Vector2(0.15f + 0.7f * t, 0.2f + 0.6f * MathF.Sin(MathF.PI * t)),
                1 => new Vector2(0.1f + 0.8f * t, 0.1f + 0.8f * t),
                _ => new Vector2(0.1f + 0.8f * t, i % 2 == 0 ? 0.2f : 0.8f),
            };
            into.Add(new Step(i == 0 ? StepKind.Down : StepKind.Move, p));
        }
        into.Add(new Step(StepKind.Up));
    }

    private static void Hold(Random random, List<Step> into, int min, int max)
    {
        int n = random.Next(min, max + 1);
        for (int i = 0; i < n; i++) into.Add(new Step(StepKind.Idle));
    }

    private static float Range(Random random, float min, float max) => min + (float)random.NextDouble() * (max - min);

    private static Vector2 InPanel(Random random) => new((float)random.NextDouble(), (float)random.NextDouble());

    /// <summary>A point within <paramref name="extent"/> panels of the panel's centre, inside or out.</summary>
    private static Vector2 Anywhere(Random random, float extent) =>
        new(0.5f + Range(random, -extent, extent), 0.5f + Range(random, -extent, extent));

    private static Vector2 OffPanel(Random random)
    {
        while (true)
        {
            var p = Anywhere(random, 2.5f);
            if (p.X < 0 || p.X > 1 || p.Y < 0 || p.Y > 1) return p;
        }
    }
}
