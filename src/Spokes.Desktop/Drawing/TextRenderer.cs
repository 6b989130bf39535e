using System.Numerics;
using Raylib_cs;

namespace Spokes.Desktop;

/// <summary>
/// Draws interface text (being built: raylib's built-in font for now, which shows ASCII only).
/// Create it after the window exists.
/// </summary>
internal sealed class TextRenderer : IDisposable
{
    public void Draw(string text, Vector2 topLeft, float size, Raylib_cs.Color color) =>
        Raylib.DrawTextEx(Raylib.GetFontDefault(), text, topLeft, size, size / 10f, color);

    public Vector2 Measure(string text, float size) =>
        Raylib.MeasureTextEx(Raylib.GetFontDefault(), text, size, size / 10f);

    public void Dispose()
    {
    }
}
