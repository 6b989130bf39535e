using System.Numerics;
using Spokes.Desktop;

using Spokes.Game;
using Spokes.Game.Tests;

namespace Spokes.Desktop.Tests;

public sealed class RaceScriptTests
{
    [Fact]
    public void A_script_parses_into_commands_in_script_time_with_comments_and_blank_lines_ignored()
    {
        var script = RaceScript.Parse("""
            # a win on the first level
            0 press Play

            10 stroke 0.2,0.5 0.5,0.9 -0.1,1.5   # outside the panel clamps
            10 wait Play
            12 wait Finish timeout 600
            20 end
            """, out var error);
        Assert.Null(error);
        Assert.NotNull(script);
        Assert.Equal(5, script.Commands.Count);
        Assert.Equal(ScriptCommandKind.Stroke, script.Commands[1].Kind);
        Assert.Equal(new Vector2(-0.1f, 1.5f), script.Commands[1].Points[2]);
        Assert.Equal(600, script.Commands[3].TimeoutFrames);
        Assert.Equal(RaceScript.DefaultWaitTimeout, script.Commands[2].TimeoutFrames);
    }

    [Theory]
    [InlineData("0 jump", "line 1: unknown command 'jump'")]
    [InlineData("0 press Play\n5 stroke 0.1,x", "line 2: '0.1,x' is not a point")]
    [InlineData("10 press Play\n\n5 end", "line 3: frame 5 comes before frame 10")]
    [InlineData("ten press Play", "line 1: 'ten' is not a frame number")]
    [InlineData("-1 press Play", "line 1: '-1' is not a frame number")]
    [InlineData("0 wait Winning", "line 1: 'Winning' is not a game state")]
    [InlineData("0 wait play", "line 1: 'play' is not a game state")]
    [InlineData("0 wait Play timeout 0", "line 1: after the state, wait takes")]
    [InlineData("0 stroke", "line 1: stroke needs at least one point")]
    [InlineData("0", "line 1: a frame number needs a command")]
    [InlineData("0 stroke 1e40,0.5", "line 1: '1e40,0.5' is not a point")]
    public void A_bad_script_is_refused_with_its_line_number_and_what_is_wrong(string text, string expected)
    {
        var script = RaceScript.Parse(text, out var error);
        Assert.Null(script);
        Assert.NotNull(error);
        Assert.StartsWith(expected, error);
    }
}
