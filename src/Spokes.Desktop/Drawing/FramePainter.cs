using Raylib_cs;
using Spokes.Platform;

namespace Spokes.Desktop;

/// <summary>
/// Everything one frame draws: the sky and the world, then over them the labels in the world,
/// the interface and the adverts. The window and the benchmark draw through the same painter, so
/// what is measured is what is shown. Call between BeginDrawing and EndDrawing; create it after
/// the window exists.
/// </summary>
internal sealed class FramePainter : IDisposable
{
    private readonly WorldDrawer _world = new();
    private readonly BackdropDrawer _backdrop = new();
    private readonly TextRenderer _text = new();
    private readonly TextCache _cache;
    private readonly WorldTextDrawer _worldText;
    private readonly UiDrawer _ui;
    private readonly AdDrawer _ads;

    public FramePainter()
    {
        _cache = new TextCache(_text);
        _worldText = new WorldTextDrawer(_cache);
        _ui = new UiDrawer(_cache);
        _ads = new AdDrawer(_cache);
    }

    /// <summary>The text renderer the drawers share; the host's own overlays draw with it too.</summary>
    public TextRenderer Text => _text;

    public void Draw(Scene scene)
    {
        _cache.BeginFrame();
        DrawWorld(scene);
        _worldText.Draw(_world);
        _ui.Draw(scene);
        _ads.Draw(scene);
        DrawStats.Flush();
        _cache.EndFrame();
    }

    /// <summary>The sky and the world, without labels or interface.</summary>
    public void DrawWorld(Scene scene)
    {
        // Where the sky fills every pixel the world leaves, clearing the colour first would be
        // written over: a software GL pays for each pass over the window.
        if (!_backdrop.Covers(scene) || !GraphicsDevice.ClearDepth())
        {
            var cam = DrawList.MainCamera(scene);
            GraphicsDevice.Clear(WorldDrawer.ToRaylib(cam?.Background ?? Platform.Color.Black));
        }
        _world.Draw(scene, _backdrop);
    }

    public void Dispose()
    {
        _world.Dispose();
        _cache.Dispose();
        _text.Dispose();
    }
}
