using System.Numerics;
using Spokes.Platform;

namespace Spokes.Game;

/// <summary>
/// Frames the result views around the result's texts and buttons: moves the points the win and
/// the loss views look at so that, in a wide window, the climbers stand in the room right of the
/// result column, and, on a win, the whole gate stands under the top bar and the climber over
/// the result (in a tall window, where the result stands under the climber). It works out from
/// the canvas and the camera where a point near the look point lands on screen; recomputed only
/// when the window, the interface size or the view change.
/// </summary>
public sealed class ResultFramingScr : Behaviour
{
    public Canvas _canvas = null!;
    public ScreenShapeScr _shape = null!;
    public Camera? _camera;
    public CameraJuiceScr? _juice;

    /// <summary>The win's look point (a child of the climber), where it stands from it when nothing is in the way, and the win camera's place from it.</summary>
    public Transform? _finishView;
    public Vector3 _finishBase;
    public Vector3 _finishOffset;

    /// <summary>The loss's look point (a child of the point where the rival crossed), and the loss camera's place from it.</summary>
    public Transform? _lostView;
    public Vector3 _lostOffset;

    /// <summary>
    /// The top of the gate and the rival's feet from the loss's look point, as its view sees them
    /// (the rival stands past the line, the gate behind the track).
    /// </summary>
    public Vector3 _lostGateTop = new(0f, 2.95f, 0f);
    public Vector3 _lostFeet = new(0f, -2.2f, 0f);

    /// <summary>World units from the climber's centre up to the top of the gate over it, and down to its feet.</summary>
    public float _gateAbove = 4.6f;
    public float _feetBelow = 0.7f;

    /// <summary>Canvas units kept clear at the top (the level bar, and in a tall window the gear under it).</summary>
    public float _topClearWide = 200f;
    public float _topClearTall = 380f;

    /// <summary>Canvas units from the foot to the top of the win's title in a tall window (the result stands under the climber).</summary>
    public float _resultTop = 960f;

    /// <summary>
    /// The win's texts and buttons: in a tall window where the gate and the climber would not fit
    /// between the bar and them (a large interface size), they shrink towards the foot to make room.
    /// The gate may then come up beside the gear (it stands left of the middle there), never under
    /// the bar: <see cref="_barClearTall"/> canvas units from the top.
    /// </summary>
    public FinishStackScr? _finishStack;
    public float _leastStack = 0.5f;
    public float _barClearTall = 230f;

    /// <summary>
    /// The loss's texts as the interface lays them out, in canvas units from the top: the title's
    /// middle and half its height, the time's middle and the top of its digits above it, each with the
    /// width it shrinks to fit in a narrow window (keeping <see cref="_fitMargin"/> from the edges).
    /// </summary>
    public float _lostTitleCentre = 440f;
    public float _lostTitleHalf = 85f;
    public float _lostTitleWidth = 880f;
    public float _lostTimeCentre = 630f;
    public float _lostTimeAbove = 88f;
    public float _lostTimeWidth = 1040f;
    public float _fitMargin = 24f;

    /// <summary>Canvas units from the top down to under the loss's time, and from the foot up to over the Retry button.</summary>
    public float _lostTimeClear = 700f;
    public float _lostButtonsClear = 520f;

    /// <summary>The depth of the gate's banner, as the loss's view sees it.</summary>
    public float _lostBanner = 0.8f;

    private Vector4 _last = new(-1f);

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        if (_camera is null) return;
        var units = _canvas.ScreenRect.Size / Math.Max(1e-4f, _canvas.ScaleFactor);
        var key = new Vector4(units.X, units.Y, _camera.FieldOfView, _shape.ColumnRight);
        if (key == _last || units.X <= 0f || units.Y <= 0f) return;
        _last = key;
        float aspect = units.X / units.Y;
        bool wide = _shape.Wide;
        // In a wide window the climbers stand in the middle of the room right of the column.
        float across = (_shape.ColumnRight / units.X + 1f) * 0.5f;

        if (_finishView is not null)
        {
            // The win pushes in and rises (the camera's juice): the climber is framed as it is seen then.
            var view = new View(_finishOffset, _juice?._pushRise ?? 0f, _camera.FieldOfView * (1f - (_juice?._pushShare ?? 0f)), aspect);
            var at = _finishBase;
            if (wide) at.X = Solve(x => view.Project(new Vector3(x, at.Y, at.Z), Vector3.Zero).X, across);
            float top = 1f - (wide ? _topClearWide : _topClearTall) / units.Y;
            var gate = new Vector3(0f, _gateAbove, 0f);
            if (view.Project(at, gate).Y > top) at.Y = Solve(y => view.Project(new Vector3(at.X, y, at.Z), gate).Y, top);
            // In a tall window the result stands under the climber: the climber stays over it.
            var feet = new Vector3(0f, -_feetBelow, 0f);
            float stack = 1f;
            if (!wide)
            {
                float span = view.Project(at, gate).Y - view.Project(at, feet).Y;
                stack = Math.Clamp((units.Y * (1f - span) - _barClearTall) / _resultTop, _leastStack, 1f);
            }
            if (_finishStack is not null) _finishStack.Scale = stack;
            float bottom = _resultTop * stack / units.Y;
            if (!wide && view.Project(at, feet).Y < bottom) at.Y = Solve(y => view.Project(new Vector3(at.X, y, at.Z), feet).Y, bottom);
            if (_finishView.LocalPosition != at) _finishView.LocalPosition = at;
        }
        if (_lostView is not null)
        {
            var view = new View(_lostOffset, 0f, _camera.FieldOfView, aspect);
            var at = Vector3.Zero;
            if (wide) at.X = Solve(x => view.Project(new Vector3(x, 0f, 0f), Vector3.Zero).X, across);
            else
            {
                float title = _lostTitleCentre + _lostTitleHalf * Fit(units.X, _lostTitleWidth) + 8f;
                float time = _lostTimeCentre - _lostTimeAbove * Fit(units.X, _lostTimeWidth);
                at = LostInTallWindow(view, 1f - _lostTimeClear / units.Y, 1f - time / units.Y, 1f - title / units.Y, _lostButtonsClear / units.Y);
            }
            if (_lostView.LocalPosition != at) _lostView.LocalPosition = at;
        }
    }

    /// <summary>
    /// The loss's look point in a tall window. The rival and the whole gate stand under the time
    /// and over the buttons (shares of the height from the foot) where they fit there as the view
    /// sees them; where not (a large interface), the gate's top stands just under the title, the
    /// time under its banner, and the view steps back (the camera and the point it looks at
    /// together) until the banner keeps over the time and the rival's feet over the buttons.
    /// </summary>
    private Vector3 LostInTallWindow(View view, float underTime, float timeLetters, float underTitle, float overButtons)
    {
        var gate = _lostGateTop;
        var feet = _lostFeet;
        float Span(Vector3 at) => view.Project(at, gate).Y - view.Project(at, feet).Y;
        Vector3 AtHeight(Vector3 from, Vector3 point, float share) => from + new Vector3(0f, Solve(y => view.Project(from + new Vector3(0f, y, 0f), point).Y, share), 0f);

        var at = Vector3.Zero;
        if (Span(at) <= underTime - overButtons)
        {
            if (view.Project(at, gate).Y > underTime) return AtHeight(at, gate, underTime);
            return view.Project(at, feet).Y < overButtons ? AtHeight(at, feet, overButtons) : at;
        }
        // The banner keeps over the time's letters, the feet over the buttons.
        var banner = gate - new Vector3(0f, _lostBanner, 0f);
        bool Fits(Vector3 at) => Span(at) <= underTitle - overButtons && view.Project(at, gate).Y - view.Project(at, banner).Y <= underTitle - timeLetters;
        if (!Fits(at))
        {
            var away = Vector3.Normalize(view.Offset);
            float near = 0f, far = 40f;
            for (int i = 0; i < 40; i++)
            {
                float mid = (near + far) * 0.5f;
                if (Fits(away * mid)) far = mid;
                else near = mid;
            }
            at = away * far;
        }
        return AtHeight(at, gate, underTitle);
    }

    /// <summary>The scale an element <paramref name="width"/> wide shrinks to in a canvas <paramref name="room"/> wide.</summary>
    private float Fit(float room, float width) => Math.Min(1f, (room - 2 * _fitMargin) / width);

    /// <summary>The look point's offset at which <paramref name="screen"/> (falling as the offset grows) gives <paramref name="target"/>.</summary>
    private static float Solve(Func<float, float> screen, float target)
    {
        float lo = -40f, hi = 40f;
        for (int i = 0; i < 40; i++)
        {
            float mid = (lo + hi) * 0.5f;
            if (screen(mid) > target) lo = mid;
            else hi = mid;
        }
        return (lo + hi) * 0.5f;
    }

    /// <summary>A camera at <see cref="Offset"/> from its look point (raised by <see cref="Rise"/> as drawn), looking at it.</summary>
    private readonly record struct View(Vector3 Offset, float Rise, float FieldOfView, float Aspect)
    {
        /// <summary>Where <paramref name="point"/> (from the climber) lands, in shares of the window from its lower-left corner, with the look point at <paramref name="look"/> (from the climber).</summary>
        public Vector2 Project(Vector3 look, Vector3 point)
        {
            var rel = point - look - Offset - new Vector3(0f, Rise, 0f);
            var forward = Vector3.Normalize(-Offset);
            var right = Vector3.Normalize(Vector3.Cross(forward, Vector3.UnitY));
            var up = Vector3.Cross(right, forward);
            float depth = Math.Max(1e-3f, Vector3.Dot(rel, forward));
            float t = MathF.Tan(FieldOfView * MathF.PI / 360f);
            return new Vector2(0.5f + Vector3.Dot(rel, right) / depth / (t * Aspect) * 0.5f, 0.5f + Vector3.Dot(rel, up) / depth / t * 0.5f);
        }
    }
}
