using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Xunit.Abstractions;

namespace Spokes.Desktop.Tests;

/// <summary>
/// The drawer keeps the game's look: a fixed race frame (level 4, an arc of arms, both climbers at
/// the start) drawn in a real window under a virtual display, against the picture the drawer made
/// before it was rebuilt around meshes and shaders, kept beside this file; and texts drawn from the
/// text cache against the same texts drawn glyph by glyph.
/// </summary>
[Collection(VirtualDisplays.Name)]
public sealed class WorldPictureTests : IDisposable
{
    // Root mean square difference over the colour channels, 0..1. Two drawings of the same scene
    // by different routes (CPU-lit triangles, lit meshes) differ on edges and in rounding.
    private const double Tolerance = 0.01;

    private readonly ITestOutputHelper _output;
    private readonly string _dir = Directory.CreateTempSubdirectory("spokes-picture-test-").FullName;

    public WorldPictureTests(ITestOutputHelper output) => _output = output;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData("race-frame.png", false)]
    [InlineData("race-frame-msaa.png", true)]
    public async Task The_race_frame_looks_as_it_did(string reference, bool msaa)
    {
        var shot = Path.Combine(_dir, "frame.png");
        await RunGame(msaa ? [PictureProbe.Flag, shot, "msaa"] : [PictureProbe.Flag, shot]);
        // The frame clears only the depth, trusting the sky to fill what the world leaves.
        var pixels = Pixels(shot, out _, out _);
        int unpainted = 0;
        for (int i = 0; i < pixels.Length; i += 4)
            if (pixels[i] == PictureProbe.Unpainted.R && pixels[i + 1] == PictureProbe.Unpainted.G && pixels[i + 2] == PictureProbe.Unpainted.B) unpainted++;
        Assert.True(unpainted == 0, $"{unpainted} pixels of the frame were never drawn");
        AssertAlike(Path.Combine(AppContext.BaseDirectory, "Pictures", reference), shot, Tolerance);
    }

    [Theory]
    [InlineData(540, 960, "win")]
    [InlineData(540, 960, "lose")]
    [InlineData(1280, 720, "win")]
    [InlineData(1280, 720, "lose")]
    [InlineData(1920, 1080, "win")]
    [InlineData(1920, 1080, "lose")]
    [InlineData(2560, 1080, "lose")]
    public async Task A_result_screen_shows_no_end_of_the_world_at_any_window_shape(int width, int height, string outcome)
    {
        var shot = Path.Combine(_dir, "result.png");
        var printed = await RunGame([PictureProbe.ResultFlag, shot, width.ToString(CultureInfo.InvariantCulture), height.ToString(CultureInfo.InvariantCulture), outcome]);
        var ground = printed.Split('\n').First(l => l.StartsWith("ground ", StringComparison.Ordinal)).Split(' ')[1..4]
            .Select(v => double.Parse(v, CultureInfo.InvariantCulture)).ToArray();
        var pixels = Pixels(shot, out int w, out int h);
        Assert.Equal((width, height), (w, h));
        // Down both edges the frame is drawn, and low in the window it is the course's land (its
        // colour, lit or shaded), not the sky, the hills or the side of a ground that stops.
        foreach (int x in new[] { 0, w - 1 })
        {
            for (int y = 0; y < h; y++)
            {
                var p = Pixel(pixels, w, x, y);
                Assert.False(p == (PictureProbe.Unpainted.R, PictureProbe.Unpainted.G, PictureProbe.Unpainted.B), $"({x}, {y}) was never drawn");
                if (y > h * 7 / 8)
                    Assert.True(Chroma(p.R, p.G, p.B, ground[0], ground[1], ground[2]) < 0.06, $"({x}, {y}) is {p}, not the course's land: the world ends in view");
            }
        }
    }

    /// <summary>How far apart two colours are in hue and saturation, whatever their brightness.</summary>
    private static double Chroma(double r, double g, double b, double r2, double g2, double b2)
    {
        double s = r + g + b + 1e-6, s2 = r2 + g2 + b2 + 1e-6;
        return Math.Max(Math.Abs(r / s - r2 / s2), Math.Abs(g / s - g2 / s2));
    }

    private static (byte R, byte G, byte B) Pixel(byte[] pixels, int width, int x, int y)
    {
        int i = (y * width + x) * 4;
        return (pixels[i], pixels[i + 1], pixels[i + 2]);
    }

    [Fact]
    public async Task Cached_texts_look_as_texts_drawn_glyph_by_glyph()
    {
        // Shadows, rims and fills in two scripts, at whole and fractional positions and sizes:
        // layer by layer from the cache, and composed by the cache into one quad each.
        var direct = Path.Combine(_dir, "direct.png");
        var cached = Path.Combine(_dir, "cached.png");
        var composed = Path.Combine(_dir, "composed.png");
        await RunGame([PictureProbe.TextFlag, direct, cached, composed]);
        // The cache puts texts (and, composed, each layer) on whole pixels, up to half a pixel
        // from where glyphs would go.
        AssertAlike(direct, cached, 0.022, skip: PictureProbe.NumberBoxes);
        AssertAlike(direct, composed, 0.022, skip: PictureProbe.NumberBoxes);
        // Numbers are laid out from characters composed one by one: each character on the
        // whole pixel nearest its glyph, every shadow and rim under every fill.
        foreach (var box in PictureProbe.NumberBoxes)
        {
            AssertAlike(direct, cached, 0.08, box);
            AssertAlike(direct, composed, 0.08, box);
        }
    }

    private async Task<string> RunGame(string[] args)
    {
        var game = Path.Combine(AppContext.BaseDirectory, "Spokes.dll");
        var start = new ProcessStartInfo("xvfb-run")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = _dir,
        };
        foreach (var arg in VirtualDisplay.Options(2600, 1200).Concat(["dotnet", game]).Concat(args))
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        var stdout = process.StandardOutput.ReadToEndAsync(limit.Token);
        var stderr = process.StandardError.ReadToEndAsync(limit.Token);
        await process.WaitForExitAsync(limit.Token);
        var printed = await stdout;
        _output.WriteLine(printed);
        _output.WriteLine(await stderr);
        Assert.Equal(0, process.ExitCode);
        return printed;
    }

    private void AssertAlike(string expectedPath, string actualPath, double tolerance, (int X, int Y, int W, int H)? box = null, (int X, int Y, int W, int H)[]? skip = null)
    {
        var expected = Pixels(expectedPath, out int ew, out int eh);
        var actual = Pixels(actualPath, out int aw, out int ah);
        Assert.Equal((ew, eh), (aw, ah));
        var (bx, by, bw, bh) = box ?? (0, 0, ew, eh);
        double sum = 0;
        int counted = 0;
        for (int y = by; y < by + bh; y++)
            for (int x = bx; x < bx + bw; x++)
            {
                if (skip is not null && skip.Any(s => x >= s.X && x < s.X + s.W && y >= s.Y && y < s.Y + s.H)) continue;
                counted++;
                for (int k = 0; k < 3; k++)
                {
                    // RGB only: the window's alpha is not part of the picture.
                    int i = (y * ew + x) * 4 + k;
                    double d = (expected[i] - actual[i]) / 255.0;
                    sum += d * d;
                }
            }
        double rmse = Math.Sqrt(sum / (counted * 3));
        _output.WriteLine($"RMSE {rmse:0.0000}");
        Assert.True(rmse <= tolerance, $"{actualPath} differs from {expectedPath} by {rmse:0.0000} RMSE (at most {tolerance})");
    }

    internal static byte[] Pixels(string path, out int width, out int height)
    {
        var image = Raylib.LoadImage(path);
        try
        {
            Assert.True(image.Width > 0 && image.Height > 0, $"{path} cannot be read");
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            width = image.Width;
            height = image.Height;
            var result = new byte[width * height * 4];
            unsafe
            {
                new ReadOnlySpan<byte>(image.Data, result.Length).CopyTo(result);
            }
            return result;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
