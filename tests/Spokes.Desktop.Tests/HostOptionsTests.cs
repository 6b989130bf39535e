/*
 * Checks the command line at two depths. The cheaper tests call HostOptions.Parse,
 * Program.CreateScene or DisplayProbe.X11Problem inside the test process and look at the values or
 * messages that come back. The others start the built game as a child process through
 * RunGameWithOutput, then judge its exit code, its two output streams and the log it leaves. Both
 * kinds work in _dir, a temporary directory that the tests fill before the game or the parser
 * looks at it.
 */
using System.Diagnostics;
using Spokes.Desktop;

namespace Spokes.Desktop.Tests;

/// <summary>The command line: what it refuses before anything runs, and the process's answer at the edges of the host.</summary>
[Collection(VirtualDisplays.Name)]
public sealed class HostOptionsTests : IDisposable
{
    /// <summary>
    /// xunit builds a new instance of the class for each test case, so every theory row starts with
    /// an empty directory and sees no settings or logs from another row.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("spokes-options-").FullName;

    /// <summary>
    /// Recursive, because the tests and the game leave files and subdirectories behind, and a plain
    /// delete throws on a directory that is not empty.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_full_command_line_sets_every_option_and_the_usage_lists_every_flag()
    {
        // Several values sit at an edge: -7 and - begin with a dash yet count as values, Demo is
        // accepted with its capital, and neither the data directory nor the shots directory exists
        // yet.
        var o = HostOptions.Parse(["--frames", "5", "--level", "3", "--seed", "-7", "--data-dir", Path.Combine(_dir, "new", "data"),
            "--script", "-", "--screenshot", Path.Combine(_dir, "shots", "last.png"), "--shots", Path.Combine(_dir, "shots"), "--ads", "Demo", "--version"], out var error);
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.Equal((5, 3, -7, "-"), (o.Frames, o.LevelNumber, o.Seed, o.ScriptPath));
        Assert.Equal((Spokes.Platform.AdNetwork.Demo, true), (o.Ads, o.Version));
        Assert.Null(HostOptions.Parse([], out _)!.Ads); // left to the ads settings: no advert without a file
        // The two spaces before and the one after tie each flag to its own indented entry in the
        // usage, so a mention in the middle of a sentence does not satisfy the check.
        foreach (var flag in new[] { "--help", "--version", "--headless", "--frames N", "--screenshot PATH", "--level N", "--seed N", "--data-dir PATH", "--script FILE", "--shots DIR", "--ads none|demo" })
            Assert.Contains("  " + flag + " ", HostOptions.Usage);
        // Searched for bare, without the surrounding spaces, so that a mention anywhere in the
        // usage fails the test.
        foreach (var hidden in new[] { "--report-first-frame", "--drawn-codepoints", "--make-icons" })
            Assert.DoesNotContain(hidden, HostOptions.Usage);
    }

    [Theory]
    [InlineData("", Spokes.Platform.AdNetwork.None)]
    [InlineData("--ads|demo", Spokes.Platform.AdNetwork.Demo)]
    [InlineData("--ads|none", Spokes.Platform.AdNetwork.None)]
    public void The_advertising_network_of_the_command_line_reaches_the_game(string args, Spokes.Platform.AdNetwork expected)
    {
        // An empty args string yields no words once empty entries are removed, so the first row
        // parses only --data-dir and shows what happens with neither a flag nor a settings file.
        var words = new List<string>(args.Split('|', StringSplitOptions.RemoveEmptyEntries)) { "--data-dir", _dir };
        // An ads settings file asking for the placeholders does not outweigh the flag.
        if (args.Length > 0) File.WriteAllText(Path.Combine(_dir, Spokes.Game.AdUnitSettings.FileName), "network = demo\n");
        using var scene = Program.CreateScene(HostOptions.Parse(words, out _)!);
        Assert.Equal(expected, scene.Ads.Settings.Network);
        // The second way into the game: a session built straight from the options, given only the
        // parsed network. It must settle on the same network as the scene, also when Ads is null
        // in the first row.
        using var session = new Spokes.Game.GameSession(new Spokes.Game.GameSessionOptions { Ads = HostOptions.Parse(words, out _)!.Ads });
        Assert.Equal(expected, session.Scene.Ads.Settings.Network);
    }

    /// <summary>
    /// Words are separated by | so that a path containing spaces stays one word. {dir} and {file}
    /// stand for paths known only at run time, since attribute arguments must be constants.
    /// </summary>
    [Theory]
    [InlineData("--data-dir|--headless", "--data-dir needs a value")]      // the next flag is not a value
    [InlineData("--script|--level|2", "--script needs a value")]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--level|0", "--level needs a level number")]
    [InlineData("--jump", "unknown option '--jump'")]
    [InlineData("--ads|lots", "--ads needs a network: none or demo")]
    [InlineData("--lang|de", "--lang needs a language the game speaks: en|ru|uk|zh|ja")]
    [InlineData("--lang|EN", "--lang needs a language the game speaks")]
    [InlineData("--headless|--screenshot|{dir}/x.png", "--screenshot needs the window")]
    [InlineData("--shots|{dir}/s|--headless", "--shots needs the window")]
    [InlineData("--screenshot|{file}/x.png", "{file} is a file")]
    [InlineData("--screenshot|{dir}", "is a directory")]
    [InlineData("--screenshot|{dir}/x.jpg", "must end in .png")]
    [InlineData("--shots|{file}", "is a file, not a directory")]
    [InlineData("--shots|{file}/deeper/still", "{file} is a file")]
    [InlineData("--data-dir|{file}/spokes", "{file} is a file")]
    [InlineData("--course|SPK-0000-001", "has a typo in it")]
    [InlineData("--course|SPK-12", "a course code has 7 letters and digits")]
    [InlineData("--daily|--course|SPK-0000-000", "give one of them")]
    [InlineData("--race|r.spkreplay|--level|3", "--race chooses the course, so it cannot go with --level")]
    [InlineData("--daily|--replay|last", "--daily chooses the course, so it cannot go with --replay")]
    public void A_bad_command_line_is_refused_with_what_is_wrong(string args, string expected)
    {
        // An ordinary file, used where the command line needs a directory: a path that leads
        // through it can never be created.
        var file = Path.Combine(_dir, "a-file");
        File.WriteAllText(file, "");
        string Fill(string s) => s.Replace("{dir}", _dir, StringComparison.Ordinal).Replace("{file}", file, StringComparison.Ordinal);
        Assert.Null(HostOptions.Parse(Fill(args).Split('|'), out var error));
        // The expected text is filled in the same way, because some messages quote the path. It
        // needs to be only a part of the message.
        Assert.Contains(Fill(expected), error);
    }

    /// <summary>
    /// Both variables are passed as arguments, so the rows need not alter the environment of the
    /// test process, which other tests share.
    /// </summary>
    [Theory]
    [InlineData(null, null, "DISPLAY is not set")]
    [InlineData(null, "wayland-0", "needs X")]
    [InlineData(":54321", null, "cannot be opened")]   // stale: no X server there
    public void A_display_that_cannot_be_opened_is_found_before_any_window_call(string? display, string? wayland, string expected)
    {
        Assert.Contains(expected, DisplayProbe.X11Problem(display, wayland));
    }

    /// <summary>
    /// For tests that judge only the exit code and standard error; standard output is dropped.
    /// </summary>
    private static (int Code, string Errors) RunGame(string shellTail, IDictionary<string, string?>? environment = null, bool window = false)
    {
        var (code, _, errors) = RunGameWithOutput(shellTail, environment, window);
        return (code, errors);
    }

    /// <summary>
    /// Runs the built game through sh and waits for it. The tail is pasted into the command
    /// unquoted, so a caller can use redirections such as &lt; /dev/zero but must quote its own
    /// paths. A null value in the environment leaves that variable out of the child's.
    /// </summary>
    private static (int Code, string Output, string Errors) RunGameWithOutput(string shellTail, IDictionary<string, string?>? environment = null, bool window = false)
    {
        var game = Path.Combine(AppContext.BaseDirectory, "Spokes.dll");
        // With a window, the game runs under a virtual X server: -a picks a free display number
        // and -s hands over the server's arguments. From here on the variable holds the rest of
        // the xvfb-run command, not just a path.
        if (window) game = $"-a -s '{VirtualDisplay.ServerArgs(1280, 1024)}' dotnet '{game}'";
        var start = new ProcessStartInfo("sh") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add("-c");
        start.ArgumentList.Add(window ? $"exec xvfb-run {game} {shellTail}" : $"exec dotnet '{game}' {shellTail}");
        foreach (var (key, value) in environment ?? new Dictionary<string, string?>()) start.Environment[key] = value;
        using var process = Process.Start(start)!;
        // Both streams are read while the game runs. Waiting first could deadlock: a child that
        // fills a pipe nobody empties blocks and never exits.
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(120_000))
        {
            // A game that hangs fails the test instead of holding the run.
            process.Kill(entireProcessTree: true);
            Assert.Fail("the game did not end");
        }
        // A timed wait returns once the process exits, perhaps before its last output has been
        // read; Result blocks until each stream has ended, so the text is complete.
        return (process.ExitCode, output.Result, errors.Result);
    }

    [Fact]
    public void A_played_game_is_quiet_on_standard_output_and_keeps_its_warnings_in_the_data_directory()
    {
        File.WriteAllText(Path.Combine(_dir, "settings.txt"), "Level=9\nChecksum=0\n");   // fails its check
        var (code, output, errors) = RunGameWithOutput($"--frames 5 --data-dir '{_dir}'", window: true);
        Assert.Equal(0, code);
        Assert.Equal("", output);
        // First throws when no line matches, so a missing warning fails the test here. The whole
        // line is then sought in the log, which must carry the same wording as standard error.
        var warning = errors.Split('\n').First(l => l.Contains("is damaged", StringComparison.Ordinal));
        Assert.Contains(warning, File.ReadAllText(Path.Combine(_dir, RunLog.FileName)));
    }

    [Theory]
    [MemberData(nameof(Spokes.Tests.Shared.NonRegularFiles.Kinds), MemberType = typeof(Spokes.Tests.Shared.NonRegularFiles))]
    public void Special_files_as_every_file_of_the_data_directory_neither_hold_the_game_nor_end_it(string kind)
    {
        if (OperatingSystem.IsWindows()) return;
        // Every name is replaced before the game starts, so one run meets the special file when it
        // reads its settings, ghost, times and adverts and when it opens its log.
        foreach (var name in new[] { "settings.txt", RunLog.FileName, Path.Combine("ghosts", "best-0.ghost"), Spokes.Game.TimesTable.FileName, Spokes.Game.AdUnitSettings.FileName })
            Spokes.Tests.Shared.NonRegularFiles.Make(kind, Path.Combine(_dir, name));
        var (code, _, errors) = RunGameWithOutput($"--headless --frames 30 --level 1 --data-dir '{_dir}'");
        // It ran to its end; 1 says its progress could not be saved, as with any settings it may not write.
        Assert.Equal(1, code);
        Assert.Contains("settings.txt is not a regular file, and is not written over", errors);
        Assert.Contains("settings.txt is " + (kind == "fifo" ? "a named pipe" : "a character device") + ", not a regular file", errors);
        Assert.Contains("best-0.ghost is ignored: it is not a regular file", errors);
        Assert.Contains("times.txt cannot be read", errors);
        Assert.Contains("ads.cfg could not be read", errors);
        // The log is a file of its own again, holding the warnings.
        Assert.Contains("not a regular file", File.ReadAllText(Path.Combine(_dir, RunLog.FileName)));
    }

    [Theory]
    [InlineData("", false)]
    [InlineData(" --verbose", true)]
    public void Information_lines_reach_standard_error_only_when_asked(string flag, bool shown)
    {
        // The directory is empty, so there is no progress to load and the information line has
        // cause to appear. The flag brings its own leading space because it is joined straight
        // onto the closing quote.
        var (code, output, errors) = RunGameWithOutput($"--frames 5 --data-dir '{_dir}'{flag}", window: true);
        Assert.Equal(0, code);
        Assert.Equal("", output);
        Assert.Equal(shown, errors.Contains("No saved progress", StringComparison.Ordinal));
    }

    [Fact]
    public void A_stale_display_ends_the_game_with_a_message_and_exit_1_not_a_crash()
    {
        // Started without the virtual server, so the game meets this DISPLAY itself.
        // WAYLAND_DISPLAY is removed so that the outcome does not depend on the desktop running
        // the tests.
        var (code, errors) = RunGame($"--frames 5 --data-dir '{_dir}'", new Dictionary<string, string?> { ["DISPLAY"] = ":54321", ["WAYLAND_DISPLAY"] = null });
        Assert.Equal(1, code);
        Assert.Contains("cannot be opened", errors);
    }

    [Theory]
    // A file named is read only when it is a regular file; an endless input through "-" is cut off.
    [InlineData("--headless --script /dev/zero", "/dev/zero is a character device, not a regular file")]
    [InlineData("--headless --script - < /dev/zero", "script refused, line 1: the line is longer than")]
    public void An_endless_script_is_refused_with_exit_2(string args, string expected)
    {
        var (code, errors) = RunGame(args);
        Assert.Equal(2, code);
        Assert.Contains(expected, errors);
    }

    [Theory]
    [InlineData("--screenshot /proc/spokes-last.png", "the screenshot /proc/spokes-last.png could not be written")]
    [InlineData("--shots /proc/spokes-shots", "the screenshot /proc/spokes-shots/01-Menu.png cannot be written")]
    public void A_picture_that_cannot_be_written_after_the_checks_ends_the_window_with_a_message_and_exit_1(string args, string expected)
    {
        if (!Directory.Exists("/proc")) return;  // a directory nobody can make files in, root included
        var (code, errors) = RunGame($"--frames 60 --data-dir '{_dir}' {args}", window: true);
        // Assert.True instead of Assert.Equal, so that a wrong exit code is reported together with
        // what the game wrote to standard error.
        Assert.True(code == 1, $"exit {code}: {errors}");
        Assert.Contains(expected, errors);
    }
}
