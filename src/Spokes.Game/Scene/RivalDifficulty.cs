namespace Spokes.Game;

/// <summary>
/// How hard the rival races, by level. It first races at level 4, where it eases off to 5 units/s
/// whenever it leads, so a slow but working stroke can still beat it; up to level 20 its lead speed
/// and its spin grow, and it stays the same from then on. Behind the player it may always reach 12
/// units/s, more than its arms give, so it never holds back while it has ground to make up.
/// The numbers were measured with tools/Spokes.Balance (see the README).
/// </summary>
public static class RivalDifficulty
{
    public const int FirstLevel = LevelsManagerScr.LastFixedLevel + 2;
    public const int FlatFromLevel = 20;

    public static RivalCurve Curve() => new(
        (FirstLevel, new RivalTuning(MaxSpeedBehind: 12f, MaxSpeedAhead: 5f, ChangeMin: 5, ChangeMax: 15, AngularVelocity: -720f)),
        (14, new RivalTuning(MaxSpeedBehind: 12f, MaxSpeedAhead: 8f, ChangeMin: 5, ChangeMax: 15, AngularVelocity: -760f)),
        (FlatFromLevel, new RivalTuning(MaxSpeedBehind: 12f, MaxSpeedAhead: 9f, ChangeMin: 5, ChangeMax: 15, AngularVelocity: -800f)));
}
