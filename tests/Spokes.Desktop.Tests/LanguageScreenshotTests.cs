using System.Diagnostics;
using Spokes.Game;
using Spokes.Platform;
using Spokes.Tests.Shared;
using tolvey.core.Utils.Fake;
using Xunit.Abstractions;

namespace Spokes.Desktop.Tests;

/// <summary>
/// The game in the window in each language: the menu, a race and the win screen are taken as
/// screenshots, and each shows its own lettering where the texts stand (drawn, and unlike the
/// other languages'), so no language falls back to another's texts or to missing glyphs; and
/// every text the window drew, the host's menus included, is a wording of the table.
/// </summary>
[Collection(VirtualDisplays.Name)]
public sealed class LanguageScreenshotTests : IDisposable
{
    private const string Script = """
        60  press Play
        61  wait Start
        120 stroke 0.2,0.8 0.3,0.7 0.4,0.6 0.5,0.5 0.6,0.4 0.7,0.3 0.8,0.2
        130 wait Play timeout 900
        200 place 146,4
        201 wait Finish timeout 1200
        260 end
        """;

    // Bands of the 540 x 960 window (x, y, width, height from the top left) where texts stand.
    private static readonly (int X, int Y, int W, int H) PlayLabel = (140, 640, 260, 90);
    private static readonly (int X, int Y, int W, int H) DrawHint = (40, 780, 460, 70);
    private static readonly (int X, int Y, int W, int H) FinishTitle = (60, 505, 420, 80);

    private readonly ITestOutputHelper _output;
    private readonly string _dir = Directory.CreateTempSubdirectory("spokes-language-shots-").FullName;

    public LanguageScreenshotTests(ITestOutputHelper output) => _output = output;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public async Task Menu_race_and_win_screen_show_each_language_s_own_texts()
    {
        var script = Path.Combine(_dir, "win.txt");
        await File.WriteAllTextAsync(script, Script);
        var codes = Languages.All.Select(l => l.Code).ToList();
        // One window after another: virtual displays picked at once by several runs can clash.
        var faults = new List<string>();
        foreach (var language in codes)
        {
            var drawn = Path.Combine(_dir, "drawn-" + language + ".txt");
            await RunGame("--window", "540x960", "--lang", language, "--script", script, "--shots", Path.Combine(_dir, language), "--data-dir", Path.Combine(_dir, "data-" + language), "--drawn-texts", drawn);
            var menus = Path.Combine(_dir, "menus-" + language + ".txt");
            await RunGame("--window", "540x960", "--lang", language, "--challenges", "main", "--frames", "30", "--data-dir", Path.Combine(_dir, "data-" + language), "--drawn-texts", menus);
            faults.AddRange(Foreign(language, File.ReadAllLines(drawn).Concat(File.ReadAllLines(menus))));
        }
        // Everything the window drew (interface, world labels, the host's menus) is the table's.
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        var bands = new Dictionary<string, List<byte[]>>();
        foreach (var language in codes)
        {
            var shots = Path.Combine(_dir, language);
            var menu = Shot(shots, "Menu");
            var race = Shot(shots, "Play");
            var finish = Shot(shots, "Finish");
            var taken = new List<byte[]>();
            foreach (var (path, band) in new[] { (menu, PlayLabel), (race, DrawHint), (finish, FinishTitle) })
            {
                var pixels = Band(path, band);
                Assert.True(Lettering(pixels) > 150, $"{language}: {Path.GetFileName(path)} shows no text in {band}");
                taken.Add(pixels);
            }
            bands[language] = taken;
        }
        for (int a = 0; a < codes.Count; a++)
            for (int b = a + 1; b < codes.Count; b++)
                for (int screen = 0; screen < 3; screen++)
                {
                    double d = Rmse(bands[codes[a]][screen], bands[codes[b]][screen]);
                    Assert.True(d > 0.02, $"screen {screen} reads alike in {codes[a]} and {codes[b]} ({d:0.000})");
                }
    }

    private static IEnumerable<string> Foreign(string language, IEnumerable<string> drawn)
    {
        var texts = new Texts(language) { Table = GameTexts.Table };
        var table = new TableWordings(texts);
        foreach (var raw in drawn.Distinct())
        {
            var line = raw.Replace("\\n", "\n", StringComparison.Ordinal);
            if (!line.Any(char.IsLetter) || table.IsWordingOrLine(line)) continue;
            // Names: the rivals', the languages' own, the game's (with its version), a course code.
            if (FakeUserNicks.ALL_LISTS.Values.Any(l => l.Contains(line)) || Languages.All.Any(l => l.NativeName == line)) continue;
            if (line.StartsWith("Spokes", StringComparison.Ordinal) || line.StartsWith(CourseCode.Prefix + "-", StringComparison.Ordinal)) continue;
            yield return $"{language}: the window drew '{line}', which is not a text of the table in that language";
        }
    }

    private static string Shot(string dir, string state)
    {
        var found = Directory.GetFiles(dir, $"*-{state}.png");
        Assert.True(found.Length == 1, $"no single picture of {state} in {dir}: {string.Join(", ", Directory.GetFiles(dir).Select(Path.GetFileName))}");
        return found[0];
    }

    private static byte[] Band(string path, (int X, int Y, int W, int H) band)
    {
        var all = WorldPictureTests.Pixels(path, out int width, out int height);
        Assert.Equal((540, 960), (width, height));
        var part = new byte[band.W * band.H * 4];
        for (int row = 0; row < band.H; row++)
            Array.Copy(all, ((band.Y + row) * width + band.X) * 4, part, row * band.W * 4, band.W * 4);
        return part;
    }

    /// <summary>Near-white pixels: the game's lettering over its ribbons, buttons and panel.</summary>
    private static int Lettering(byte[] rgba)
    {
        int n = 0;
        for (int i = 0; i < rgba.Length; i += 4)
            if (rgba[i] > 235 && rgba[i + 1] > 235 && rgba[i + 2] > 235) n++;
        return n;
    }

    private static double Rmse(byte[] x, byte[] y)
    {
        double sum = 0;
        for (int i = 0; i < x.Length; i++)
        {
            if (i % 4 == 3) continue;
            double d = (x[i] - y[i]) / 255.0;
            sum += d * d;
        }
        return Math.Sqrt(sum / (x.Length / 4 * 3));
    }

    private async Task RunGame(params string[] args)
    {
        var game = Path.Combine(AppContext.BaseDirectory, "Spokes.dll");
        var start = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = _dir };
        foreach (var arg in VirtualDisplay.Options().Concat(["dotnet", game]).Concat(args))
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        var stdout = process.StandardOutput.ReadToEndAsync(limit.Token);
        var stderr = process.StandardError.ReadToEndAsync(limit.Token);
        await process.WaitForExitAsync(limit.Token);
        _output.WriteLine(await stderr);
        await stdout;
        Assert.Equal(0, process.ExitCode);
    }
}
