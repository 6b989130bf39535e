using System.Numerics;
using Raylib_cs;
using Spokes.Game;
using Spokes.Platform;
using RColor = Raylib_cs.Color;

namespace Spokes.Desktop;

/// <summary>What the window draws over a replay: the label, the race's progress bar, the speed and the way back.</summary>
internal static class ReplayOverlay
{
    private static readonly RColor Ink = WorldDrawer.ToRaylib(UiPalette.Ink);
    private static readonly RColor Card = WorldDrawer.ToRaylib(UiPalette.Cream);
    private static readonly RColor Bar = WorldDrawer.ToRaylib(UiPalette.GoGreen);
    private static readonly RColor Track = WorldDrawer.ToRaylib(UiPalette.Shade);

    // Made once: the overlay is drawn every frame of a replay.
    private static readonly string[] SpeedTexts = ["1x", "2x", "4x"];

    public static void Draw(ReplayViewer viewer, TextRenderer text, Texts texts)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        float unit = Math.Max(0.2f, Math.Min(w / 540f, h / 960f));
        float pad = 16 * unit;
        // At the foot of the window, where the game's drawing panel is: a replay is not drawn on.
        float barHeight = 14 * unit;
        var panel = new Rectangle(0, h - 120 * unit, w, 120 * unit);
        Raylib.DrawRectangleRec(panel, Card with { A = 230 });
        var label = viewer.Paused ? texts.Get("replay.paused") : texts.Get("replay.label");
        text.Draw(label, new Vector2(pad, panel.Y + pad), 40 * unit, Ink);
        var speed = SpeedTexts[Math.Max(0, Array.IndexOf(ReplayViewer.Speeds, viewer.Speed))];
        var m = text.Measure(speed, 40 * unit);
        text.Draw(speed, new Vector2(w - pad - m.X, panel.Y + pad), 40 * unit, Ink);
        var track = new Rectangle(pad, panel.Y + 66 * unit, w - 2 * pad, barHeight);
        Raylib.DrawRectangleRounded(track, 1f, 6, Track);
        Raylib.DrawRectangleRounded(track with { Width = Math.Max(barHeight, track.Width * viewer.Progress) }, 1f, 6, Bar);
        var hint = texts.Get("replay.hint");
        text.Draw(hint, new Vector2(pad, track.Y + barHeight + 8 * unit), 24 * unit, Ink with { A = 190 });
    }
}
