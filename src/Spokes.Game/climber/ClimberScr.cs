using System.Numerics;
using Spokes.Platform;

namespace Spokes.Game;

/// <summary>The player's climber (being built: only what the level builder needs so far).</summary>
public sealed class ClimberScr : Behaviour
{
    public static ClimberScr? instance { get; private set; }

    public static float playerXposition;

    public Vector3 StartPosition { get; set; }

    public void TranslateToStartPosition() => Transform.Position = StartPosition;

    protected override void Awake() => instance = this;
}
