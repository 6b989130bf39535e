using System.Numerics;
using Spokes.Game;
using Spokes.Platform;
using Xunit.Abstractions;

namespace Spokes.Game.Tests;

/// <summary>Arms jammed against the level.</summary>
public sealed class ClimberStuckTests(ITestOutputHelper output)
{
    [Fact]
    public void Arms_driven_into_a_wall_get_stuck_stop_growing_and_lose_tip_pieces_until_the_shoulders_turn()
    {
        using var f = new ClimberFixture(new Vector3(0, 0.55f, 0));
        f.Ground(new Vector2(-20, 0), new Vector2(20, 0));
        // A well just wider than the body, with a lid just over it: long arms cannot turn in it,
        // and the body cannot ride up the walls on them either.
        f.Block(new Vector2(-3, 0), new Vector2(-0.9f, 6), "Left Wall");
        f.Block(new Vector2(0.9f, 0), new Vector2(3, 6), "Right Wall");
        f.Block(new Vector2(-0.9f, 1.15f), new Vector2(0.9f, 6), "Lid");
        f.Main.State = State.Start;
        ClimberFixture.Draw(new Vector2(0, 0), new Vector2(0.001f, 0.5f));
        f.Main.State = State.Play;
        f.Steps(30);
        // A long straight arm, drawn in the race: it grows one piece per step.
        var stroke = new Vector2[40];
        for (int i = 0; i < stroke.Length; i++) stroke[i] = new Vector2(i / 39f * 0.8f, 0.02f * (i % 2));
        ClimberFixture.Draw(stroke);
        int full = 2 * (f.Climber.ArmPoints.Count - 1);
        int stuckAt = -1, activeWhenStuck = 0, freedAt = -1, lowest = int.MaxValue;
        for (int step = 0; step < 400; step++)
        {
            f.Steps(1);
            int active = f.ActivePerArm().Sum();
            lowest = Math.Min(lowest, active);
            if (stuckAt < 0 && f.Climber.IsRotationStuck)
            {
                stuckAt = step;
                activeWhenStuck = active;
            }
            if (stuckAt >= 0 && freedAt < 0 && !f.Climber.IsRotationStuck) freedAt = step;
            if (stuckAt >= 0 && freedAt < 0) Assert.True(active <= activeWhenStuck, "no piece may grow while stuck");
        }
        output.WriteLine($"full {full} per arm, stuck at step {stuckAt} with {activeWhenStuck} active, freed at {freedAt}, lowest {lowest}");
        Assert.True(stuckAt >= 0, "the shoulders never got stuck");
        Assert.True(activeWhenStuck < 2 * full, "the arms had finished growing before they jammed");
        Assert.True(freedAt > stuckAt, "the shoulders never turned again");
        Assert.True(lowest < activeWhenStuck, "no tip piece was lost");
        Assert.False(f.Climber.Motor.IsGrowing);
    }
}
