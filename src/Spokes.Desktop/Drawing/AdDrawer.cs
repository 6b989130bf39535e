using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Spokes.Game;
using Spokes.Platform;
using RColor = Raylib_cs.Color;

namespace Spokes.Desktop;

/// <summary>
/// Draws the advertising stand-in on top of everything: the banner strips where they are
/// reserved, and a shown full-screen advert with its countdown and close button, which the
/// scene's pointer (the mouse, or a touch) presses. Create it after the window exists.
/// </summary>
internal sealed class AdDrawer
{
    private static readonly RColor StripFill = new(238, 240, 244, 255);
    private static readonly RColor StripEdge = new(196, 201, 210, 255);
    private static readonly RColor Ink = new(60, 66, 78, 255);
    private static readonly RColor Faint = new(120, 128, 140, 255);
    private static readonly RColor Badge = new(250, 196, 40, 255);
    private static readonly RColor Shade = new(12, 16, 22, 245);
    private static readonly RColor Card = new(36, 44, 58, 255);
    private static readonly RColor CardGlow = new(70, 120, 200, 255);

    private readonly TextCache _text;
    private readonly Func<string, float, Vector2> _measure;
    private readonly float? _showAfterSeconds;
    private readonly string[] _countdownTexts = new string[16];
    private bool _showRequested;

    /// <param name="text">The interface's text renderer, shared if the host has one.</param>
    public AdDrawer(TextCache text)
    {
        _text = text;
        _measure = text.Measure;
        for (int i = 0; i < _countdownTexts.Length; i++) _countdownTexts[i] = i.ToString(CultureInfo.InvariantCulture);
        // A hook for checking the overlay by eye: SPOKES_ADS_SHOW_AFTER=s shows the interstitial once, s real seconds in.
        if (float.TryParse(Environment.GetEnvironmentVariable("SPOKES_ADS_SHOW_AFTER"), NumberStyles.Float, CultureInfo.InvariantCulture, out var s))
            _showAfterSeconds = s;
    }

    public void Draw(Scene scene)
    {
        var ads = scene.Ads;
        TryScriptedShow(scene, ads);
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (ads.Showing is { } ad)
        {
            // A full-screen advert covers the banners too.
            DrawFullScreen(scene, ads, ad, w, h);
            return;
        }
        var banners = ads.Banners;
        for (int i = 0; i < banners.Count; i++)
            if (banners[i].IsShown) DrawBanner(scene.Texts, banners[i].GetRect(w, h));
    }

    private void TryScriptedShow(Scene scene, MobileAds ads)
    {
        if (_showRequested || _showAfterSeconds is not float after || scene.Clock.UnscaledTime < after) return;
        if (ads.Showing is not null)
        {
            _showRequested = true;
            return;
        }
        // Wait for the interstitial: asking before it is ready would only request it anew.
        if (GA_Manager.instance is { interstitial.IsLoaded: true } manager) manager.ShowInt();
    }

    private void DrawBanner(Texts texts, PixelRect r)
    {
        var rect = new Rectangle(r.X, r.Y, r.Width, r.Height);
        Raylib.DrawRectangleRec(rect, StripFill);
        Raylib.DrawRectangleLinesEx(rect, 1f, StripEdge);
        float size = Math.Clamp(r.Height * 0.34f, 10f, 40f);
        var advertisement = texts.Get("ad.label");
        var label = _text.Measure(advertisement, size);
        var labelPos = new Vector2(r.X + (r.Width - label.X) / 2f, r.Y + (r.Height - label.Y) / 2f);
        _text.Draw(advertisement, labelPos, size, Ink);

        // The small "Ad" badge in the corner, as real banners carry.
        float badgeSize = Math.Clamp(r.Height * 0.22f, 8f, 24f);
        var ad = texts.Get("ad.badge");
        var badgeText = _text.Measure(ad, badgeSize);
        var badge = new Rectangle(r.X + 6, r.Y + 6, badgeText.X + 10, badgeText.Y + 4);
        Raylib.DrawRectangleRounded(badge, 0.35f, 6, Badge);
        _text.Draw(ad, new Vector2(badge.X + 5, badge.Y + 2), badgeSize, Ink);
    }

    private void DrawFullScreen(Scene scene, MobileAds ads, FullScreenAd ad, int w, int h)
    {
        Raylib.DrawRectangle(0, 0, w, h, Shade);
        float unit = MathF.Min(w / 540f, h / 960f);
        var texts = scene.Texts;
        string kind = texts.Get(ad.Kind == FullScreenKind.Rewarded ? "ad.rewarded" : "ad.label");
        float headSize = 28f * unit;
        _text.Draw(kind, new Vector2(24f * unit, 28f * unit), headSize, RColor.RayWhite);

        // A placeholder card where the advert's art would be.
        var card = new Rectangle(w * 0.1f, h * 0.22f, w * 0.8f, h * 0.5f);
        Raylib.DrawRectangleRounded(card, 0.08f, 12, Card);
        Raylib.DrawRectangleRoundedLinesEx(card, 0.08f, 12, 3f * unit, CardGlow);
        DrawCentred(texts.Get("ad.placeholder"), card.X + card.Width / 2f, card.Y + card.Height * 0.40f, 40f * unit, RColor.RayWhite, card.Width * 0.9f);
        DrawCentred(texts.Get("ad.offline"), card.X + card.Width / 2f, card.Y + card.Height * 0.55f, 18f * unit, Faint, card.Width * 0.9f);
        DrawCentred(ad.AdUnitId, card.X + card.Width / 2f, card.Y + card.Height * 0.62f, 16f * unit, Faint);

        float radius = 26f * unit;
        var centre = new Vector2(w - 24f * unit - radius, 24f * unit + radius);
        float left = ads.CloseCountdown;
        if (left > 0f)
        {
            Raylib.DrawCircleV(centre, radius, new RColor(255, 255, 255, 40));
            int seconds = Math.Min(_countdownTexts.Length - 1, (int)MathF.Ceiling(left));
            DrawCentred(_countdownTexts[seconds], centre.X, centre.Y, 26f * unit, RColor.RayWhite);
            DrawCentred(texts.Get("ad.close_soon"), w / 2f, h * 0.8f, 20f * unit, Faint);
            return;
        }

        // The scene's pointer, not raylib's mouse: it is the finger on a touch screen and the
        // scripted pointer when the game is driven for a look.
        var pointer = scene.Pointer;
        var at = new Vector2(pointer.Position.X, h - pointer.Position.Y);
        bool hover = Vector2.Distance(at, centre) <= radius * 1.2f;
        Raylib.DrawCircleV(centre, radius, hover ? RColor.RayWhite : new RColor(230, 232, 236, 255));
        float arm = radius * 0.42f, thick = MathF.Max(2f, 4f * unit);
        Raylib.DrawLineEx(centre - new Vector2(arm, arm), centre + new Vector2(arm, arm), thick, Ink);
        Raylib.DrawLineEx(centre + new Vector2(-arm, arm), centre + new Vector2(arm, -arm), thick, Ink);
        DrawCentred(texts.Get("ad.close_to_go_on"), w / 2f, h * 0.8f, 20f * unit, Faint);
        if (hover && pointer.Pressed)
        {
            ads.CloseFullScreen();
            _showRequested = true;
        }
    }

    /// <summary>Draws the text centred on (x, y), shrunk to fit nine tenths of the window's width (or <paramref name="maxWidth"/>).</summary>
    private void DrawCentred(string text, float x, float y, float size, RColor color, float maxWidth = 0)
    {
        size = TextFitter.Shrink(_measure, text, size, maxWidth > 0 ? maxWidth : Raylib.GetScreenWidth() * 0.9f);
        var m = _text.Measure(text, size);
        _text.Draw(text, new Vector2(x - m.X / 2f, y - m.Y / 2f), size, color);
    }
}
