using System.Globalization;

namespace Spokes.Soak;

/// <summary>The soak runner's command line: many seeded races headless, a summary, exit 0 when nothing was found.</summary>
internal static class Program
{
    private const string Usage = """
        Usage: dotnet run -c Release --project tools/Spokes.Soak -- [options]
          --races N            races to play (default 1000)
          --seed N             seed of the whole soak (default 1); the same seed plays the same races
          --race-seconds S     game time after which a race without an outcome is checked for a
                               player who can still draw (default 60)
          --races-per-scene N  races in one scene before a fresh one is built (default 10)
          --levels A-B         the levels the scenes start at, zero-based (default 0-12)
          --session K          replay only scene K of the schedule (as named in a fault)
          --trace              with --session: print every state change and gesture
          --quiet              no progress lines, only the summary
        Exit code 0 when every race passed its checks, 1 when a fault was found, 2 for bad options.
        """;

    private static int Main(string[] args)
    {
        int races = 1000, seed = 1, perScene = 10, first = 0, last = 12;
        int? session = null;
        float seconds = 60f;
        bool quiet = false, trace = false;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            bool ok = true;
            switch (a)
            {
                case "--races": ok = Int(value, 1, out races); i++; break;
                case "--seed": ok = value is not null && int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out seed); i++; break;
                case "--race-seconds":
                    ok = value is not null && float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out seconds) && seconds > 0 && float.IsFinite(seconds);
                    i++;
                    break;
                case "--races-per-scene": ok = Int(value, 1, out perScene); i++; break;
                case "--levels":
                    var parts = value?.Split('-') ?? [];
                    ok = parts.Length == 2 && Int(parts[0], 0, out first) && Int(parts[1], 0, out last) && first <= last;
                    i++;
                    break;
                case "--session": ok = Int(value, 0, out int k); session = k; i++; break;
                case "--quiet": quiet = true; break;
                case "--trace": trace = true; break;
                case "--help":
                    Console.WriteLine(Usage);
                    return 0;
                default: ok = false; break;
            }
            if (!ok)
            {
                Console.Error.WriteLine($"Spokes.Soak: bad option near '{a}'");
                Console.Error.WriteLine(Usage);
                return 2;
            }
        }
        var options = new SoakOptions
        {
            Races = races, Seed = seed, RaceSeconds = seconds, RacesPerScene = perScene,
            FirstLevel = first, LastLevel = last, OnlySession = session, Trace = trace ? Console.Out : null,
        };
        var report = SoakRunner.Run(options, quiet ? null : Console.Out);
        Console.WriteLine(report.Summary());
        return report.Passed ? 0 : 1;
    }

    private static bool Int(string? text, int min, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= min;
}
