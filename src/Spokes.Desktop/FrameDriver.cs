using Spokes.Game;
using Spokes.Platform;

namespace Spokes.Desktop;

/// <summary>
/// One game frame of a scene, as both hosts run it: the input moves (the mouse is read, or a
/// script and its session move the finger), the scene runs a frame, and after the host has drawn
/// it the frame ends (destroys applied, the finger's edges cleared, script time moved on).
/// </summary>
internal sealed class FrameDriver
{
    private readonly GameSession? _session;
    private readonly ScriptDriver? _script;
    private readonly RaylibPointer? _mouse;
    private readonly ScriptedPointer? _idle;

    /// <summary>A scene played with the mouse (the window's own game).</summary>
    public FrameDriver(Scene scene, RaylibPointer mouse)
    {
        Scene = scene;
        _mouse = mouse;
        scene.Pointer = mouse;
    }

    /// <summary>A scene no one touches (the headless executable).</summary>
    public FrameDriver(Scene scene)
    {
        Scene = scene;
        scene.Pointer = _idle = new ScriptedPointer();
    }

    /// <summary>A session whose finger is moved by code, by <paramref name="script"/> when there is one.</summary>
    public FrameDriver(GameSession session, ScriptDriver? script)
    {
        Scene = session.Scene;
        FrameSeconds = session.Loop.FrameSeconds;
        _session = session;
        _script = script;
    }

    public Scene Scene { get; }

    /// <summary>The window's keyboard and pad, when the scene reads them: their presses end with the first game frame that saw them.</summary>
    public RaylibKeys? Keys { get; set; }

    /// <summary>The game time of a frame: a sixtieth of a second, whatever the display's rate.</summary>
    public float FrameSeconds { get; } = FramePacer.GameFrameSeconds;

    /// <summary>A script drives it: one game frame a display frame, never paced by real time.</summary>
    public bool Scripted => _script is not null;

    /// <summary>Moves the input and runs the scene's frame; false (and no frame run) once the script has ended.</summary>
    public bool Begin()
    {
        if (_script is not null && !_script.BeforeFrame()) return false;
        _session?.BeforeFrame();
        _mouse?.Poll();
        Scene.RunFrame(FrameSeconds);
        return true;
    }

    /// <summary>Ends the frame begun, once it has been drawn (or skipped).</summary>
    public void End()
    {
        Scene.EndFrame();
        _idle?.NextFrame();
        Keys?.NextFrame();
        _session?.AfterFrame();
        _script?.AfterFrame();
    }

    /// <summary>A whole frame with nothing drawn; false once the script has ended.</summary>
    public bool Frame()
    {
        if (!Begin()) return false;
        End();
        return true;
    }
}
