using System.Numerics;

namespace Spokes.Platform;

/// <summary>How an interface animator reads its "Show" parameter.</summary>
public enum UiShowMode
{
    /// <summary>A bool: on fades and scales the element in, off fades and scales it out (and lets the pointer through).</summary>
    Bool,
    /// <summary>A trigger: the element stays shown; each trigger plays a pop-in.</summary>
    Trigger,
}

/// <summary>
/// An animation controller for interface elements, with bool and trigger parameters by id (ids
/// from <see cref="PropertyIds.AnimatorParameter"/>). Its show parameter (by default "Show")
/// drives the element: as a bool it fades and scales the element in and out, as a trigger it
/// plays a pop-in. It runs on real time, so slow motion does not slow the interface, and it
/// jumps straight to its target on its first frame. It drives the <see cref="CanvasGroup"/> on
/// its object (adding one if there is none) and the object's scale.
/// </summary>
public sealed class UiAnimator : Behaviour
{
    private readonly List<Parameter> _parameters = new();
    private CanvasGroup? _group;
    private Vector3 _baseScale = Vector3.One;
    private bool _placed;
    private float _visibility;
    private float _pop = 1f;

    private struct Parameter
    {
        public int Id;
        public bool Value;
        public bool Trigger;
    }

    public UiShowMode Mode { get; set; } = UiShowMode.Bool;

    /// <summary>The parameter that shows the element.</summary>
    public int ShowParameter { get; set; } = PropertyIds.AnimatorParameter("Show");

    public float FadeSeconds { get; set; } = 0.2f;

    /// <summary>The scale, as a fraction of the element's own, when it is fully hidden.</summary>
    public float HiddenScale { get; set; } = 0.85f;

    public float PopSeconds { get; set; } = 0.35f;

    /// <summary>The element's own scale, on which the animation's scale is applied (what a layout that shrinks the element sets).</summary>
    public Vector3 BaseScale
    {
        get => _baseScale;
        set => _baseScale = value;
    }

    /// <summary>From 0 (hidden) to 1 (shown), as of the last frame.</summary>
    public float Visibility => _visibility;

    /// <summary>Where the element is heading: shown or hidden.</summary>
    public bool Shown => Mode == UiShowMode.Trigger || GetBool(ShowParameter);

    public void SetBool(int id, bool value)
    {
        int i = Find(id, trigger: false);
        if (i < 0) _parameters.Add(new Parameter { Id = id, Value = value });
        else _parameters[i] = new Parameter { Id = id, Value = value };
        if (id == ShowParameter) ApplyPointerBlocking();
    }

    public void SetBool(string name, bool value) => SetBool(PropertyIds.AnimatorParameter(name), value);

    public bool GetBool(int id)
    {
        int i = Find(id, trigger: false);
        return i >= 0 && _parameters[i].Value;
    }

    public bool GetBool(string name) => GetBool(PropertyIds.AnimatorParameter(name));

    /// <summary>Sets a trigger; the show trigger plays a pop-in on the next frame.</summary>
    public void SetTrigger(int id)
    {
        int i = Find(id, trigger: true);
        if (i < 0) _parameters.Add(new Parameter { Id = id, Value = true, Trigger = true });
        else _parameters[i] = new Parameter { Id = id, Value = true, Trigger = true };
    }

    public void SetTrigger(string name) => SetTrigger(PropertyIds.AnimatorParameter(name));

    public void ResetTrigger(int id)
    {
        int i = Find(id, trigger: true);
        if (i >= 0) _parameters[i] = new Parameter { Id = id, Value = false, Trigger = true };
    }

    /// <summary>True while a trigger is set and not yet used.</summary>
    public bool IsTriggerSet(int id)
    {
        int i = Find(id, trigger: true);
        return i >= 0 && _parameters[i].Value;
    }

    protected internal override void Awake()
    {
        _group = GetComponent<CanvasGroup>();
        if (_group is null)
        {
            _group = new CanvasGroup();
            GameObject.AddComponent(_group);
        }
        _baseScale = Transform.LocalScale;
        ApplyPointerBlocking();
    }

    protected internal override void Update() => Advance(Time.UnscaledDeltaTime);

    /// <summary>One step of the animation over <paramref name="seconds"/> of real time.</summary>
    internal void Advance(float seconds)
    {
        float target = Shown ? 1f : 0f;
        if (!_placed)
        {
            _visibility = target;
            _placed = true;
        }
        else if (FadeSeconds <= 0f) _visibility = target;
        else
        {
            float step = seconds / FadeSeconds;
            _visibility = _visibility < target ? Math.Min(target, _visibility + step) : Math.Max(target, _visibility - step);
        }

        if (IsTriggerSet(ShowParameter))
        {
            ResetTrigger(ShowParameter);
            _pop = 0f;
        }
        else if (_pop < 1f) _pop = PopSeconds > 0f ? Math.Min(1f, _pop + seconds / PopSeconds) : 1f;

        float eased = _visibility * _visibility * (3f - 2f * _visibility);
        if (_group is not null) _group.Alpha = eased;
        float scale = HiddenScale + (1f - HiddenScale) * eased;
        scale *= PopScale(_pop);
        var s = _baseScale * scale;
        if (Transform.LocalScale != s) Transform.LocalScale = s;
    }

    /// <summary>A springy overshoot: from 0.6 up past 1 and back to exactly 1.</summary>
    private static float PopScale(float t)
    {
        if (t >= 1f) return 1f;
        float back = 1f - t;
        return 1f + (-0.4f * back * back + 0.25f * MathF.Sin(t * MathF.PI)) * 1f;
    }

    private void ApplyPointerBlocking()
    {
        if (_group is not null) _group.BlocksRaycasts = Shown;
    }

    private int Find(int id, bool trigger)
    {
        for (int i = 0; i < _parameters.Count; i++)
            if (_parameters[i].Id == id && _parameters[i].Trigger == trigger) return i;
        return -1;
    }
}
