/*
 * Converts palette entries through WorldDrawer.ToRaylib once, when the class is initialised, so
 * menu code reads ready raylib values; an entry reassigned after that would not show here.
 */
using Spokes.Game;
using RColor = Raylib_cs.Color;

namespace Spokes.Desktop;

/// <summary>The interface palette as raylib colours, for the menus the host draws itself (pause, challenges).</summary>
internal static class MenuColours
{
    public static readonly RColor Dim = WorldDrawer.ToRaylib(UiPalette.Shade);
    public static readonly RColor Card = WorldDrawer.ToRaylib(UiPalette.Cream);
    public static readonly RColor Ink = WorldDrawer.ToRaylib(UiPalette.Ink);
    public static readonly RColor Go = WorldDrawer.ToRaylib(UiPalette.GoGreen);
    /// <summary>
    /// Shares the palette's RetryRed, so retuning that entry also recolours whatever is drawn with
    /// Stop.
    /// </summary>
    public static readonly RColor Stop = WorldDrawer.ToRaylib(UiPalette.RetryRed);
    public static readonly RColor Blue = WorldDrawer.ToRaylib(UiPalette.StrokeBlue);
    public static readonly RColor Faint = WorldDrawer.ToRaylib(UiPalette.Faint);
    public static readonly RColor Focus = WorldDrawer.ToRaylib(UiPalette.FocusGold);
}
