using System.Globalization;
using System.Text;
using Spokes.Game;
using Spokes.Platform;

namespace Spokes.Desktop;

/// <summary>
/// The command line of the executable. Every flag is one row of <see cref="Flags"/>: its name,
/// the name of its value (null for a switch), its line of the usage, and what it sets (returning
/// an error message, or null). Adding a flag is adding a row and, when it needs one, a property.
/// </summary>
internal sealed class HostOptions
{
    private sealed record Flag(string Name, string? Value, string Help, Func<HostOptions, string, string?> Apply, bool Hidden = false);

    private static readonly Flag[] Flags =
    [
        new("--help", null, "show this help and exit", (o, _) => Set(() => o.Help = true)),
        new("--version", null, "show the version and exit", (o, _) => Set(() => o.Version = true)),
        new("--headless", null, "run without a window, on a virtual clock at 60 frames per second", (o, _) => Set(() => o.Headless = true)),
        new("--frames", "N", "run N frames, then exit", (o, v) =>
            TryInt(v, 0, out int n) ? Set(() => o.Frames = n) : "--frames needs a whole number of frames (0 or more)"),
        new("--screenshot", "PATH", "save the last frame as a PNG (window only)", (o, v) =>
            PathProblem("--screenshot", v, PathKind.PngFile) ?? Set(() => o.ScreenshotPath = v)),
        new("--level", "N", "start at level N (1 is the first) for this run; saved progress only grows", (o, v) =>
            TryInt(v, 1, out int n) ? Set(() => o.LevelNumber = n) : "--level needs a level number (1 or more)"),
        new("--seed", "N", "seed the random source, so levels and the rival's choices repeat", (o, v) =>
            int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) ? Set(() => o.Seed = n) : "--seed needs a whole number"),
        new("--data-dir", "PATH", "keep the settings file (saved progress) in PATH", (o, v) =>
            PathProblem("--data-dir", v, PathKind.Directory) ?? Set(() => o.DataDir = v)),
        new("--script", "FILE", "play a race script ('-' for standard input) and print a JSON\nreport; headless with --headless, else in the window", (o, v) =>
            string.IsNullOrWhiteSpace(v) ? "--script needs a file path, or - for standard input" : Set(() => o.ScriptPath = v)),
        new("--replay", "last|FILE", "play a saved replay (last: the newest of the replays folder\nin the data directory) in the window, or headless with --headless", (o, v) =>
            string.IsNullOrWhiteSpace(v) ? "--replay needs 'last' or a replay file" : Set(() => o.ReplayPath = v)),
        new("--sound-out", "PATH", "with --headless --script: mix the run's sound as a player would\nhear it and write it to PATH (a .wav file)", (o, v) =>
            PathProblem("--sound-out", v, PathKind.WavFile) ?? Set(() => o.SoundOutPath = v)),
        new("--race", "FILE", "race a replay's ghost on its course (outside your progress);\nwith --script, the script races it", (o, v) =>
            string.IsNullOrWhiteSpace(v) ? "--race needs a replay file" : Set(() => o.RacePath = v)),
        new("--course", "CODE", "race the course of a code such as SPK-4F7Q-K2M, with its rival\n(outside your progress)", (o, v) =>
            CourseCode.Parse(v, out var why) is CourseCode code ? Set(() => o.Course = code) : $"--course: {why}"),
        new("--daily", null, "race today's course (the same for every player, from the date in UTC)", (o, _) => Set(() => o.Daily = true)),
        new("--shots", "DIR", "save a screenshot at every state change (window only)", (o, v) =>
            PathProblem("--shots", v, PathKind.Directory) ?? Set(() => o.ShotsDir = v)),
        new("--window", "full|WxH", "open full screen, or a window of W x H pixels, for this run\n(else as the window was left)", (o, v) => ParseWindow(o, v)),
        new("--msaa", "on|off", "4x anti-aliasing for this run (else as set in the settings;\nby default on with a GPU, off on a software renderer)", (o, v) =>
            v is "on" or "off" ? Set(() => o.Msaa = v == "on") : "--msaa needs on or off"),
        new("--verbose", null, "also print the game's information lines on standard error\n(warnings always go there, and to spokes.log in the data directory)", (o, _) => Set(() => o.Verbose = true)),
        new("--ads", "none|demo", "the advertising network: none (the default) never shows an\nadvert; demo shows the placeholder adverts", (o, v) =>
            AdUnitSettings.ParseNetwork(v) is AdNetwork network ? Set(() => o.Ads = network) : "--ads needs a network: none or demo"),
        new("--lang", "en|ru|uk|zh|ja", "the interface language for this run (else the one chosen in\nthe settings; at the first start the system's)", (o, v) =>
            Languages.IsKnown(v) ? Set(() => o.Language = v) : $"--lang needs a language the game speaks: {Languages.Codes}"),
        // For the language tests: every text the window drew, one a line, written as the game ends.
        new("--drawn-texts", "FILE", "", (o, v) => string.IsNullOrWhiteSpace(v) ? "--drawn-texts needs a file" : Set(() => o.DrawnTextsPath = v), Hidden: true),
        // For tools/make-fonts: every code point the game may draw.
        new("--drawn-codepoints", null, "", (o, _) => Set(() => o.DrawnCodepoints = true), Hidden: true),
        // For tools/make-icons: renders the icon files into the folder.
        new("--make-icons", "DIR", "", (o, v) =>
            PathProblem("--make-icons", v, PathKind.Directory) ?? Set(() => o.MakeIconsDir = v), Hidden: true),
        // For screenshots and window tests: the challenges menu open at a page from the start.
        new("--challenges", "PAGE", "", (o, v) =>
            Enum.TryParse<ChallengeMenu.Page>(v, ignoreCase: true, out var page) ? Set(() => o.ChallengesPage = page) : "--challenges needs main, replays, code or times", Hidden: true),
        // A copy started by the game (to race a challenge): it ends when its parent does.
        new(ChildGame.Flag, null, "", (o, _) => Set(() => o.ExitWithParent = true), Hidden: true),
        // The benchmark's cold-start probe: a line on standard output when the first frame is on screen.
        new("--report-first-frame", null, "", (o, _) => Set(() => o.ReportFirstFrame = true), Hidden: true),
    ];

    public static string Usage { get; } = BuildUsage();

    public bool Help { get; private set; }
    public bool Verbose { get; private set; }
    public bool Version { get; private set; }

    /// <summary>The advertising network asked for; null leaves it to the ads settings file.</summary>
    public AdNetwork? Ads { get; private set; }
    public bool? Msaa { get; private set; }

    /// <summary>--window full: this run opens full screen.</summary>
    public bool FullScreen { get; private set; }

    /// <summary>--window WxH: this run's window size.</summary>
    public (int Width, int Height)? WindowSize { get; private set; }

    /// <summary>The interface language of this run (--lang), or null for the stored one.</summary>
    public string? Language { get; private set; }

    public bool DrawnCodepoints { get; private set; }
    public string? DrawnTextsPath { get; private set; }
    public string? MakeIconsDir { get; private set; }
    public bool Headless { get; private set; }
    public int? Frames { get; private set; }
    public string? ScreenshotPath { get; private set; }
    /// <summary>The level number to start at, 1 for the first (--level).</summary>
    public int? LevelNumber { get; private set; }
    public int? Seed { get; private set; }
    public string? DataDir { get; private set; }
    public string? ScriptPath { get; private set; }

    /// <summary>The replay asked for: "last" or a file; <see cref="UseReplay"/> turns it into the script to play.</summary>
    public string? ReplayPath { get; private set; }

    /// <summary>Plays <paramref name="file"/> as the script of this run (a replay is a race script).</summary>
    public void UseReplay(string file) => ScriptPath = file;
    public string? ShotsDir { get; private set; }

    /// <summary>Where a headless script run writes its mixed sound, or null.</summary>
    public string? SoundOutPath { get; private set; }

    /// <summary>A replay whose ghost to race.</summary>
    public string? RacePath { get; private set; }

    /// <summary>A course code to race.</summary>
    public CourseCode? Course { get; private set; }

    public bool Daily { get; private set; }

    public ChallengeMenu.Page? ChallengesPage { get; private set; }

    /// <summary>The challenge this run races, once made from <see cref="RacePath"/>, <see cref="Course"/> or <see cref="Daily"/>.</summary>
    public Challenge? Challenge { get; private set; }

    public void UseChallenge(Challenge challenge) => Challenge = challenge;

    /// <summary>The command line asks for a challenge (a replay's ghost, a code, the daily course).</summary>
    public bool WantsChallenge => RacePath is not null || Course is not null || Daily;
    public bool ReportFirstFrame { get; private set; }

    /// <summary>Set in a copy the game started itself: it watches its standard input and ends when its parent has.</summary>
    public bool ExitWithParent { get; private set; }

    /// <summary>
    /// Parses the arguments and checks them together (output paths included, before anything
    /// runs); on a bad one returns null and says why in <paramref name="error"/>.
    /// </summary>
    public static HostOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        ArgumentNullException.ThrowIfNull(args);
        var o = new HostOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            var flag = Find(a == "-h" ? "--help" : a);
            if (flag is null) return Fail(out error, $"unknown option '{a}'");
            string value = "";
            if (flag.Value is not null)
            {
                // A missing value is missing: the next flag is never taken as this one's value.
                if (i + 1 >= args.Count || IsFlag(args[i + 1])) return Fail(out error, $"{flag.Name} needs a value: {flag.Name} {flag.Value}");
                value = args[++i];
            }
            if (flag.Apply(o, value) is string problem) return Fail(out error, problem);
        }
        if (o.Headless && o.ScreenshotPath is not null) return Fail(out error, "--screenshot needs the window; it cannot be used with --headless");
        int challenges = (o.RacePath is null ? 0 : 1) + (o.Course is null ? 0 : 1) + (o.Daily ? 1 : 0);
        if (challenges > 1) return Fail(out error, "--race, --course and --daily each choose the course: give one of them");
        if (challenges > 0 && (o.ReplayPath is not null || o.LevelNumber is not null))
            return Fail(out error, $"{(o.RacePath is not null ? "--race" : o.Course is not null ? "--course" : "--daily")} chooses the course, so it cannot go with {(o.ReplayPath is not null ? "--replay" : "--level")}");
        if (o.Headless && o.ShotsDir is not null) return Fail(out error, "--shots needs the window; it cannot be used with --headless");
        if (o.SoundOutPath is not null && !(o.Headless && o.ScriptPath is not null)) return Fail(out error, "--sound-out records a headless script run: use it with --headless and --script");
        return o;
    }

    private static Flag? Find(string name)
    {
        foreach (var flag in Flags)
            if (flag.Name == name) return flag;
        return null;
    }

    private static bool IsFlag(string word) => word.StartsWith("--", StringComparison.Ordinal) || word == "-h";

    private static string BuildUsage()
    {
        var text = new StringBuilder("Usage: Spokes [options]\n");
        foreach (var flag in Flags)
        {
            if (flag.Hidden) continue;
            var head = flag.Value is null ? flag.Name : $"{flag.Name} {flag.Value}";
            var lines = flag.Help.Split('\n');
            text.Append("  ").Append(head.PadRight(19)).Append(' ').Append(lines[0]).Append('\n');
            for (int i = 1; i < lines.Length; i++) text.Append(' ', 22).Append(lines[i]).Append('\n');
        }
        text.Append("Keys:\n");
        var english = new Texts { Table = GameTexts.Table };
        foreach (var line in SettingsTexts.KeyLines) text.Append("  ").Append(english.Get(line)).Append('\n');
        return text.ToString().TrimEnd('\n');
    }

    private enum PathKind { PngFile, WavFile, Directory }

    /// <summary>
    /// Why <paramref name="value"/> cannot be written as <paramref name="kind"/>, or null: checked
    /// when the flags are read, so a run does not end in a failed write.
    /// </summary>
    private static string? PathProblem(string flag, string value, PathKind kind)
    {
        if (string.IsNullOrWhiteSpace(value)) return $"{flag} needs a {(kind == PathKind.Directory ? "directory" : "file path")}";
        string full;
        try
        {
            full = Path.GetFullPath(value);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"{flag}: '{value}' is not a usable path ({e.Message})";
        }
        if (kind is PathKind.PngFile or PathKind.WavFile)
        {
            string extension = kind == PathKind.PngFile ? ".png" : ".wav";
            if (Directory.Exists(full)) return $"{flag}: {full} is a directory; give a file name ending in {extension}";
            if (!full.EndsWith(extension, StringComparison.OrdinalIgnoreCase)) return $"{flag}: {full} must end in {extension}";
            full = Path.GetDirectoryName(full) ?? full;
        }
        else if (File.Exists(full))
        {
            return $"{flag}: {full} is a file, not a directory";
        }
        // The nearest part of the path that exists must be a directory the rest can be made in.
        for (var dir = full; !string.IsNullOrEmpty(dir); dir = Path.GetDirectoryName(dir))
        {
            if (Directory.Exists(dir)) return null;
            if (File.Exists(dir)) return $"{flag}: {dir} is a file, so {full} cannot be made";
        }
        return null;
    }

    private static string? ParseWindow(HostOptions o, string v)
    {
        if (v == "full") return Set(() => o.FullScreen = true);
        var parts = v.Split('x');
        if (parts.Length == 2 && TryInt(parts[0], 320, out int w) && TryInt(parts[1], 320, out int h) && w <= 16384 && h <= 16384)
            return Set(() => o.WindowSize = (w, h));
        return "--window needs full or a size such as 1280x720 (320 to 16384 each way)";
    }

    private static bool TryInt(string? text, int min, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= min;

    private static string? Set(Action set)
    {
        set();
        return null;
    }

    private static HostOptions? Fail(out string? error, string message)
    {
        error = message;
        return null;
    }
}
