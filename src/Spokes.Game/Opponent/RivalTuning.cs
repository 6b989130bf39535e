namespace Spokes.Game;

/// <summary>
/// The numbers a level hands the rival: its speed caps behind and ahead of the player, the range
/// of its shape-change interval, and how fast it spins its shoulders. Its behaviour stays its own.
/// </summary>
/// <param name="MaxSpeedBehind">Speed cap while behind the player, world units per second.</param>
/// <param name="MaxSpeedAhead">Speed cap while level with the player or ahead, world units per second.</param>
/// <param name="ChangeMin">Shortest interval between shape changes, whole seconds (at least 5).</param>
/// <param name="ChangeMax">Upper bound of the interval, excluded (at most 15).</param>
/// <param name="AngularVelocity">The shoulders' angular velocity, degrees per second; negative turns towards the finish.</param>
public readonly record struct RivalTuning(float MaxSpeedBehind, float MaxSpeedAhead, int ChangeMin, int ChangeMax, float AngularVelocity)
{
    /// <summary>The shape-change intervals the rival's timer may draw: whole seconds from 5 to 14.</summary>
    public const int ShortestChange = 5;
    public const int ChangeBound = 15;

    /// <summary>True when every number lies where the rival's behaviour expects it.</summary>
    public bool IsValid =>
        MaxSpeedBehind > 0 && MaxSpeedAhead > 0 && float.IsFinite(MaxSpeedBehind) && float.IsFinite(MaxSpeedAhead)
        && ChangeMin >= ShortestChange && ChangeMax <= ChangeBound && ChangeMin < ChangeMax
        && AngularVelocity < 0 && float.IsFinite(AngularVelocity);

    public void ApplyTo(Multiplayer bot)
    {
        ArgumentNullException.ThrowIfNull(bot);
        bot.maxSpeedback = MaxSpeedBehind;
        bot.maxSpeedahead = MaxSpeedAhead;
        bot.timeforChangeMin = ChangeMin;
        bot.timeforChangeMax = ChangeMax;
        bot._angularVelocity = AngularVelocity;
    }
}
