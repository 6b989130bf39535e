using System.Numerics;
using Spokes.Platform;

namespace Spokes.Game;

/// <summary>
/// The height of the course's top surface along x, read once from the level's static colliders
/// each time a level is built, so a shadow can lie on the ground under a climber in the air. It
/// is a table of samples, queried in constant time and allocating nothing after the build.
/// </summary>
public sealed class GroundProfileScr : Behaviour
{
    public const float Step = 0.25f;

    public LevelsManagerScr? _levels;

    private readonly Action<State> _onChangeState;
    private readonly List<Collider2D> _colliders = new();
    private float[] _top = Array.Empty<float>();
    private float _fromX;

    public GroundProfileScr() => _onChangeState = Main_OnChangeState;

    protected override void Awake() => Main.OnChangeState += _onChangeState;

    protected override void OnDestroy() => Main.OnChangeState -= _onChangeState;

    private void Main_OnChangeState(State state)
    {
        // The level builder hears these first and has built the level by now.
        if (state is State.Menu or State.Retry) Read(_levels?.currentLevel);
    }

    /// <summary>The top of the ground at <paramref name="x"/>, or null where there is none.</summary>
    public float? TopAt(float x)
    {
        int i = (int)MathF.Round((x - _fromX) / Step);
        if (i < 0 || i >= _top.Length || float.IsNegativeInfinity(_top[i])) return null;
        return _top[i];
    }

    /// <summary>Samples every static collider under <paramref name="level"/>.</summary>
    public void Read(GameObject? level)
    {
        _top = Array.Empty<float>();
        if (level is null || level.IsDestroyed) return;
        _colliders.Clear();
        level.GetComponentsInChildren(_colliders);
        float min = float.MaxValue, max = float.MinValue;
        foreach (var c in _colliders)
        {
            if (c.AttachedBody is not null) continue;
            var p = c.Transform.Position;
            min = MathF.Min(min, p.X - 60f);
            max = MathF.Max(max, p.X + 60f);
        }
        if (min > max) return;
        _fromX = min;
        _top = new float[(int)((max - min) / Step) + 1];
        Array.Fill(_top, float.NegativeInfinity);
        foreach (var c in _colliders)
        {
            if (c.AttachedBody is not null) continue;
            var toWorld = c.Transform.LocalToWorld;
            switch (c)
            {
                case PolygonCollider2D polygon:
                    var points = polygon.Points;
                    for (int i = 0; i < points.Length; i++) Edge(Vector2.Transform(points[i] + c.Offset, toWorld), Vector2.Transform(points[(i + 1) % points.Length] + c.Offset, toWorld));
                    break;
                case BoxCollider2D box:
                {
                    var half = box.Size * 0.5f;
                    var a = Vector2.Transform(c.Offset + new Vector2(-half.X, half.Y), toWorld);
                    var b = Vector2.Transform(c.Offset + new Vector2(half.X, half.Y), toWorld);
                    Edge(a, b);
                    break;
                }
                case CircleCollider2D circle:
                {
                    var centre = Vector2.Transform(c.Offset, toWorld);
                    float r = circle.Radius * MathF.Abs(c.Transform.LossyScale.X);
                    for (float x = -r; x <= r; x += Step) Raise(centre.X + x, centre.Y + MathF.Sqrt(MathF.Max(0f, r * r - x * x)));
                    break;
                }
            }
        }
        _colliders.Clear();
    }

    // The higher end of every edge's span counts: a polygon's top edges are its highest points there.
    private void Edge(Vector2 a, Vector2 b)
    {
        if (a.X > b.X) (a, b) = (b, a);
        if (b.X - a.X < 1e-4f)
        {
            Raise(a.X, MathF.Max(a.Y, b.Y));
            return;
        }
        for (float x = a.X; x <= b.X; x += Step) Raise(x, a.Y + (b.Y - a.Y) * (x - a.X) / (b.X - a.X));
        Raise(b.X, b.Y);
    }

    private void Raise(float x, float y)
    {
        int i = (int)MathF.Round((x - _fromX) / Step);
        if (i >= 0 && i < _top.Length && y > _top[i]) _top[i] = y;
    }
}
