using System.Globalization;
using Spokes.Game;
using Spokes.Platform;

namespace Spokes.Desktop;

/// <summary>The command line of the executable.</summary>
internal sealed class HostOptions
{
    public const string Usage = """
        Usage: Spokes [options]
          --help               show this help and exit
          --version            show the version and exit
          --headless           run without a window, on a virtual clock at 60 frames per second
          --frames N           run N frames, then exit
          --screenshot PATH    save the last frame as a PNG (window only)
          --level N            start at level N (1 is the first) for this run
          --seed N             seed the random source, so levels and the rival's choices repeat
          --data-dir PATH      keep the settings file (saved progress) in PATH
          --script FILE        play a race script ('-' for standard input) and print a JSON
                               report; headless with --headless, else in the window
          --shots DIR          save a screenshot at every state change (window only)
          --ads none|demo      the advertising network: none (the default) never shows an
                               advert; demo shows the placeholder adverts
        """;

    public bool Help { get; private set; }
    public bool Version { get; private set; }

    /// <summary>The advertising network asked for; null leaves it to the ads settings file.</summary>
    public AdNetwork? Ads { get; private set; }
    public bool Headless { get; private set; }
    public int? Frames { get; private set; }
    public string? ScreenshotPath { get; private set; }
    public int? Level { get; private set; }
    public int? Seed { get; private set; }
    public string? DataDir { get; private set; }
    public string? ScriptPath { get; private set; }
    public string? ShotsDir { get; private set; }

    /// <summary>Not in the usage: prints every code point the game may draw, for the font subset script.</summary>
    public bool DrawnCodepoints { get; private set; }

    /// <summary>Not in the usage: renders the icon files into this folder, for tools/make-icons.</summary>
    public string? MakeIconsDir { get; private set; }

    /// <summary>Not in the usage: the benchmark's cold-start probe, a line on standard output when the first frame is on screen.</summary>
    public bool ReportFirstFrame { get; private set; }

    /// <summary>Parses the arguments; on a bad one returns null and says why in <paramref name="error"/>.</summary>
    public static HostOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new HostOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? Value()
            {
                if (i + 1 < args.Count) return args[++i];
                return null;
            }
            switch (a)
            {
                case "--help" or "-h":
                    o.Help = true;
                    break;
                case "--version":
                    o.Version = true;
                    break;
                case "--ads":
                    var network = AdUnitSettings.ParseNetwork(Value());
                    if (network is null) return Fail(out error, "--ads needs a network: none or demo");
                    o.Ads = network;
                    break;
                case "--headless":
                    o.Headless = true;
                    break;
                case "--frames":
                    if (!TryInt(Value(), 0, out int frames)) return Fail(out error, "--frames needs a whole number of frames (0 or more)");
                    o.Frames = frames;
                    break;
                case "--screenshot":
                    o.ScreenshotPath = Value();
                    if (string.IsNullOrWhiteSpace(o.ScreenshotPath)) return Fail(out error, "--screenshot needs a file path");
                    break;
                case "--level":
                    if (!TryInt(Value(), 1, out int level)) return Fail(out error, "--level needs a level number (1 or more)");
                    o.Level = level;
                    break;
                case "--seed":
                    if (!int.TryParse(Value(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                        return Fail(out error, "--seed needs a whole number");
                    o.Seed = seed;
                    break;
                case "--data-dir":
                    o.DataDir = Value();
                    if (string.IsNullOrWhiteSpace(o.DataDir)) return Fail(out error, "--data-dir needs a directory");
                    break;
                case "--script":
                    o.ScriptPath = Value();
                    if (string.IsNullOrWhiteSpace(o.ScriptPath)) return Fail(out error, "--script needs a file path, or - for standard input");
                    break;
                case "--shots":
                    o.ShotsDir = Value();
                    if (string.IsNullOrWhiteSpace(o.ShotsDir)) return Fail(out error, "--shots needs a directory");
                    break;
                case "--drawn-codepoints":
                    o.DrawnCodepoints = true;
                    break;
                case "--make-icons":
                    o.MakeIconsDir = Value();
                    if (string.IsNullOrWhiteSpace(o.MakeIconsDir)) return Fail(out error, "--make-icons needs a directory");
                    break;
                case "--report-first-frame":
                    o.ReportFirstFrame = true;
                    break;
                default:
                    return Fail(out error, $"unknown option '{a}'");
            }
        }
        return o;
    }

    private static bool TryInt(string? text, int min, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= min;

    private static HostOptions? Fail(out string? error, string message)
    {
        error = message;
        return null;
    }
}
