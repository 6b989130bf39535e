using System.Numerics;
using Spokes.Platform;

namespace Spokes.Game;

/// <summary>The arm drawing panel (being built: its three events so far).</summary>
public sealed class DrawArmScr : Behaviour
{
    public static event Action<bool>? OnChangeDrawState;
    public static event Action<List<Vector2>>? OnChangeArmPoints;
    public static event Action<bool>? OnPlayerFinished;

    internal static void RaiseForTests(List<Vector2> points)
    {
        OnChangeDrawState?.Invoke(false);
        OnChangeArmPoints?.Invoke(points);
        OnPlayerFinished?.Invoke(true);
    }
}
