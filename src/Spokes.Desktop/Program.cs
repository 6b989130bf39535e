using Spokes.Game;
using Spokes.Platform;

namespace Spokes.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        // Not in the usage: the picture test's fixed frame.
        if (args.Length is 2 or 3 && args[0] == PictureProbe.Flag) return PictureProbe.Run(args[1], msaa: args.Length == 3 && args[2] == "msaa");
        if (args.Length == 5 && args[0] == PictureProbe.ResultFlag)
            return PictureProbe.RunResult(args[1], int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture), int.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture), won: args[4] == "win");
        if (args.Length is 3 or 4 && args[0] == PictureProbe.TextFlag) return PictureProbe.RunText(args[1], args[2], args.Length == 4 ? args[3] : null);
        var options = HostOptions.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine($"Spokes: {error}");
            Console.Error.WriteLine(HostOptions.Usage);
            return 2;
        }
        RunLog.Install(options.Verbose);
        if (options.Help)
        {
            Console.WriteLine(HostOptions.Usage);
            return 0;
        }
        if (options.Version)
        {
            Console.WriteLine($"Spokes {GameVersion.Text}");
            return 0;
        }
        if (options.DrawnCodepoints)
        {
            foreach (int cp in Fonts.DrawnText.Codepoints()) Console.WriteLine($"U+{cp:X4}");
            return 0;
        }
        // What the first scene needs that takes long to make is made beside opening the window;
        // the physics' step in use is logged when it is made.
        PhysicsWorld.PrepareInBackground();
        AudioBuilder.PrepareInBackground();
        ReportPhysicsStep();
        if (options.ReplayPath is string replay)
        {
            if (options.ScriptPath is not null)
            {
                Console.Error.WriteLine("Spokes: --replay and --script cannot go together: a replay is a script");
                return 2;
            }
            var file = replay == "last" ? NewestReplay(options.DataDir) : replay;
            if (file is null) return 2;
            options.UseReplay(file);
        }
        if (options.ExitWithParent) ChildGame.WatchParent();
        if (!PrepareChallenge(options, Console.Error)) return 2;
        if (options.ScriptPath is not null && options.Headless) return ScriptRunner.Run(options, Console.Out, Console.Error);
        if (options.Headless) return HeadlessHost.Run(options);
        // Before any window call: raylib crashes the process on a display it cannot open.
        if (DisplayProbe.Problem() is string problem)
        {
            Console.Error.WriteLine($"Spokes: {problem}. Run with --headless, or under a virtual display: xvfb-run -a dotnet run --project src/Spokes.Desktop");
            return 1;
        }
        if (options.MakeIconsDir is string iconsDir) return Icons.Make(iconsDir);
        return WindowHost.Run(options);
    }

    /// <summary>The newest replay of the data directory, or null (with a line saying so) when there is none.</summary>
    internal static string? NewestReplay(string? dataDir)
    {
        var dir = dataDir ?? StoredSettings.DefaultDirectory();
        string? error = null;
        var newest = dir is null ? null : ReplayStore.Newest(dir, out error);
        if (error is not null) Console.Error.WriteLine($"Spokes: the replays cannot be found: {error}");
        else if (newest is null) Console.Error.WriteLine($"Spokes: there is no replay yet{(dir is null ? "" : " in " + ReplayStore.Folder(dir))}: every race makes one when it ends");
        return newest;
    }

    /// <summary>Makes the challenge the command line asks for, once; false (with the reason written) when it cannot be raced.</summary>
    internal static bool PrepareChallenge(HostOptions options, TextWriter errors)
    {
        if (!options.WantsChallenge || options.Challenge is not null) return true;
        var challenge = MakeChallenge(options, out var why);
        if (challenge is null)
        {
            errors.WriteLine($"Spokes: {why}");
            return false;
        }
        options.UseChallenge(challenge);
        return true;
    }

    /// <summary>The challenge of the command line: a code's course, today's, or a replay's ghost on its course; null with the reason.</summary>
    internal static Challenge? MakeChallenge(HostOptions options, out string? error)
    {
        error = null;
        if (options.Course is CourseCode code) return Challenge.ForCode(code);
        if (options.Daily) return Challenge.Daily(DailyCourse.Today(DateTime.UtcNow));
        var path = options.RacePath!;
        var challenge = ReplayRace.Recover(path, ReachedLevel(options), out var why);
        if (challenge is null) error = $"the replay {path} cannot be raced: {why}.";
        return challenge;
    }

    /// <summary>
    /// The highest level index the player has reached, as saved in the data directory (nothing
    /// is written). A headless run with no --data-dir plays as a new player, as its settings do.
    /// </summary>
    internal static int ReachedLevel(HostOptions options)
    {
        var dir = options.DataDir ?? (options.Headless ? null : StoredSettings.DefaultDirectory());
        if (dir is null || !File.Exists(Path.Combine(dir, StoredSettings.FileName))) return 0;
        using var settings = StoredSettings.Open(dir);
        return settings.GetInt(LevelsManagerScr.LevelKey, 0);
    }

    /// <summary>The scene both hosts run: settings from the data directory, options from the command line.</summary>
    internal static Scene CreateScene(HostOptions options) => CreateScene(options, out _);

    internal static Scene CreateScene(HostOptions options, out GameRefs refs) => CreateScene(options, OpenSettings(options.DataDir), out refs);

    internal static Scene CreateScene(HostOptions options, StoredSettings settings, out GameRefs refs) => CreateScene(options, settings, options.Challenge, out refs);

    /// <summary>As the other, racing <paramref name="challenge"/> (none: the player's own game).</summary>
    internal static Scene CreateScene(HostOptions options, StoredSettings settings, Challenge? challenge, out GameRefs refs)
    {
        var scene = new Scene { Settings = settings };
        refs = GameScene.Build(scene, new GameOptions
        {
            LevelIndex = challenge is null ? options.LevelNumber - 1 : null, Seed = options.Seed, Ads = options.Ads, Language = Language(options, settings),
            Challenge = challenge, Times = TimesTable.Beside(settings),
        });
        return scene;
    }

    /// <summary>Which step of Aether's the physics runs, in the run log (a warning when it had to fall back to Aether's own).</summary>
    private static void ReportPhysicsStep()
    {
        PhysicsWorld.WhenAetherStepChosen((step, untimed) =>
        {
            if (untimed) Log.Info($"Physics: {step}.");
            else Log.Warning($"Physics: {step}.");
        });
    }

    /// <summary>
    /// The language of this run: --lang, else the stored one; the first start stores the system's
    /// (English when the game does not speak it), so a later change of the system's locale does
    /// not change the game's.
    /// </summary>
    internal static string Language(HostOptions options, StoredSettings settings)
    {
        var stored = Languages.Stored(settings);
        if (stored is null)
        {
            stored = SystemLocale.Language();
            if (!settings.IsReadOnly) settings.SetString(Languages.SettingsKey, stored);
        }
        return options.Language ?? stored;
    }

    /// <summary>
    /// The saved progress of <paramref name="dataDir"/> (else where the OS keeps a game's saves),
    /// held as this copy's own: a second copy on the same directory plays without saving.
    /// </summary>
    internal static StoredSettings OpenSettings(string? dataDir)
    {
        var dir = dataDir ?? StoredSettings.DefaultDirectory();
        if (dir is null)
        {
            Log.Warning("There is no usable home directory (HOME is unset or not an absolute path), so progress is not saved this run; --data-dir PATH saves it in PATH.");
            return StoredSettings.InMemory();
        }
        // The system's account record stood in for a missing HOME: say where that put the saves.
        if (dataDir is null && !OperatingSystem.IsWindows() && !Path.IsPathRooted(Environment.GetEnvironmentVariable("HOME") ?? ""))
            Log.Warning($"HOME is not set; progress is saved in {dir}.");
        var settings = StoredSettings.OpenAsOnlyWriter(dir);
        RunLog.AttachFile(settings);
        return settings;
    }

    /// <summary>Saves what changed before the game ends; false, with one line saying so, when progress is left unsaved.</summary>
    internal static bool SaveAtExit(StoredSettings settings)
    {
        if (settings.Save() || settings.IsReadOnly) return true;
        Console.Error.WriteLine($"Spokes: progress could not be saved to {settings.FilePath}.");
        return false;
    }
}
