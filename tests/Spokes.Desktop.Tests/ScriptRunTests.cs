/*
 * Runs a script through HeadlessScript and checks the exit code, the report lines and the error
 * text. The report has a line for each state entered and ends with a summary, so the tests read
 * lines[^1] for totals and earlier lines for the course of the race. A wait holds the script until
 * its state comes, so the commands after it do not run on while the race is still going.
 */
using Spokes.Desktop;

using Spokes.Game;
using Spokes.Game.Tests;

namespace Spokes.Desktop.Tests;

/// <summary>Whole races run from scripts, read back through their reports.</summary>
public sealed class ScriptRunTests : IDisposable
{
    private const string Arc = HeadlessScript.Arc;
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets its own folder and Dispose deletes it
    /// afterwards.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("spokes-script-test-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private (int Code, string[] Lines, string Errors) Run(string script, params string[] flags) => HeadlessScript.RunText(_dir, script, flags);

    [Fact]
    public void A_drawn_arc_wins_the_first_level_and_the_report_follows_every_state()
    {
        var (code, lines, _) = Run($"""
            0 press Play
            5 stroke {Arc}
            20 wait Finish timeout 7200
            21 end
            """);
        Assert.Equal(0, code);
        // Collection wants exactly these five lines in this order, so a state entered twice or a
        // line about a timeout would fail too.
        Assert.Collection(lines[..^1],
            l => Assert.Contains("\"state\":\"Menu\"", l),
            l => Assert.Contains("\"state\":\"Start\"", l),
            l => Assert.Contains("\"state\":\"PrePlay\"", l),
            l => Assert.Contains("\"state\":\"Play\"", l),
            l => Assert.Contains("\"state\":\"Finish\"", l));
        Assert.StartsWith("{\"summary\":true,\"outcome\":\"Finish\",\"state\":\"Finish\",\"level\":0,", lines[^1]);
        Assert.EndsWith("\"falls\":0,\"losses\":0,\"strokes\":1}", lines[^1]);
    }

    [Fact]
    public void A_fall_below_the_level_is_counted_and_the_level_is_rebuilt_for_another_try()
    {
        var (code, lines, _) = Run($"""
            0 press Play
            5 stroke {Arc}
            20 wait Play timeout 600
            80 place 20,-40
            81 wait Retry timeout 300
            82 end
            """);
        Assert.Equal(0, code);
        // The line before the summary is the Retry one. It has the player at -2, 2 and no longer
        // at 20, -40, where the script put them.
        Assert.Contains("\"state\":\"Retry\",\"player\":{\"x\":-2.000,\"y\":2.000}", lines[^2]);
        Assert.Contains("\"falls\":1,", lines[^1]);
    }

    [Fact]
    public void A_tap_leaves_the_race_to_the_rival_on_a_generated_level_and_a_retry_replays_it()
    {
        // A stroke with a single point is a tap.
        var (code, lines, _) = Run("""
            0 press Play
            5 stroke 0.5,0.5
            10 wait Lost timeout 9000
            20 press Retry
            25 press AdClose
            30 wait Retry timeout 600
            40 end
            """, "--level", "4", "--seed", "3");
        Assert.Equal(0, code);
        // The --level flag counts from 1 and the report from 0, so level 4 is reported as 3.
        Assert.Contains(lines, l => l.Contains("\"state\":\"Lost\"", StringComparison.Ordinal) && l.Contains("\"level\":3}", StringComparison.Ordinal));
        // The outcome stays Lost although the state has moved on to Retry.
        Assert.StartsWith("{\"summary\":true,\"outcome\":\"Lost\",\"state\":\"Retry\",\"level\":3,", lines[^1]);
        Assert.Contains("\"losses\":1,", lines[^1]);
    }

    [Fact]
    public void The_same_script_and_seed_give_the_same_report_byte_for_byte()
    {
        var script = $"0 press Play\n5 stroke {Arc}\n30 wait Lost timeout 3000\n31 end\n";
        var first = Run(script, "--level", "5", "--seed", "11");
        var second = Run(script, "--level", "5", "--seed", "11");
        Assert.Equal(first.Lines, second.Lines);
        // Two empty reports would also be equal, so this makes sure there was something to
        // compare.
        Assert.True(first.Lines.Length >= 4);
    }

    [Fact]
    public void A_press_of_a_button_not_shown_is_reported_and_taps_nothing()
    {
        // During Start, Next is hidden and its spot lies on the drawing panel: a tap there would draw.
        var (code, lines, _) = Run("""
            0 press Play
            10 press Next
            200 end
            """, "--level", "4", "--seed", "3");
        Assert.Equal(0, code);
        Assert.Contains(lines, l => l.EndsWith(",\"notShown\":\"Next\"}", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains("\"state\":\"PrePlay\"", StringComparison.Ordinal));
        Assert.StartsWith("{\"summary\":true,\"outcome\":\"none\",\"state\":\"Start\",", lines[^1]);
        // No stroke counted means that the press did not reach the drawing panel.
        Assert.EndsWith("\"strokes\":0}", lines[^1]);
    }

    [Theory]
    [InlineData("0 press Play\n5 hop", "line 2: unknown command 'hop'")]
    [InlineData("0 press Play\n5 stroke 0.1,zero", "line 2: '0.1,zero' is not a point")]
    [InlineData("9 press Play\n3 end", "line 2: frame 3 comes before frame 9")]
    [InlineData("0 press Jump", "line 1: no button named 'Jump'")]
    public void A_bad_script_is_refused_before_anything_runs(string script, string expected)
    {
        // Some rows have a good press before the bad line, yet no report line appears: the whole
        // script is checked first.
        var (code, lines, errors) = Run(script);
        Assert.Equal(2, code);
        Assert.Empty(lines);
        Assert.Contains(expected, errors);
    }
}
