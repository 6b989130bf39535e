using System.Collections;
using System.Numerics;
using Spokes.Platform;

namespace Spokes.Game;

/// <summary>
/// The arm drawing panel. While the finger is down it samples the pointer once per frame into
/// panel-normalised points (0..1 across, 0..1 up, clamped to the panel), shows the stroke as a
/// line with a marker at each end, and when the finger lifts (or the stroke reaches
/// <see cref="_maxPoints"/>) publishes the shape, scaled so the panel's diagonal measures 1 and
/// starting at (0, 0): <see cref="OnChangeDrawState"/> false, <see cref="OnChangeArmPoints"/>,
/// then <see cref="OnPlayerFinished"/>. The game state decides whether a press starts a stroke;
/// every release finishes one, so a release with no stroke running sends the last shape again.
/// </summary>
public sealed class DrawArmScr : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>Horizontal factor of the normalisation: the panel's width over its height keeps circles round.</summary>
    public float _ratio;

    /// <summary>A stroke ends by itself as soon as it holds this many points.</summary>
    public int _maxPoints;

    /// <summary>Minimum spacing between consecutive kept points, in panel-normalised units.</summary>
    public float _minBoneLength = 0.05f;

    public Canvas? _canvas;
    public RectTransform _rectTransform = null!;
    public UiPolyline? _lineRenderer;
    public GameObject? _pointBegin;
    public GameObject? _pointEnd;
    public UiAnimator? _animator;

    [RuntimeOnly]
    private Routine? _drawRoutine;

    [RuntimeOnly]
    private List<Vector2> _drawPoints = new();

    private Action? _pointerDownAction;
    private Action? _pointerUpAction;

    // Cached so a state change allocates nothing.
    private readonly Action _startDraw;
    private readonly Action _finishDraw;
    private readonly Action<State> _onChangeState;
    private Vector2[] _lineBuffer = Array.Empty<Vector2>();

    public DrawArmScr()
    {
        _startDraw = StartDraw;
        _finishDraw = FinishDraw;
        _onChangeState = Main_OnChangeState;
    }

    /// <summary>True when a stroke starts (after its first point), false when one is finished (before its shape is sent).</summary>
    public static event Action<bool>? OnChangeDrawState
    {
        add => s_onChangeDrawState.Value += value;
        remove => s_onChangeDrawState.Value -= value;
    }

    private static readonly SceneLocal<Action<bool>?> s_onChangeDrawState = new();

    /// <summary>The normalised shape of each finished stroke; every subscriber gets the same new list.</summary>
    public static event Action<List<Vector2>>? OnChangeArmPoints
    {
        add => s_onChangeArmPoints.Value += value;
        remove => s_onChangeArmPoints.Value -= value;
    }

    private static readonly SceneLocal<Action<List<Vector2>>?> s_onChangeArmPoints = new();

    /// <summary>Always true, after each finished stroke.</summary>
    public static event Action<bool>? OnPlayerFinished
    {
        add => s_onPlayerFinished.Value += value;
        remove => s_onPlayerFinished.Value -= value;
    }

    private static readonly SceneLocal<Action<bool>?> s_onPlayerFinished = new();

    /// <summary>The kept points of the current or last stroke, panel-normalised.</summary>
    public IReadOnlyList<Vector2> DrawPoints => _drawPoints;

    /// <summary>True while a stroke is being sampled.</summary>
    public bool IsDrawing => _drawRoutine is { IsDone: false };

    /// <summary>Raises the three events as a finished stroke does, with <paramref name="points"/> as the shape.</summary>
    internal static void RaiseForTests(List<Vector2> points)
    {
        s_onChangeDrawState.Value?.Invoke(false);
        s_onChangeArmPoints.Value?.Invoke(points);
        s_onPlayerFinished.Value?.Invoke(true);
    }

    protected override void Awake() => Main.OnChangeState += _onChangeState;

    protected override void OnDestroy() => Main.OnChangeState -= _onChangeState;

    protected override void Start() => DropArms();

    void IPointerDownHandler.OnPointerDown(PointerEventData eventData) => _pointerDownAction?.Invoke();

    void IPointerUpHandler.OnPointerUp(PointerEventData eventData) => _pointerUpAction?.Invoke();

    private void Main_OnChangeState(State state)
    {
        bool drawing = state is not (State.Menu or State.Lost or State.Finish or State.NextLevel);
        _pointerDownAction = drawing ? _startDraw : null;
        _pointerUpAction = _finishDraw;
        _animator?.SetBool(Constants.ANIMATOR_Show, drawing);
    }

    private void StartDraw()
    {
        _lineRenderer?.GameObject.SetActive(true);
        _pointBegin?.SetActive(false);
        _pointEnd?.SetActive(false);
        _drawPoints.Clear();
        BehaviourRoutines.StartRoutine(this, ref _drawRoutine, Co_Draw());
        s_onChangeDrawState.Value?.Invoke(true);
    }

    private IEnumerator Co_Draw()
    {
        float minBoneLengthScr = _minBoneLength * _minBoneLength;
        _pointBegin?.SetActive(true);
        _pointEnd?.SetActive(true);
        while (true)
        {
            var screen = Scene.Pointer.Position;
            _canvas?.UpdateLayout();
            // A point the rectangle cannot take (a zero scale) reads as its pivot.
            RectTransformUtility.ScreenPointToLocalPointInRectangle(_rectTransform, screen, out var local);
            var rect = _rectTransform.Rect;
            var n = Normalise(local, rect);

            if (_drawPoints.Count == 0)
            {
                var world = new Vector3(screen.X, screen.Y, 0);
                if (_pointBegin is not null) _pointBegin.Transform.Position = world;
                if (_pointEnd is not null) _pointEnd.Transform.Position = world;
                _drawPoints.Add(n);
            }
            else if (Vector2.DistanceSquared(_drawPoints[^1], n) > minBoneLengthScr)
            {
                _drawPoints.Add(n);
                if (_pointEnd is not null) _pointEnd.Transform.LocalPosition = new Vector3(local.X, local.Y, 0);
            }

            ShowLine(rect);

            if (_drawPoints.Count >= _maxPoints)
            {
                FinishDraw();
                // Finished from inside its own first step the slot does not hold it yet: end here either way.
                yield break;
            }
            yield return WaitForNextFrame.Instance;
        }
    }

    private void FinishDraw()
    {
        _lineRenderer?.GameObject.SetActive(false);
        _pointBegin?.SetActive(false);
        _pointEnd?.SetActive(false);
        BehaviourRoutines.StopRoutine(this, ref _drawRoutine);
        if (_drawPoints.Count == 0) return;

        var centre = _drawPoints[0];
        var s = Vector2.Normalize(new Vector2(_ratio, 1f));
        s_onChangeDrawState.Value?.Invoke(false);
        var armPoints = s_onChangeArmPoints.Value;
        if (armPoints is not null)
        {
            var shape = new List<Vector2>(_drawPoints.Count);
            foreach (var p in _drawPoints) shape.Add((p - centre) * s);
            armPoints(shape);
        }
        s_onPlayerFinished.Value?.Invoke(true);
    }

    /// <summary>Clears the line and hides both markers (the line's object stays as it is).</summary>
    private void DropArms()
    {
        _lineRenderer?.SetPoints(ReadOnlySpan<Vector2>.Empty);
        _pointBegin?.SetActive(false);
        _pointEnd?.SetActive(false);
    }

    /// <summary>Panel-normalised coordinates of a local point: 0..1 from the left and bottom edges, clamped.</summary>
    internal static Vector2 Normalise(Vector2 local, Rect rect) => new(
        rect.Width == 0 ? 0f : Math.Clamp((local.X - rect.Left) / rect.Width, 0f, 1f),
        rect.Height == 0 ? 0f : Math.Clamp((local.Y - rect.Bottom) / rect.Height, 0f, 1f));

    /// <summary>The kept points back in the panel's local coordinates, for the line.</summary>
    private void ShowLine(Rect rect)
    {
        if (_lineRenderer is null) return;
        int count = _drawPoints.Count;
        if (_lineBuffer.Length < count) _lineBuffer = new Vector2[Math.Max(count, Math.Max(_maxPoints, 16))];
        for (int i = 0; i < count; i++)
        {
            var n = Vector2.Clamp(_drawPoints[i], Vector2.Zero, Vector2.One);
            _lineBuffer[i] = new Vector2(rect.Left + n.X * rect.Width, rect.Bottom + n.Y * rect.Height);
        }
        _lineRenderer.SetPoints(_lineBuffer.AsSpan(0, count));
    }
}
