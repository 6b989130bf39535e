using System.Diagnostics;
using System.Globalization;
using System.Reflection;

namespace Spokes.Bench;

/// <summary>Starting processes the bench measures in: itself in a child mode, or the game.</summary>
internal static class ChildProcess
{
    /// <summary>
    /// The runtime's wait before it counts calls to promote a method to optimised code. By
    /// default each burst of new methods pushes it back, and a fresh process raced at a third of
    /// its speed for its first thirty races; with none, a process is at full speed after a race
    /// or two, so every figure is taken on equally warmed processes. Read only at start: the bench
    /// sets it for its children and starts itself again with it (<see cref="Warmed"/>).
    /// </summary>
    public const string CallCountingDelay = "DOTNET_TC_CallCountingDelayMs";

    /// <summary>Whether this process runs with <see cref="CallCountingDelay"/> set.</summary>
    public static bool Warmed => Environment.GetEnvironmentVariable(CallCountingDelay) is not null;

    /// <summary>This process's command again, with <see cref="CallCountingDelay"/> set, its output its own; returns its exit code.</summary>
    public static int RunWarmed(string[] args)
    {
        var psi = Self(args);
        psi.RedirectStandardOutput = false;
        psi.RedirectStandardError = false;
        using var p = Process.Start(psi)!;
        p.WaitForExit();
        return p.ExitCode;
    }

    /// <summary>This bench again, with <paramref name="args"/>, whether it runs through its own launcher or through dotnet.</summary>
    public static ProcessStartInfo Self(params string[] args)
    {
        var host = Environment.ProcessPath ?? "dotnet";
        var psi = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(host) == "dotnet") psi.ArgumentList.Add(Assembly.GetExecutingAssembly().Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment[CallCountingDelay] = "0";
        return psi;
    }

    /// <summary>The game's executable in <paramref name="gameDir"/> (null: as built next to the bench): its launcher if there is one, else dotnet with its assembly.</summary>
    public static ProcessStartInfo Game(string? gameDir, params string[] args)
    {
        var dir = gameDir ?? AppContext.BaseDirectory;
        var launcher = Path.Combine(dir, OperatingSystem.IsWindows() ? "Spokes.exe" : "Spokes");
        ProcessStartInfo psi;
        if (File.Exists(launcher))
        {
            psi = new ProcessStartInfo(launcher);
        }
        else
        {
            psi = new ProcessStartInfo("dotnet");
            psi.ArgumentList.Add(Path.Combine(dir, "Spokes.dll"));
        }
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.UseShellExecute = false;
        // Started as a player starts it, not with the bench's own setting for its children.
        psi.Environment.Remove(CallCountingDelay);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }

    /// <summary>Runs a child that prints "name value" lines; null with the reason when it fails.</summary>
    public static Dictionary<string, double>? RunForFigures(ProcessStartInfo psi, TimeSpan timeout, out string? error)
    {
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        var figures = new Dictionary<string, double>(StringComparer.Ordinal);
        error = null;
        string? line;
        while ((line = p.StandardOutput.ReadLine()) is not null)
        {
            if (line.StartsWith("error ", StringComparison.Ordinal)) error = line[6..];
            var parts = line.Split(' ', 2);
            if (parts.Length == 2 && double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var v)) figures[parts[0]] = v;
        }
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            error = "the child did not finish in time";
            return null;
        }
        if (p.ExitCode != 0 || error is not null)
        {
            error ??= $"the child exited with {p.ExitCode}: {Last(stderr.Result)}";
            return null;
        }
        return figures;
    }

    public static string Last(string text)
    {
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return lines.Length == 0 ? "(nothing on standard error)" : lines[^1];
    }
}
