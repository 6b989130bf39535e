namespace Spokes.Desktop.Tests;

/// <summary>Runs a race script headless through the game's own command line and reads back its report.</summary>
internal static class HeadlessScript
{
    /// <summary>The arc the script tests draw, panel-normalised.</summary>
    public const string Arc = "0.10,0.50 0.20,0.70 0.35,0.85 0.50,0.90 0.65,0.85 0.80,0.70 0.90,0.50";

    public static (int Code, string[] Lines, string Errors) Run(string scriptPath, params string[] flags)
    {
        var options = HostOptions.Parse(["--headless", "--script", scriptPath, .. flags], out var error);
        Assert.Null(error);
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = ScriptRunner.Run(options!, output, errors);
        return (code, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), errors.ToString());
    }

    /// <summary>Writes <paramref name="script"/> to race.txt in <paramref name="dir"/> and runs it.</summary>
    public static (int Code, string[] Lines, string Errors) RunText(string dir, string script, params string[] flags)
    {
        var path = Path.Combine(dir, "race.txt");
        File.WriteAllText(path, script);
        return Run(path, flags);
    }
}
