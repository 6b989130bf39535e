using Spokes.Game;
using Spokes.Platform;

namespace Spokes.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        // Not in the usage: the picture test's fixed frame.
        if (args.Length is 2 or 3 && args[0] == PictureProbe.Flag) return PictureProbe.Run(args[1], msaa: args.Length == 3 && args[2] == "msaa");
        var options = HostOptions.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine($"Spokes: {error}");
            Console.Error.WriteLine(HostOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(HostOptions.Usage);
            return 0;
        }
        if (options.ScriptPath is not null && options.Headless) return ScriptRunner.Run(options, Console.Out, Console.Error);
        if (options.Headless) return HeadlessHost.Run(options);
        if (!WindowHost.DisplayAvailable())
        {
            Console.Error.WriteLine("Spokes: no display found. Run with --headless, or under a virtual display: xvfb-run -a dotnet run --project src/Spokes.Desktop");
            return 1;
        }
        return WindowHost.Run(options);
    }

    /// <summary>The scene both hosts run: settings from the data directory, options from the command line.</summary>
    internal static Scene CreateScene(HostOptions options) => CreateScene(options, out _);

    internal static Scene CreateScene(HostOptions options, out GameRefs refs)
    {
        var scene = new Scene
        {
            Settings = StoredSettings.Open(options.DataDir ?? StoredSettings.DefaultDirectory()),
        };
        refs = GameScene.Build(scene, new GameOptions { Level = options.Level - 1, Seed = options.Seed });
        return scene;
    }
}
