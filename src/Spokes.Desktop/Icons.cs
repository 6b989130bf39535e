/*
 * Draws one large master picture off screen and derives the icon files from it; at game start it
 * only reads one of those files back. Make opens a hidden window, Render draws the climber and
 * lays it over Backdrop's disc, Png encodes a copy per size, and Ico and Icns pack those same PNG
 * bytes into containers. Raylib images live in native memory, so whoever receives one must unload
 * it: Render hands its image over to Make. Ico and Icns are plain byte packing and need no window.
 */
using System.Buffers.Binary;
using System.Numerics;
using Raylib_cs;
using Spokes.Game;
using Spokes.Platform;
using Image = Raylib_cs.Image;

namespace Spokes.Desktop;

/// <summary>
/// The game's icon: the climber as the game draws it, on a round patch of sky and grass.
/// <see cref="Make"/> renders it (tools/make-icons runs it) into PNGs of the usual sizes, a Windows
/// .ico and a macOS .icns; <see cref="SetWindowIcon"/> puts the PNG on the window at start.
/// </summary>
internal static class Icons
{
    public const string Folder = "icons";
    public static readonly int[] PngSizes = [16, 24, 32, 48, 64, 128, 256, 512];
    /// <summary>
    /// Each size here must also be in PngSizes or equal Master, because Make looks its bytes up by
    /// size and a missing key throws. The list ends at 256, the largest size an entry's single size
    /// byte can express.
    /// </summary>
    private static readonly int[] IcoSizes = [16, 24, 32, 48, 64, 128, 256];
    /// <summary>
    /// Must be one of PngSizes, or Make writes no file for SetWindowIcon to find.
    /// </summary>
    private const int WindowIconSize = 64;
    /// <summary>
    /// Not in PngSizes, so this size is encoded for the .icns but gets no PNG file of its own.
    /// </summary>
    private const int Master = 1024;

    public static string PngName(int size) => $"spokes-{size}.png";

    /// <summary>Where the icons ship: beside the executable, as the build and the packages put them.</summary>
    public static string ShippedFolder => AssetFolder.Of(Folder);

    /// <summary>Sets the window's icon from the shipped PNG; a missing one costs a log line, not the game.</summary>
    public static void SetWindowIcon()
    {
        var path = Path.Combine(ShippedFolder, PngName(WindowIconSize));
        if (!File.Exists(path))
        {
            Log.Warning($"Window icon {path} not found; the window keeps the system's icon.");
            return;
        }
        var image = Raylib.LoadImage(path);
        // LoadImage reports failure through an empty image rather than an exception.
        if (image.Width == 0)
        {
            Log.Warning($"Window icon {path} could not be read.");
            return;
        }
        // Raylib takes a window icon only as 32-bit RGBA, whatever format the PNG was stored in.
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    /// <summary>Renders the icon into <paramref name="folder"/>: the PNGs, spokes.ico and spokes.icns. Opens its own window; 0 on success.</summary>
    public static int Make(string folder)
    {
        Directory.CreateDirectory(folder);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Flags count only if set before InitWindow. The window is needed even though hidden,
        // since it brings the graphics context that Render draws with.
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(256, 256, "Spokes icon");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Spokes: no window for drawing the icon; run it under xvfb-run.");
            return 1;
        }
        try
        {
            var master = Render();
            try
            {
                var pngs = new Dictionary<int, byte[]>();
                foreach (int size in PngSizes.Concat([Master]).Distinct())
                {
                    // ImageResize changes its image in place, so each size starts from a fresh
                    // copy of the master; shrinking one image step by step would pile up the blur.
                    var copy = Raylib.ImageCopy(master);
                    if (size != Master) Raylib.ImageResize(ref copy, size, size);
                    pngs[size] = Png(copy);
                    Raylib.UnloadImage(copy);
                    if (PngSizes.Contains(size)) File.WriteAllBytes(Path.Combine(folder, PngName(size)), pngs[size]);
                }
                File.WriteAllBytes(Path.Combine(folder, "spokes.ico"), Ico(IcoSizes.Select(s => (s, pngs[s])).ToList()));
                // Each tag states a pixel size (ic07 is 128, ic08 256, ic09 512, ic10 1024), so
                // tag and picture must be changed together.
                File.WriteAllBytes(Path.Combine(folder, "spokes.icns"), Icns([("ic07", pngs[128]), ("ic08", pngs[256]), ("ic09", pngs[512]), ("ic10", pngs[Master])]));
                Console.WriteLine($"Icons written to {folder}");
                return 0;
            }
            finally
            {
                Raylib.UnloadImage(master);
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    // The player's climber of the first level's menu, drawn by the game's own character drawer.
    private static Image Render()
    {
        using var scene = new Scene();
        var refs = GameScene.Build(scene, new GameOptions { LevelIndex = 0, Seed = 1 });
        scene.RunFrame(1f / 60f);
        var skin = refs.Climber.GameObject.GetComponentInChildren<SkinnedMeshRenderer>()
            ?? throw new InvalidOperationException("The climber has no body to draw.");
        var centre = skin.Transform.Position + new Vector3(0, 0.02f, 0);

        var target = Raylib.LoadRenderTexture(Master, Master);
        // From about 4.2 units away, a 30° angle shows 2 × 4.2 × tan 15° ≈ 2.25 units of height;
        // changing either number resizes the climber against the disc.
        var camera = new Camera3D
        {
            Position = centre + new Vector3(0, 0.1f, 4.2f),
            Target = centre,
            Up = Vector3.UnitY,
            FovY = 30f,
            Projection = CameraProjection.Perspective,
        };
        using (var meshes = new MeshCache())
        using (var material = new LitMaterial())
        {
            var batch = new DrawBatch();
            // The frustum repeats the camera's view by hand, with aspect 1 for the square target,
            // and must follow any change to it. The last argument is 1024 / (2 × tan 15°) ≈ 1911,
            // the pixels one unit covers at distance one; the divisor 360 gives the half angle.
            batch.Begin(new Frustum(
                Matrix4x4.CreateLookAt(camera.Position, camera.Target, camera.Up)
                * Matrix4x4.CreatePerspectiveFieldOfView(camera.FovY * MathF.PI / 180f, 1f, 0.1f, 100f)),
                camera.Position, Vector3.Normalize(camera.Target - camera.Position), Master / (2f * MathF.Tan(camera.FovY * MathF.PI / 360f)));
            CharacterDrawer.Draw(skin, batch);
            Raylib.BeginTextureMode(target);
            // Clearing to zero alpha lets the backdrop show wherever the climber is not drawn.
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
            Raylib.BeginMode3D(camera);
            // Culling is global state, so it is switched back on after the batch is drawn.
            Rlgl.DisableBackfaceCulling();
            batch.Draw(material, meshes);
            Rlgl.EnableBackfaceCulling();
            Raylib.EndMode3D();
            Raylib.EndTextureMode();
        }

        var figure = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.UnloadRenderTexture(target);
        // OpenGL keeps a render texture's rows bottom first, so the image read back is upside
        // down.
        Raylib.ImageFlipVertical(ref figure);
        Raylib.ImageFormat(ref figure, PixelFormat.UncompressedR8G8B8A8);

        var icon = Backdrop(Master);
        Raylib.ImageDraw(ref icon, figure, new Rectangle(0, 0, Master, Master), new Rectangle(0, 0, Master, Master), Raylib_cs.Color.White);
        Raylib.UnloadImage(figure);
        return icon;
    }

    // A disc of sky over grass with a light rim, its edge smoothed over a pixel or two.
    private static unsafe Image Backdrop(int size)
    {
        // GenImageColor makes four-byte RGBA pixels, which is what lets the data be addressed as
        // Color below.
        var image = Raylib.GenImageColor(size, size, new Raylib_cs.Color(255, 255, 255, 0));
        var px = (Raylib_cs.Color*)image.Data;
        // For 1024 pixels: centre 511.5, outer radius 491.52, rim 35.84 wide, horizon at row
        // 655.36. The centre is the mean of the first and last pixel index, which keeps the disc
        // symmetric.
        float c = (size - 1) / 2f, outer = size * 0.48f, rim = size * 0.035f, horizon = size * 0.64f;
        var sky = new Vector3(126, 200, 240);
        var skyLow = new Vector3(196, 232, 250);
        var grass = new Vector3(92, 178, 76);
        var grassLow = new Vector3(60, 128, 52);
        var edge = new Vector3(255, 248, 236);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = Vector2.Distance(new Vector2(x, y), new Vector2(c, c));
                // Alpha falls from 1 to 0 over one pixel: 1 at half a pixel inside the radius, 0.5
                // on it, 0 at half a pixel outside.
                float alpha = Math.Clamp(outer - d + 0.5f, 0f, 1f);
                Vector3 colour;
                if (d > outer - rim) colour = edge;
                else if (y < horizon) colour = Vector3.Lerp(sky, skyLow, y / horizon);
                else colour = Vector3.Lerp(grass, grassLow, (y - horizon) / (size - horizon));
                // The same one-pixel ramp at the rim's inner edge. At d = 455.68 it gives 0.5, and
                // the colour picked above is replaced by an even mix of rim and sky or grass.
                float inRim = Math.Clamp(d - (outer - rim) + 0.5f, 0f, 1f);
                if (inRim < 1f && d > outer - rim - 1f)
                {
                    var inner = y < horizon ? Vector3.Lerp(sky, skyLow, y / horizon) : Vector3.Lerp(grass, grassLow, (y - horizon) / (size - horizon));
                    colour = Vector3.Lerp(inner, edge, inRim);
                }
                px[y * size + x] = new Raylib_cs.Color((byte)colour.X, (byte)colour.Y, (byte)colour.Z, (byte)(alpha * 255));
            }
        return image;
    }

    private static unsafe byte[] Png(Image image)
    {
        int length = 0;
        byte* data;
        // Raylib picks the encoder from this extension and reads it as a C string, hence the
        // explicit zero byte.
        fixed (byte* type = ".png\0"u8)
            data = Raylib.ExportImageToMemory(image, (sbyte*)type, &length);
        if (data is null || length <= 0) throw new InvalidOperationException("raylib could not encode a PNG.");
        try
        {
            // Copied to managed memory before the finally block frees raylib's buffer.
            return new ReadOnlySpan<byte>(data, length).ToArray();
        }
        finally
        {
            Raylib.MemFree(data);
        }
    }

    /// <summary>A Windows icon file holding PNG images (read by Windows since Vista).</summary>
    internal static byte[] Ico(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        // A 6-byte header and 16 bytes per entry precede the pictures: with seven images the first
        // starts at 6 + 112 = 118. The offset then moves on by each PNG's length.
        int offset = 6 + 16 * images.Count;
        var file = new byte[offset + images.Sum(i => i.Png.Length)];
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(2), 1); // an icon, not a cursor
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(4), (ushort)images.Count);
        for (int i = 0; i < images.Count; i++)
        {
            var (size, png) = images[i];
            var entry = file.AsSpan(6 + 16 * i);
            entry[0] = (byte)(size >= 256 ? 0 : size); // 0 stands for 256
            entry[1] = (byte)(size >= 256 ? 0 : size);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1); // colour planes
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32); // bits per pixel
            BinaryPrimitives.WriteUInt32LittleEndian(entry[8..], (uint)png.Length);
            BinaryPrimitives.WriteUInt32LittleEndian(entry[12..], (uint)offset);
            png.CopyTo(file, offset);
            offset += png.Length;
        }
        return file;
    }

    /// <summary>A macOS icon file: PNG images under their size tags.</summary>
    internal static byte[] Icns(IReadOnlyList<(string Tag, byte[] Png)> images)
    {
        // Lengths in this format are big-endian and include their own 8-byte header, so a
        // 1000-byte PNG is recorded as 1008.
        int length = 8 + images.Sum(i => 8 + i.Png.Length);
        var file = new byte[length];
        "icns"u8.CopyTo(file);
        BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(4), (uint)length);
        int at = 8;
        foreach (var (tag, png) in images)
        {
            // A tag must be exactly four ASCII characters, since the length is written four bytes
            // after its start.
            System.Text.Encoding.ASCII.GetBytes(tag).CopyTo(file, at);
            BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(at + 4), (uint)(8 + png.Length));
            png.CopyTo(file, at + 8);
            at += 8 + png.Length;
        }
        return file;
    }
}
