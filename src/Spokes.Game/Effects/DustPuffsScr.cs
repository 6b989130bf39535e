using System.Numerics;
using Spokes.Platform;

namespace Spokes.Game;

/// <summary>
/// Dust where arm tips strike the ground and chips where an arm wears a piece away, for both
/// climbers: a fixed pool of puffs made with the scene (each with its own see-through material,
/// as each fades on its own), reused oldest first, so a race allocates nothing for them. A few
/// puffs a second at most: a long stroke striking every step raises a haze, not a storm.
/// </summary>
public sealed class DustPuffsScr : Behaviour
{
    public const int PoolSize = 20;

    public ClimberSoundsScr?[] _sources = Array.Empty<ClimberSoundsScr?>();
    public GameObject[] _puffs = Array.Empty<GameObject>();
    public Material[] _materials = Array.Empty<Material>();

    /// <summary>The shortest wait between two puffs of one climber, in game seconds.</summary>
    public float _gap = 0.18f;
    public float _life = 0.6f;
    public Color _dust = new(0.93f, 0.89f, 0.8f, 0.55f);
    public Color _chip = new(0.35f, 0.3f, 0.28f, 0.9f);

    private readonly float[] _age = new float[PoolSize];
    private readonly Vector3[] _velocity = new Vector3[PoolSize];
    private readonly float[] _grow = new float[PoolSize];
    private readonly float[] _lastPuff = new float[2];
    private readonly Action<Vector2, float>[] _onStrike = new Action<Vector2, float>[2];
    private readonly Action<Vector2>[] _onWorn = new Action<Vector2>[2];
    private int _next;

    public DustPuffsScr()
    {
        for (int i = 0; i < 2; i++)
        {
            int source = i;
            _onStrike[i] = (at, hard) => Strike(source, at, hard);
            _onWorn[i] = at => Chip(at);
        }
    }

    protected override void OnEnable()
    {
        for (int i = 0; i < _sources.Length && i < 2; i++)
        {
            if (_sources[i] is not ClimberSoundsScr s) continue;
            s.OnStrike += _onStrike[i];
            s.OnPieceWorn += _onWorn[i];
        }
    }

    protected override void OnDisable()
    {
        for (int i = 0; i < _sources.Length && i < 2; i++)
        {
            if (_sources[i] is not ClimberSoundsScr s) continue;
            s.OnStrike -= _onStrike[i];
            s.OnPieceWorn -= _onWorn[i];
        }
    }

    /// <summary>Puffs in use now (for tests).</summary>
    public int Showing
    {
        get
        {
            int n = 0;
            foreach (var p in _puffs) if (p.ActiveSelf) n++;
            return n;
        }
    }

    private void Strike(int source, Vector2 at, float hard)
    {
        float now = (float)Time.Time;
        if (now - _lastPuff[source] < _gap) return;
        _lastPuff[source] = now;
        // Two little clouds rolling apart, bigger for a harder blow.
        float size = 0.35f + 0.45f * hard;
        Spawn(at, new Vector3(-0.6f, 0.5f, 0.2f), size, _dust);
        Spawn(at, new Vector3(0.6f, 0.45f, -0.1f), size * 0.8f, _dust);
    }

    private void Chip(Vector2 at)
    {
        for (int i = 0; i < 3; i++)
            Spawn(at, new Vector3(-1.5f + 1.5f * i, 2.5f + 0.5f * i, 0.3f), 0.14f, _chip);
    }

    private void Spawn(Vector2 at, Vector3 velocity, float size, Color color)
    {
        if (_puffs.Length == 0) return;
        int i = _next;
        _next = (_next + 1) % _puffs.Length;
        var puff = _puffs[i];
        _age[i] = 0f;
        _velocity[i] = velocity;
        _grow[i] = color.A < 0.8f ? size : 0f;
        _materials[i].Color = color;
        puff.Transform.Position = new Vector3(at.X, at.Y + 0.1f, 0.4f);
        puff.Transform.LocalScale = new Vector3(size);
        if (!puff.ActiveSelf) puff.SetActive(true);
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        for (int i = 0; i < _puffs.Length; i++)
        {
            var puff = _puffs[i];
            if (!puff.ActiveSelf) continue;
            _age[i] += dt;
            float t = _age[i] / _life;
            if (t >= 1f)
            {
                puff.SetActive(false);
                continue;
            }
            bool dust = _grow[i] > 0f;
            // Dust drifts up and spreads; a chip flies and falls.
            if (!dust) _velocity[i].Y -= 12f * dt;
            puff.Transform.Position += _velocity[i] * dt;
            if (dust) puff.Transform.LocalScale = new Vector3(_grow[i] * (1f + 1.2f * t));
            var c = _materials[i].Color;
            float alpha = (dust ? _dust.A : _chip.A) * (1f - t);
            _materials[i].Color = c with { A = alpha };
        }
    }
}
