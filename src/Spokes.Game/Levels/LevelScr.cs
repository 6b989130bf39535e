using System.Numerics;
using Spokes.Platform;

namespace Spokes.Game;

/// <summary>Marks the start, the finish and the fall depth of a hand-made level on its root object.</summary>
public sealed class LevelScr : Behaviour
{
    public GameObject? _startPoint;
    public GameObject? _finishPoint;
    public GameObject? _fallDownPoint;

    public Vector3 StartPos => _startPoint!.Transform.Position;
    public Vector3 FinishPos => _finishPoint!.Transform.Position;
    public float FallDownPosY => _fallDownPoint!.Transform.Position.Y;

    public void Activate(ClimberScr climber)
    {
        ArgumentNullException.ThrowIfNull(climber);
        GameObject.SetActive(true);
        climber.StartPosition = StartPos;
        climber.TranslateToStartPosition();
    }

    public void Deactivate() => GameObject.SetActive(false);
}
