using System.Numerics;

namespace Spokes.Platform;

/// <summary>The camera the host draws the world through: perspective, looking along its +z.</summary>
public sealed class Camera : Component
{
    public float FieldOfView { get; set; } = 45f;
    public Color Background { get; set; } = new(0.6f, 0.8f, 0.95f);
    public float Near { get; set; } = 0.1f;
    public float Far { get; set; } = 1000f;

    /// <summary>Added to the camera's position when the view is drawn only (a shake): what follows the camera never sees it.</summary>
    public System.Numerics.Vector3 ViewOffset { get; set; }

    /// <summary>The drawn view's width is <see cref="FieldOfView"/> times this (a push in below 1), whoever sets the field of view.</summary>
    public float ViewZoom { get; set; } = 1f;
}
