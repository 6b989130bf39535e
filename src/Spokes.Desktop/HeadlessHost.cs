using Spokes.Platform;

namespace Spokes.Desktop;

/// <summary>The game with no window: the window's frames on a virtual clock at 60 frames per second.</summary>
internal static class HeadlessHost
{
    public static int Run(HostOptions options)
    {
        using var scene = Program.CreateScene(options);
        var frames = new FrameDriver(scene);
        for (int i = options.Frames ?? 600; i > 0; i--) frames.Frame();
        bool saved = Program.SaveAtExit(scene.Settings);
        Console.WriteLine($"Ran {scene.Clock.FrameCount} frames, {scene.Clock.PhysicsStepCount} physics steps, {scene.Clock.Time:0.00} s of game time.");
        return saved ? 0 : 1;
    }
}
