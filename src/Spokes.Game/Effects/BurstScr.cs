using System.Numerics;
using Spokes.Platform;

namespace Spokes.Game;

/// <summary>
/// A burst of little coloured dots flying out of an interface element as it appears (the
/// "New best!" mark): made with the scene, shown and moved each time, allocating nothing. Under
/// reduced motion the element just appears.
/// </summary>
public sealed class BurstScr : Behaviour
{
    public RectTransform[] _dots = Array.Empty<RectTransform>();

    /// <summary>The dots' images, beside <see cref="_dots"/>: each fades as it flies.</summary>
    public Image[] _images = Array.Empty<Image>();
    public float _time = 0.9f;
    public float _reach = 150f;

    private float _age;

    protected override void OnEnable()
    {
        _age = Scene.Settings.GetInt(CameraJuiceScr.ReducedMotionKey, 0) != 0 ? _time : 0f;
        Place();
    }

    protected override void Update()
    {
        if (_age >= _time) return;
        _age += Time.UnscaledDeltaTime;
        Place();
    }

    private void Place()
    {
        float t = Math.Clamp(_age / _time, 0f, 1f);
        // Fast out, easing to a stop, then gone.
        float r = _reach * (1f - (1f - t) * (1f - t));
        for (int i = 0; i < _dots.Length; i++)
        {
            var dot = _dots[i];
            bool on = t < 1f;
            if (dot.GameObject.ActiveSelf != on) dot.GameObject.SetActive(on);
            if (!on) continue;
            float a = i * MathF.Tau / _dots.Length + 0.3f;
            dot.AnchoredPosition = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r * 0.6f);
            if (i < _images.Length) _images[i].Color = _images[i].Color with { A = 1f - t * t };
        }
    }
}
