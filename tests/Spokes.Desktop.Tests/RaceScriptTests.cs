/*
 * Holds RaceScript to its text format: what parses, what is refused with which message, and how
 * much input is read before refusing. Parse takes text and Read takes a stream; on a refusal both
 * return null and set the error, which stays null for a good script. The cases run from a valid
 * script through malformed and oversized ones to raw bytes: a byte order mark, CRLF endings and a
 * stream with no end.
 */
using System.Numerics;
using Spokes.Desktop;

using Spokes.Game;
using Spokes.Game.Tests;

namespace Spokes.Desktop.Tests;

[Collection(RunsAlone.Name)]
public sealed class RaceScriptTests
{
    [Fact]
    public void A_script_parses_into_commands_in_script_time_with_comments_and_blank_lines_ignored()
    {
        // Two commands share frame 10: a frame may repeat, though it may not go back.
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
        // The parser keeps a point outside 0 to 1 as written and does not clamp it.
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
    [InlineData("0 wait Play,Lost", "line 1: wait takes exactly one state")]
    [InlineData("0 wait NextLevel", "line 1: wait NextLevel can never be met")]
    [InlineData("0 press Play\n2147483648 end", "line 2: frame 2147483648 is out of range")]
    [InlineData("0 wait Play timeout 99999999999", "line 1: the timeout 99999999999 is out of range")]
    public void A_bad_script_is_refused_with_its_line_number_and_what_is_wrong(string text, string expected)
    {
        var script = RaceScript.Parse(text, out var error);
        Assert.Null(script);
        Assert.NotNull(error);
        Assert.StartsWith(expected, error);
    }

    /// <summary>
    /// Sizes derive from the limits, so they follow when a limit changes. A point with its space is
    /// 8 characters, so MaxLineLength / 8 + 1 of them overrun the line; the filler line is 45 bytes
    /// with its newline.
    /// </summary>
    public static TheoryData<string, string> OversizedScripts() => new()
    {
        { "0 press Play\n1 stroke " + string.Concat(Enumerable.Repeat("0.5,0.5 ", RaceScript.MaxLineLength / 8 + 1)), "line 2: the line is longer than" },
        { "0 stroke " + string.Concat(Enumerable.Repeat("0.5,0.5 ", RaceScript.MaxStrokePoints + 1)), $"line 1: stroke has {RaceScript.MaxStrokePoints + 1} points" },
        { string.Concat(Enumerable.Repeat("0 press Play # a comment to fill the line up\n", RaceScript.MaxScriptBytes / 45 + 2)), "the script is longer than 1 MB" },
    };

    [Theory]
    [MemberData(nameof(OversizedScripts))]
    public void A_script_past_a_limit_is_refused_read_from_text_or_from_a_stream(string text, string expected)
    {
        Assert.Null(RaceScript.Parse(text, out var error));
        Assert.Contains(expected, error);
        Assert.Null(RaceScript.Read(new MemoryStream(System.Text.Encoding.UTF8.GetBytes(text)), out var streamError));
        Assert.Contains(expected, streamError);
    }

    [Fact]
    public void A_script_saved_with_a_byte_order_mark_and_crlf_endings_reads_as_written()
    {
        // A mark left in would spoil the frame number 0, and a carriage return left in would make
        // the argument differ from Play.
        var script = RaceScript.Read(new MemoryStream([0xEF, 0xBB, 0xBF, .. "0 press Play\r\n5 wait Start\r\n"u8]), out var error);
        Assert.Null(error);
        Assert.Equal(["Play", "Start"], script!.Commands.Select(c => c.Argument));
    }

    [Fact]
    public void An_endless_input_is_refused_after_a_line_of_it_not_read_to_the_end()
    {
        // The device gives zero bytes without end and no newline, so the line limit has to stop
        // the read.
        if (!File.Exists("/dev/zero")) return;
        using var zeros = File.OpenRead("/dev/zero");
        // This counter covers the current thread, so work on other threads does not disturb the 4
        // MiB bound below.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Null(RaceScript.Read(zeros, out var error));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.StartsWith("line 1: the line is longer than", error);
        Assert.True(zeros.Position <= 64 * 1024, $"read {zeros.Position} bytes");
        Assert.True(allocated < 4 << 20, $"allocated {allocated} bytes");
    }
}
