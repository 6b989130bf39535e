namespace Spokes.Game;

/// <summary>
/// The rival's difficulty by level: a few rows, each the tuning at one level number, read in
/// straight lines between rows and held at the first row before it and the last row after it.
/// </summary>
public sealed class RivalCurve
{
    private readonly (int Level, RivalTuning Tuning)[] _rows;

    /// <param name="rows">Level numbers (1 is the first level) in rising order, each with its tuning.</param>
    public RivalCurve(params (int Level, RivalTuning Tuning)[] rows)
    {
        ArgumentNullException.ThrowIfNull(rows);
        if (rows.Length == 0) throw new ArgumentException("A curve needs at least one row.", nameof(rows));
        for (int i = 0; i < rows.Length; i++)
        {
            if (!rows[i].Tuning.IsValid) throw new ArgumentException($"The row for level {rows[i].Level} is out of range: {rows[i].Tuning}.", nameof(rows));
            if (i > 0 && rows[i].Level <= rows[i - 1].Level) throw new ArgumentException("Rows must be in rising order of level.", nameof(rows));
        }
        _rows = (ValueTuple<int, RivalTuning>[])rows.Clone();
    }

    public IReadOnlyList<(int Level, RivalTuning Tuning)> Rows => _rows;

    /// <summary>The highest speed cap on any level: between rows the caps lie between the rows' own.</summary>
    public float TopSpeed
    {
        get
        {
            float top = 0;
            foreach (var (_, t) in _rows) top = MathF.Max(top, MathF.Max(t.MaxSpeedBehind, t.MaxSpeedAhead));
            return top;
        }
    }

    /// <summary>The tuning at <paramref name="levelNumber"/>.</summary>
    public RivalTuning At(int levelNumber)
    {
        if (levelNumber <= _rows[0].Level) return _rows[0].Tuning;
        for (int i = 1; i < _rows.Length; i++)
        {
            if (levelNumber > _rows[i].Level) continue;
            var (l0, a) = _rows[i - 1];
            var (l1, b) = _rows[i];
            float t = (float)(levelNumber - l0) / (l1 - l0);
            return new RivalTuning(
                Lerp(a.MaxSpeedBehind, b.MaxSpeedBehind, t),
                Lerp(a.MaxSpeedAhead, b.MaxSpeedAhead, t),
                // Outwards to whole seconds: both ends keep their bounds and the range never closes.
                (int)MathF.Floor(Lerp(a.ChangeMin, b.ChangeMin, t)),
                (int)MathF.Ceiling(Lerp(a.ChangeMax, b.ChangeMax, t)),
                Lerp(a.AngularVelocity, b.AngularVelocity, t));
        }
        return _rows[^1].Tuning;
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
