using System.Numerics;

namespace Spokes.Game;

/// <summary>The rival's ready-made arm shapes, in arm units (being built: one shape so far).</summary>
public static class BotShapeLibrary
{
    public static List<List<Vector2>> Build() =>
    [
        [new(0, 0), new(0.28f, 0.03f), new(1.57f, -0.19f)],
    ];
}
