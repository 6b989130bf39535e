using System.Numerics;

namespace Spokes.Desktop.Tests;

/// <summary>Texts held in their boxes: shrunk, or broken into even lines at the places a reader expects.</summary>
public sealed class TextFitterTests
{
    // A font of fixed advances: a narrow character takes half the size, a wide one the whole size.
    private static Vector2 Measure(string text, float size)
    {
        float w = 0;
        foreach (char c in text) w += c >= '\u2E80' ? size : size * 0.5f;
        return new Vector2(w, size);
    }

    private readonly TextFitter _fitter = new(Measure);

    [Theory]
    // Too short to make arms: 42 narrow characters, 210 wide at size 10.
    [InlineData("Too short to make arms: draw a longer line", 100f, new[] { "Too short to", "make arms: draw", "a longer line" }, 10f)]
    [InlineData("Too short to make arms: draw a longer line", 150f, new[] { "Too short to make arms:", "draw a longer line" }, 10f)]
    // Wide text breaks after the colon before it breaks between any two characters.
    [InlineData("短すぎて腕にならないよ：もっと長く描いて", 130f, new[] { "短すぎて腕にならないよ：", "もっと長く描いて" }, 10f)]
    // No line begins with a closing mark: "！" stays with the word before it.
    [InlineData("レベルクリア！", 60f, new[] { "レベルク", "リア！" }, 10f)]
    public void A_wrapped_text_breaks_into_even_lines_where_a_reader_expects(string text, float width, string[] expected, float size)
    {
        var fitted = _fitter.Fit(text, size, width, 0, wrap: true);
        Assert.Equal(expected, fitted.Lines);
        Assert.Equal(size, fitted.Size);
        Assert.All(fitted.Widths, w => Assert.True(w <= width));
    }

    [Fact]
    public void A_text_that_does_not_fit_shrinks_and_one_that_fits_stays_as_it_is()
    {
        Assert.Equal(10f, TextFitter.Shrink(Measure, "Play", 10f, 100f));
        Assert.Equal(5f, TextFitter.Shrink(Measure, "Продолжить", 10f, 25f), 3);
        var shrunk = _fitter.Fit("Уровень пройден!", 100f, 400f, 170f, wrap: false);
        Assert.Single(shrunk.Lines);
        Assert.True(shrunk.Box.X <= 400f && shrunk.Size < 100f);

        // Too tall for its box even at half size in lines: the lines are scaled down whole.
        var tight = _fitter.Fit("one two three four five six", 20f, 60f, 20f, wrap: true);
        Assert.True(tight.Box.Y <= 20f + 0.01f && tight.Box.X <= 60f + 0.01f, $"{tight.Box}");
    }

    [Fact]
    public void A_word_longer_than_the_box_keeps_a_line_of_its_own()
    {
        var lines = _fitter.Break("a Unbreakableword b", 10f, 40f);
        Assert.Equal(["a", "Unbreakableword", "b"], lines);
    }
}
