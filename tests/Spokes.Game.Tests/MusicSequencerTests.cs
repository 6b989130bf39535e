/*
 * Checks the sequencer from single notes up to finished loops: names become frequencies, malformed
 * tokens and ill-fitting tracks are refused, and the two rendered clips repeat smoothly.
 */
using Spokes.Game;
using Spokes.Platform;

namespace Spokes.Game.Tests;

/// <summary>The music made from the note tables: notes read right, and each loop runs into itself without a seam.</summary>
public sealed class MusicSequencerTests
{
    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("C4", 261.63f)]
    [InlineData("Bb3", 233.08f)]
    [InlineData("F#2", 92.50f)]
    public void Note_names_are_equal_tempered_from_A4(string note, float hz) =>
        Assert.Equal(hz, MusicSequencer.Frequency(note), 1);

    [Theory]
    [InlineData("C4")]
    [InlineData("C4:0")]
    [InlineData("H4:2")]
    [InlineData("C:2")]
    public void A_note_that_is_not_one_is_refused(string token) =>
        Assert.Throws<FormatException>(() => MusicSequencer.Parse(token).ToList());

    [Fact]
    public void A_track_that_does_not_fill_the_loop_is_refused()
    {
        // The note lengths add up to 4 + 3 = 7, which must not pass for a full loop.
        var score = new MusicScore("Short", 120, 1, [new MusicTrack(Instrument.Bell, 0.5f, "C4:4 D4:3")]);
        Assert.Throws<FormatException>(() => MusicSequencer.Render(score));
    }

    [Theory]
    [InlineData("Menu")]
    [InlineData("Race")]
    public void Each_loop_lasts_its_bars_and_its_end_runs_into_its_start_like_any_two_neighbouring_samples(string name)
    {
        var score = name == "Menu" ? MusicScores.Menu : MusicScores.Race;
        var clip = name == "Menu" ? MusicSequencer.MenuLoop : MusicSequencer.RaceLoop;
        Assert.Equal(score.Seconds, clip.Length, 2);
        var s = clip.Samples;
        int largestStep = 0;
        for (int i = 1; i < s.Length; i++) largestStep = Math.Max(largestStep, Math.Abs(s[i] - s[i - 1]));
        int seam = Math.Abs(s[0] - s[^1]);
        Assert.True(seam <= largestStep / 2, $"the loop point jumps by {seam}, the largest step inside by {largestStep}");
        // Silence would pass the seam check with 0 <= 0, so some sample must also be loud.
        Assert.Contains(s, v => Math.Abs((int)v) > 8000);
    }
}
