/*
 * Checks the scripted pointer: Scripted tells whether it is down on a frame and where, and
 * ParseScript throws on a malformed script.
 */
using System.Numerics;
using Spokes.Desktop;

using Spokes.Game;
using Spokes.Game.Tests;

namespace Spokes.Desktop.Tests;

public sealed class UiPointerScriptTests
{
    [Fact]
    public void A_pointer_script_holds_glides_and_lifts_on_its_frames()
    {
        var pointer = new RaylibPointer("10:down:0.2,0.8 20:move:0.6,0.4 30:up:0.6,0.4");
        Assert.False(pointer.Scripted(5, out _));
        Assert.True(pointer.Scripted(10, out var start));
        Assert.Equal(new Vector2(0.2f, 0.8f), start);
        // Frame 15 is halfway from 10 to 20, so x is 0.2 + 0.4 / 2 = 0.4 and y is 0.8 - 0.4 / 2 =
        // 0.6.
        Assert.True(pointer.Scripted(15, out var half));
        Assert.Equal(0.4f, half.X, 4);
        Assert.Equal(0.6f, half.Y, 4);
        Assert.True(pointer.Scripted(25, out var held));
        Assert.Equal(new Vector2(0.6f, 0.4f), held);
        Assert.False(pointer.Scripted(30, out _));
    }

    /// <summary>
    /// The last row is well formed, but its frames run backwards.
    /// </summary>
    [Theory]
    [InlineData("10:down")]
    [InlineData("x:down:0.1,0.1")]
    [InlineData("10:press:0.1,0.1")]
    [InlineData("10:down:0.1")]
    [InlineData("20:down:0.1,0.1 10:up:0.1,0.1")]
    public void A_bad_pointer_script_is_refused(string script) =>
        Assert.Throws<FormatException>(() => RaylibPointer.ParseScript(script));
}
