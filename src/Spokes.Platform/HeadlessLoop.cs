namespace Spokes.Platform;

/// <summary>
/// The frame loop on a virtual clock: the same scene, behaviours and physics as in the window,
/// with the pointer driven by code. Tests and the headless executable use it.
/// </summary>
public sealed class HeadlessLoop
{
    public HeadlessLoop(Scene scene, float frameSeconds = 1f / 60f)
    {
        Scene = scene;
        FrameSeconds = frameSeconds;
        if (scene.Pointer is ScriptedPointer sp) Pointer = sp;
        else scene.Pointer = Pointer = new ScriptedPointer();
    }

    public Scene Scene { get; }
    public ScriptedPointer Pointer { get; }
    public float FrameSeconds { get; set; }

    /// <summary>Called after each frame's late updates, where the window would draw.</summary>
    public Action? AfterFrame { get; set; }

    public void Frame()
    {
        Scene.RunFrame(FrameSeconds);
        AfterFrame?.Invoke();
        Scene.EndFrame();
        Pointer.NextFrame();
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Frame();
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds or <paramref name="maxFrames"/> ran; true if it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        ArgumentNullException.ThrowIfNull(condition);
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of scaled game time (at most <paramref name="maxFrames"/>).</summary>
    public void RunGameSeconds(float seconds, int maxFrames = 1_000_000)
    {
        double end = Scene.Clock.TimeExact + seconds;
        for (int i = 0; i < maxFrames && Scene.Clock.TimeExact < end; i++) Frame();
    }
}
