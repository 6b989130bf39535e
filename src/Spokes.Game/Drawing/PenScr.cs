using System.Numerics;
using Spokes.Platform;

namespace Spokes.Game;

/// <summary>
/// Drawing without a mouse: the arrows or the gamepad's stick move a pen over the drawing panel,
/// and holding Submit (Space, Enter, the pad's A) draws with it. It works through the scene's
/// pointer, so the panel draws a pen stroke exactly as a mouse stroke. The pen is set at the end
/// of a frame for the next one: keys read in a frame draw from the next frame on.
/// </summary>
public sealed class PenScr : Behaviour
{
    public DrawArmScr _panel = null!;
    public FocusScr _focus = null!;

    /// <summary>The pen's mark in the panel, shown while the keys or the stick work it.</summary>
    public GameObject? _cursor;

    /// <summary>Panel widths a second at full stick or with an arrow held.</summary>
    public float _speed = 0.7f;

    /// <summary>Stick deflection below this is rest.</summary>
    public float _deadZone = 0.2f;

    private PenPointer? _pointer;
    private Vector2 _at = new(0.2f, 0.5f);
    private bool _drawing;
    private bool _shown;
    private Vector2 _tapAt;
    private int _tapFrames;

    /// <summary>Where the pen is, panel-normalised (0..1, y up).</summary>
    public Vector2 At => _at;

    public bool Drawing => _drawing;

    /// <summary>
    /// Taps <paramref name="screenPoint"/> as a finger would: down in the next frame, up in the one
    /// after. The keys press buttons this way, so a key's press is the mouse's click, frame for
    /// frame, and a replay records it as one.
    /// </summary>
    public void Tap(Vector2 screenPoint)
    {
        if (_drawing) return;
        _tapAt = screenPoint;
        _tapFrames = 2;
    }

    /// <summary>A tap asked for is still on its way.</summary>
    public bool Tapping => _tapFrames > 0;

    protected override void LateUpdate()
    {
        // The host may hand the scene its pointer after the scene is built: wrap whatever is there.
        if (!ReferenceEquals(Scene.Pointer, _pointer))
        {
            _pointer ??= new PenPointer(Scene.Pointer);
            _pointer.Inner = Scene.Pointer;
            Scene.Pointer = _pointer;
        }
        if (_tapFrames > 0)
        {
            _pointer.SetPen(_tapFrames == 2, _tapAt);
            _tapFrames--;
            return;
        }
        var keys = Scene.Keys;
        bool allowed = Alive(_focus) && _focus.PenHasKeys && !Scene.InputBlocked;
        if (_pointer.Inner.Pressed) _shown = false;

        var move = Vector2.Zero;
        if (allowed)
        {
            if (keys.IsDown(UiKey.Left)) move.X -= 1;
            if (keys.IsDown(UiKey.Right)) move.X += 1;
            if (keys.IsDown(UiKey.Up)) move.Y += 1;
            if (keys.IsDown(UiKey.Down)) move.Y -= 1;
            var stick = keys.Stick;
            if (stick.Length() > _deadZone) move += stick;
            if (move.Length() > 1f) move = Vector2.Normalize(move);
            if (move != Vector2.Zero || keys.Pressed(UiKey.Submit)) _shown = true;
        }
        float dt = Math.Min(Scene.Clock.UnscaledDeltaTime, 0.1f);
        // The panel is twice as wide as it is high: the same speed both ways on screen.
        _at += new Vector2(move.X, move.Y * 2f) * _speed * dt;
        _at = Vector2.Clamp(_at, Vector2.Zero, Vector2.One);

        bool down = allowed && (_drawing ? keys.IsDown(UiKey.Submit) : keys.Pressed(UiKey.Submit) && !_focus.TookSubmit);
        _drawing = down;
        _pointer.SetPen(down, GameSession.PanelPoint(_panel, _at));

        bool showCursor = allowed && _shown;
        if (_cursor is not null)
        {
            if (_cursor.ActiveSelf != showCursor) _cursor.SetActive(showCursor);
            if (showCursor)
            {
                var p = GameSession.PanelPoint(_panel, _at);
                _cursor.Transform.Position = new Vector3(p.X, p.Y, 0);
            }
        }
    }
}
