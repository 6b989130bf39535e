namespace Spokes.Game;

/// <summary>
/// How hard the rival races, by level. It first races at level 4, where it eases off to 5.2 units/s
/// whenever it leads, so a slow but working stroke can still beat it; up to level 20 its lead
/// speed grows, and it stays the same from then on. Behind the player it may always reach 12
/// units/s, more than its arms give, so it never holds back while it has ground to make up.
/// It spins faster than the player's climber, since its ready-made shapes are rarely as good as
/// a well drawn line, and no faster than an arm tip can go without passing through the thinnest
/// solid of a course in one physics step; it keeps a shape 10 to 14 s, so it loses less time
/// regrowing arms. The numbers were measured with tools/Spokes.Balance (see the README).
/// </summary>
public static class RivalDifficulty
{
    public const int FirstLevel = LevelsManagerScr.LastFixedLevel + 2;
    public const int FlatFromLevel = 20;

    public static RivalCurve Curve() => new(
        (FirstLevel, new RivalTuning(MaxSpeedBehind: 12f, MaxSpeedAhead: 5.2f, ChangeMin: 10, ChangeMax: 15, AngularVelocity: -660f)),
        (14, new RivalTuning(MaxSpeedBehind: 12f, MaxSpeedAhead: 9.8f, ChangeMin: 10, ChangeMax: 15, AngularVelocity: -660f)),
        (FlatFromLevel, new RivalTuning(MaxSpeedBehind: 12f, MaxSpeedAhead: 11f, ChangeMin: 10, ChangeMax: 15, AngularVelocity: -660f)));
}
