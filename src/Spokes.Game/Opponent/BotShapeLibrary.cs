using System.Numerics;

namespace Spokes.Game;

/// <summary>
/// The rival's ready-made arm shapes: 46 strokes in arm units, each starting at the arm's root
/// (0, 0), handed to the arm construction as they stand (no simplification, no scaling).
/// </summary>
public static class BotShapeLibrary
{
    /// <summary>Builds a fresh copy of the library; the rival builds it once and only reads it.</summary>
    public static List<List<Vector2>> Build() =>
    [
        // 0
        [new(0, 0), new(-0.02f, 0.25f), new(-0.11f, 0.52f), new(-0.32f, 0.61f), new(-0.64f, 0.61f), new(-0.81f, 0.44f), new(-0.92f, 0.12f), new(-0.97f, -0.23f), new(-0.9f, -0.4f), new(-1.54f, -0.4f)],
        // 1
        [new(0, 0), new(0.1f, -0.12f), new(0.34f, -0.27f), new(0.5f, -0.33f), new(0.72f, -0.33f), new(0.98f, -0.29f), new(1.22f, -0.16f), new(1.45f, 0.1f), new(1.51f, 0.28f), new(1.52f, 0.58f)],
        // 2
        [new(0, 0), new(0.03f, 0.09f), new(0.23f, 0.42f), new(0.46f, 0.59f), new(0.82f, 0.7f), new(1.1f, 0.64f), new(1.31f, 0.42f)],
        // 3
        [new(0, 0), new(0.17f, 0.2f), new(0.41f, 0.34f), new(0.64f, 0.25f), new(0.87f, -0.22f), new(1.02f, -0.49f), new(1.34f, -0.51f), new(1.63f, -0.21f)],
        // 4
        [new(0, 0), new(0.04f, 0.18f), new(0.18f, 0.48f), new(0.42f, 0.15f), new(0.73f, -0.28f), new(0.88f, -0.04f), new(1.03f, 0.4f), new(1.13f, 0.59f), new(1.42f, 0.23f), new(1.61f, -0.08f), new(1.77f, 0), new(1.88f, 0.31f)],
        // 5
        [new(0, 0), new(0.04f, 0.05f), new(0.35f, 0.31f), new(0.41f, 0.54f), new(0.39f, 0.79f), new(0.14f, 0.99f), new(-0.16f, 1.03f), new(-0.46f, 0.96f), new(-0.73f, 0.84f), new(-1f, 0.6f), new(-1.12f, 0.44f), new(-1.3f, 0.22f), new(-1.41f, -0.1f), new(-1.41f, -0.32f)],
        // 6
        [new(0, 0), new(-0.03f, 0.07f), new(-0.09f, 0.16f), new(-0.21f, 0.25f), new(-0.44f, 0.29f), new(-0.53f, 0.3f), new(-0.78f, 0.19f), new(-0.91f, 0), new(-0.98f, -0.23f), new(-0.95f, -0.38f), new(-0.83f, -0.55f)],
        // 7
        [new(0, 0), new(0.05f, -0.03f), new(0.25f, -0.13f), new(0.45f, -0.19f), new(0.72f, -0.2f), new(0.83f, -0.17f), new(1.07f, -0.03f), new(1.23f, 0.19f), new(1.29f, 0.35f), new(1.29f, 0.49f), new(1.23f, 0.68f), new(1.19f, 0.83f)],
        // 8
        [new(0, 0), new(0.05f, 0.28f), new(0.32f, 0.65f), new(0.63f, 0.91f), new(0.96f, 1.06f), new(1.46f, 1.15f), new(1.67f, 1.15f), new(1.73f, 1.1f), new(1.77f, 0.82f), new(1.66f, 0.53f), new(1.4f, 0.33f), new(1.06f, 0.15f), new(0.8f, 0.07f), new(0.28f, 0.01f), new(-0.07f, -0.1f)],
        // 9
        [new(0, 0), new(0.06f, 0.06f), new(0.27f, 0.14f), new(0.4f, 0.14f), new(0.54f, 0.14f), new(0.73f, 0.1f), new(0.98f, 0), new(1.07f, -0.08f), new(1.2f, -0.2f), new(1.28f, -0.36f), new(1.36f, -0.66f)],
        // 10
        [new(0, 0), new(0.22f, -0.14f), new(0.55f, -0.19f), new(0.88f, -0.08f), new(1.11f, 0.16f), new(1.2f, 0.45f), new(1.14f, 0.74f), new(0.95f, 0.94f), new(0.68f, 1.03f), new(0.41f, 0.98f), new(0.2f, 0.84f), new(0.07f, 0.66f), new(0.01f, 0.5f), new(-0.03f, 0.36f), new(-0.02f, 0.27f), new(0, 0.21f)],
        // 11
        [new(0, 0), new(0.21f, 0.09f), new(1.59f, 0.09f), new(1.78f, 0.17f), new(1.86f, 0.3f), new(1.9f, 0.31f)],
        // 12
        [new(0, 0), new(0.28f, 0.03f), new(1.57f, -0.19f)],
        // 13
        [new(0, 0), new(-0.05f, 0.04f), new(-0.28f, 0.26f), new(-0.41f, 0.36f), new(-0.57f, 0.41f), new(-0.79f, 0.37f), new(-0.98f, 0.26f), new(-1.18f, 0.04f), new(-1.23f, -0.17f), new(-1.17f, -0.4f), new(-1.04f, -0.63f)],
        // 14
        [new(0, 0), new(0.13f, 0.08f), new(0.51f, 0.26f), new(0.85f, 0.28f), new(1.27f, -0.03f), new(1.42f, -0.33f)],
        // 15
        [new(0, 0), new(0.04f, 0.16f), new(0.41f, 0.05f), new(0.72f, 0.07f), new(0.7f, 0.41f), new(0.8f, 0.63f), new(1.18f, 0.47f)],
        // 16
        [new(0, 0), new(0.02f, -0.05f), new(0.29f, -0.39f), new(0.59f, -0.64f), new(0.77f, -0.7f), new(1.02f, -0.81f), new(1.22f, -0.78f), new(1.48f, -0.67f), new(1.63f, -0.6f), new(1.79f, -0.34f), new(1.93f, -0.08f)],
        // 17
        [new(0, 0), new(0.02f, -0.07f), new(0.21f, -0.34f), new(0.2f, -0.46f), new(0.05f, -0.74f), new(-0.19f, -0.94f), new(-0.42f, -1.01f), new(-0.73f, -1f), new(-0.95f, -0.9f), new(-1.19f, -0.77f), new(-1.41f, -0.6f), new(-1.58f, -0.44f), new(-1.81f, -0.17f), new(-1.91f, 0.09f), new(-1.98f, 0.31f)],
        // 18
        [new(0, 0), new(0.04f, 0.04f), new(0.26f, 0.26f), new(0.2f, 0.55f), new(0.01f, 0.72f), new(-0.2f, 0.79f), new(-0.53f, 0.72f), new(-0.64f, 0.55f), new(-0.72f, 0.46f)],
        // 19
        [new(0, 0), new(0.1f, -0.05f), new(0.26f, -0.33f), new(0.45f, -0.49f), new(1.09f, -0.68f), new(1.69f, -0.73f), new(1.96f, -0.62f), new(2.06f, -0.54f), new(2.15f, -0.37f), new(2.16f, -0.23f), new(2.09f, -0.05f), new(1.8f, 0.11f), new(1.47f, 0.11f), new(1.34f, -0.05f), new(1.29f, -0.21f), new(1.3f, -0.35f), new(1.37f, -0.44f), new(1.71f, -0.47f), new(1.77f, -0.42f)],
        // 20
        [new(0, 0), new(0.04f, -0.03f), new(0.15f, -0.12f), new(0.32f, -0.26f), new(0.56f, -0.33f), new(0.72f, -0.34f), new(0.91f, -0.36f), new(1.19f, -0.3f), new(1.34f, -0.26f), new(1.53f, -0.15f), new(1.74f, 0.01f), new(1.87f, 0.14f), new(1.97f, 0.28f), new(2.07f, 0.39f), new(2.3f, 0.56f), new(2.41f, 0.66f)],
        // 21
        [new(0, 0), new(0.07f, -0.01f), new(0.31f, -0.11f), new(0.53f, -0.11f), new(0.63f, -0.09f), new(0.82f, -0.01f), new(0.92f, 0.08f), new(1.1f, 0.25f), new(1.17f, 0.36f), new(1.24f, 0.49f)],
        // 22
        [new(0, 0), new(0.09f, 0.16f), new(0.31f, 0.41f), new(0.56f, 0.08f), new(0.75f, -0.24f), new(0.89f, -0.46f), new(1.01f, -0.18f), new(1.13f, 0.08f), new(1.39f, 0.63f), new(1.56f, 0.37f), new(1.72f, 0.14f)],
        // 23
        [new(0, 0), new(0.1f, 0.21f), new(0.28f, 0.34f), new(0.41f, 0.21f), new(0.52f, -0.06f), new(0.67f, -0.36f), new(0.94f, -0.28f), new(1.23f, 0.25f), new(1.41f, 0.18f), new(1.61f, -0.27f), new(1.83f, -0.46f), new(2.05f, -0.12f)],
        // 24
        [new(0, 0), new(0.08f, 0.1f), new(0.23f, 0.34f), new(0.39f, 0.5f), new(0.81f, 0.77f), new(1.09f, 0.81f), new(1.3f, 0.76f), new(1.44f, 0.66f), new(1.55f, 0.61f)],
        // 25
        [new(0, 0), new(0.06f, -0.08f), new(0.29f, -0.23f), new(0.67f, -0.31f), new(0.85f, -0.31f), new(0.98f, -0.21f), new(1.07f, 0.1f), new(0.95f, 0.35f), new(0.88f, 0.42f)],
        // 26
        [new(0, 0), new(0.04f, -0.03f), new(0.1f, -0.14f), new(0.25f, -0.42f), new(0.44f, -0.65f), new(0.63f, -0.83f), new(0.79f, -0.93f), new(1f, -1.02f), new(1.26f, -1.07f), new(1.54f, -1.04f), new(1.72f, -0.94f), new(1.92f, -0.79f), new(2.06f, -0.58f), new(2.12f, -0.37f)],
        // 27
        [new(0, 0), new(0.05f, 0), new(0.32f, 0.03f), new(0.48f, 0.07f), new(0.67f, 0.13f), new(0.8f, 0.23f), new(0.94f, 0.31f), new(1.03f, 0.41f), new(1.17f, 0.56f), new(1.3f, 0.76f), new(1.38f, 0.97f)],
        // 28
        [new(0, 0), new(0.04f, 0.09f), new(0.08f, 0.31f), new(0.24f, 0.64f), new(0.39f, 0.83f), new(0.56f, 1.05f), new(0.78f, 1.19f), new(1.05f, 1.26f), new(1.16f, 1.22f), new(1.41f, 1.1f), new(1.65f, 0.9f), new(1.75f, 0.75f), new(1.87f, 0.48f), new(1.92f, 0.34f), new(1.95f, 0.14f), new(1.98f, -0.02f)],
        // 29
        [new(0, 0), new(0.05f, 0.18f), new(0.23f, 0.39f), new(0.44f, 0.05f), new(0.64f, -0.31f), new(0.72f, -0.27f), new(0.88f, 0.08f), new(0.97f, 0.36f), new(1.13f, 0.4f), new(1.35f, 0.05f), new(1.58f, -0.24f), new(1.71f, 0.12f), new(1.89f, 0.59f), new(2.05f, 0.42f), new(2.17f, 0.22f)],
        // 30
        [new(0, 0), new(0.07f, 0.07f), new(0.33f, 0.16f), new(0.45f, 0.16f), new(0.57f, 0.17f), new(0.84f, 0.04f), new(1f, -0.21f), new(1.06f, -0.44f), new(1.06f, -0.56f), new(0.94f, -0.81f)],
        // 31
        [new(0, 0), new(0.07f, 0.03f), new(0.22f, 0.16f), new(0.41f, 0.21f), new(0.68f, 0.18f), new(1.01f, 0.05f), new(1.2f, -0.15f), new(1.25f, -0.33f), new(1.27f, -0.56f)],
        // 32
        [new(0, 0), new(0.1f, -0.18f), new(0.45f, -0.59f), new(0.62f, -0.65f), new(0.83f, -0.32f), new(0.95f, 0.29f), new(1.05f, 0.76f), new(1.24f, 1.01f), new(1.5f, 0.86f), new(1.7f, 0.64f), new(1.85f, 0.38f)],
        // 33
        [new(0, 0), new(0.12f, 0.13f), new(0.35f, 0.36f), new(0.63f, 0.52f), new(0.91f, 0.51f), new(1.1f, 0.42f), new(1.34f, 0.18f), new(1.46f, 0.04f)],
        // 34
        [new(0, 0), new(0.06f, -0.03f), new(0.25f, -0.07f), new(0.46f, -0.06f), new(0.62f, 0), new(0.79f, 0.1f), new(0.91f, 0.15f), new(0.99f, 0.29f), new(1.07f, 0.36f)],
        // 35
        [new(0, 0), new(0.02f, 0.07f), new(0.25f, 0.4f), new(0.62f, 0.63f), new(1.04f, 0.61f), new(1.22f, 0.46f), new(1.43f, 0.17f), new(1.5f, -0.05f), new(1.46f, -0.39f), new(1.32f, -0.54f), new(1.16f, -0.64f)],
        // 36
        [new(0, 0), new(0.2f, 0.19f), new(0.4f, 0.43f), new(0.54f, 0.38f), new(0.7f, 0.09f), new(0.8f, -0.12f), new(1.01f, -0.53f), new(1.2f, -0.65f), new(1.41f, -0.42f), new(1.61f, -0.24f)],
        // 37
        [new(0, 0), new(0.12f, -0.03f), new(0.47f, -0.16f), new(0.74f, -0.19f), new(1.09f, 0.01f), new(1.23f, 0.12f)],
        // 38
        [new(0, 0), new(0.03f, 0.07f), new(0.14f, 0.32f), new(0.38f, 0.49f), new(0.68f, 0.52f), new(0.89f, 0.41f), new(1.13f, 0.18f)],
        // 39
        [new(0, 0), new(0.07f, 0), new(0.21f, -0.09f), new(0.67f, -0.03f), new(0.96f, 0.16f), new(1.02f, 0.52f)],
        // 40
        [new(0, 0), new(0.15f, -0.1f), new(0.51f, -0.23f), new(0.78f, -0.25f), new(0.98f, -0.19f), new(1.27f, -0.09f), new(1.43f, 0.07f), new(1.66f, 0.45f), new(1.74f, 0.81f)],
        // 41
        [new(0, 0), new(0.06f, 0.29f), new(0.25f, 0.68f), new(0.45f, 0.63f), new(0.63f, 0.26f), new(0.93f, -0.28f), new(1.15f, -0.52f), new(1.28f, -0.45f), new(1.45f, 0.07f), new(1.62f, 0.66f), new(1.76f, 0.9f), new(1.92f, 0.76f), new(2.22f, 0.27f)],
        // 42
        [new(0, 0), new(0.03f, 0.05f), new(0.21f, 0.27f), new(0.42f, 0.5f), new(0.7f, 0.69f), new(0.87f, 0.75f), new(1.14f, 0.81f), new(1.42f, 0.77f), new(1.56f, 0.73f), new(1.82f, 0.55f), new(1.95f, 0.37f), new(2.06f, 0.2f), new(2.14f, -0.01f), new(2.23f, -0.24f)],
        // 43
        [new(0, 0), new(0.03f, -0.06f), new(0.3f, -0.3f), new(0.55f, -0.32f), new(0.88f, -0.21f), new(0.92f, 0.14f)],
        // 44
        [new(0, 0), new(0.12f, 0.07f), new(0.45f, 0.08f), new(0.71f, 0.05f), new(0.84f, -0.03f), new(1.08f, -0.17f), new(1.22f, -0.3f), new(1.29f, -0.47f)],
        // 45
        [new(0, 0), new(0.06f, 0.4f), new(0.17f, 0.54f), new(0.3f, 0.58f), new(0.41f, 0.57f), new(0.51f, 0.5f), new(0.71f, 0.18f)],
    ];
}
