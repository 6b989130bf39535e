using System.Collections;
using System.Numerics;
using Spokes.Platform;

namespace Spokes.Game;

/// <summary>Bobs its object 0.1 units up and down around where it started, with a period of 3 s of game time.</summary>
public sealed class LevitationScr : Behaviour
{
    protected override void Start() => StartRoutine(Co_Levitate());

    private IEnumerator Co_Levitate()
    {
        var p0 = Transform.Position;
        const float twoPi = 6.2831855f;
        while (true)
        {
            float t = Time.Time;
            Transform.Position = p0 + Vector3.UnitY * (0.1f * MathF.Sin(twoPi * t / 3f));
            yield return null;
        }
    }
}
