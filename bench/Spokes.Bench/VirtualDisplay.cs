using System.Diagnostics;
using System.Globalization;

namespace Spokes.Bench;

/// <summary>
/// The X display the windowed figures run on: the one the bench was started under, or a
/// virtual one (Xvfb) it starts itself and stops when done.
/// </summary>
internal sealed class VirtualDisplay : IDisposable
{
    private readonly Process? _server;

    private VirtualDisplay(string name, Process? server)
    {
        Name = name;
        _server = server;
    }

    /// <summary>The value for DISPLAY, e.g. ":93".</summary>
    public string Name { get; }

    public bool Started => _server is not null;

    /// <summary>The display to use, or null with the reason when there is none and Xvfb cannot be started.</summary>
    public static VirtualDisplay? Open(out string? error)
    {
        error = null;
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing)) return new VirtualDisplay(existing, null);
        for (int n = 93; n < 160; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { ":" + n.ToString(CultureInfo.InvariantCulture), "-screen", "0", "2048x2048x24", "-nolisten", "tcp", "-noreset" })
                psi.ArgumentList.Add(a);
            Process server;
            try
            {
                server = Process.Start(psi)!;
            }
            catch (System.ComponentModel.Win32Exception e)
            {
                error = $"no display and Xvfb could not be started ({e.Message}); install it with tools/setup";
                return null;
            }
            // Keep its pipes drained so it never blocks on a full one.
            server.OutputDataReceived += static (_, _) => { };
            server.ErrorDataReceived += static (_, _) => { };
            server.BeginOutputReadLine();
            server.BeginErrorReadLine();
            var socket = $"/tmp/.X11-unix/X{n}";
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed < TimeSpan.FromSeconds(10) && !server.HasExited && !File.Exists(socket)) Thread.Sleep(20);
            if (File.Exists(socket) && !server.HasExited) return new VirtualDisplay(":" + n.ToString(CultureInfo.InvariantCulture), server);
            if (!server.HasExited) server.Kill();
            server.Dispose();
        }
        error = "no display, and Xvfb did not start on any display number";
        return null;
    }

    public void Dispose()
    {
        if (_server is null) return;
        try
        {
            if (!_server.HasExited)
            {
                _server.Kill();
                _server.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
        }
        _server.Dispose();
    }
}
