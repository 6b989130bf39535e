using Spokes.Platform;

namespace Spokes.Game;

/// <summary>Shows the finish particles only while the level is won, and wears the course's colours.</summary>
public sealed class FinishScr : Behaviour
{
    public GameObject?[] _particlesObjects = Array.Empty<GameObject?>();

    /// <summary>The run-out floor and the land past it: they take the course's ground colour.</summary>
    public ShapeRenderer?[] _groundRenderers = Array.Empty<ShapeRenderer?>();

    /// <summary>The podium and half the pennants: they take the course's second colour.</summary>
    public ShapeRenderer?[] _accentRenderers = Array.Empty<ShapeRenderer?>();

    /// <summary>Paints the finish area in the course's colours, so it belongs to the course; null keeps a colour as it is.</summary>
    public void Paint(Material? ground, Material? accent)
    {
        if (ground is not null)
            foreach (var r in _groundRenderers)
                if (Alive(r)) r!.Material = ground;
        if (accent is not null)
            foreach (var r in _accentRenderers)
                if (Alive(r)) r!.Material = accent;
    }

    protected override void OnEnable() => Main.OnChangeState += Main_OnChangeState;

    /// <summary>
    /// The event is static, so without this it would keep calling a disabled component.
    /// </summary>
    protected override void OnDisable() => Main.OnChangeState -= Main_OnChangeState;

    private void Main_OnChangeState(State state)
    {
        bool show = state == State.Finish;
        foreach (var particles in _particlesObjects)
            if (Alive(particles)) particles!.SetActive(show);
    }
}
