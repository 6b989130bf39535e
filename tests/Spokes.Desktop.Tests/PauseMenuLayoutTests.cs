using Raylib_cs;
using Spokes.Desktop;

namespace Spokes.Desktop.Tests;

/// <summary>The pause menu at every window shape and interface size: inside the window, its buttons apart, as large as the size asks where the window lets it.</summary>
public sealed class PauseMenuLayoutTests
{
    [Theory]
    [InlineData(1366, 768)]
    [InlineData(1920, 1080)]
    [InlineData(1080, 1920)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    [InlineData(540, 960)]
    public void The_menu_fits_the_window_and_grows_with_the_interface_size(int width, int height)
    {
        var normal = PauseMenu.Layout(width, height, 1f);
        foreach (float size in new[] { 0.75f, 1f, 1.25f, 1.5f })
        {
            var layout = PauseMenu.Layout(width, height, size);
            var card = layout.Card;
            Assert.True(card.X >= 0 && card.Y >= 0 && card.X + card.Width <= width && card.Y + card.Height <= height, $"{width}x{height} at {size}: the card {card.X},{card.Y} {card.Width}x{card.Height} leaves the window");
            for (int i = 0; i < layout.Buttons.Length; i++)
            {
                var b = layout.Buttons[i];
                Assert.True(b.X >= card.X && b.X + b.Width <= card.X + card.Width && b.Y >= card.Y && b.Y + b.Height <= card.Y + card.Height);
                if (i > 0) Assert.False(Raylib.CheckCollisionRecs(b, layout.Buttons[i - 1]));
            }
            // Smaller always; larger as far as the window lets it (beside the keys in a wide one), never smaller than at 100 %.
            if (size < 1f) Assert.Equal(size, layout.Unit / normal.Unit, 0.01f);
            else Assert.True(layout.Unit >= normal.Unit - 1e-3f);
        }
        if (width >= 1.7f * height) Assert.True(PauseMenu.Layout(width, height, 1.5f).Unit > 1.3f * normal.Unit, "a wide window did not let the menu grow");
    }
}
