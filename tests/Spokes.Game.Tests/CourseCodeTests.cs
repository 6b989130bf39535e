/*
 * Checks the course code from both ends: as text that must parse back to the same level and seed,
 * and as the recipe from which a level is built again. The text tests need only CourseCode and
 * fixed random seeds, so a failure repeats. The building tests start a LevelFixture, put the
 * code's seed in the manager's _courseSeedOverride before the start, and compare levels through
 * Layout, which turns an object tree into one string.
 */
using System.Globalization;
using System.Text;
using Spokes.Game;
using Spokes.Platform;

namespace Spokes.Game.Tests;

/// <summary>Course codes: what they hold, how they read back, and that a code builds its course again.</summary>
public sealed class CourseCodeTests
{
    /// <summary>
    /// Digits and capitals without I, L, O and U, 32 characters in all. The typo test draws its
    /// replacements from here.
    /// </summary>
    private const string Alphabet = "0123456789ABCDEFGHJKMNPQRSTVWXYZ";

    [Fact]
    public void Ten_thousand_random_courses_round_trip_through_their_codes()
    {
        // The fixed seed gives the same 10,000 courses on each run, so a failing one can be found
        // again.
        var random = new Random(3201);
        for (int i = 0; i < 10_000; i++)
        {
            var course = new CourseCode(CourseCode.FirstLevel + random.Next(CourseCode.LevelCount), random.Next(CourseCode.SeedCount));
            var text = course.ToString();
            // The pattern's character ranges leave out I, L, O and U, so a code that printed one
            // of them fails here even if it parsed back.
            Assert.Matches("^SPK-[0-9A-HJKMNP-TV-Z]{4}-[0-9A-HJKMNP-TV-Z]{3}$", text);
            Assert.Equal(course, CourseCode.Parse(text, out var error));
            Assert.Null(error);
        }
    }

    [Fact]
    public void Every_one_character_typo_is_caught()
    {
        var random = new Random(32);
        for (int i = 0; i < 300; i++)
        {
            var text = new CourseCode(CourseCode.FirstLevel + random.Next(CourseCode.LevelCount), random.Next(CourseCode.SeedCount)).ToString();
            // Index 4 is the first character after "SPK-", so the prefix is left alone and the
            // seven code characters are tried in turn.
            for (int at = 4; at < text.Length; at++)
            {
                if (text[at] == '-') continue;
                // U and * are outside the alphabet, so this covers characters that cannot occur in
                // a code as well as valid ones in the wrong place.
                foreach (char c in Alphabet + "U*")
                {
                    if (c == text[at]) continue;
                    var typo = text[..at] + c + text[(at + 1)..];
                    Assert.True(CourseCode.Parse(typo, out var error) is null, $"{typo} (from {text}) was taken");
                    Assert.NotNull(error);
                }
                // A character left out or typed twice.
                Assert.Null(CourseCode.Parse(text.Remove(at, 1), out _));
                // Doubling a character or dropping one changes the length, so these two cases test
                // a different failure from the replacements above.
                Assert.Null(CourseCode.Parse(text.Insert(at, text[at].ToString()), out _));
            }
        }
    }

    [Fact]
    public void A_code_reads_in_any_case_with_or_without_its_prefix_and_hyphens()
    {
        var code = new CourseCode(CourseCode.FirstLevel + 17, 123456);
        var text = code.ToString();
        // Three spellings: all lower case, the seven bare characters without prefix or hyphens,
        // and spaces in place of hyphens with one more at each end.
        foreach (var written in new[] { text.ToLowerInvariant(), text[4..].Replace("-", "", StringComparison.Ordinal), " " + text.Replace('-', ' ') + " " })
            Assert.Equal(code, CourseCode.Parse(written, out _));
    }

    [Fact]
    public void O_I_and_L_read_as_the_digits_they_look_like()
    {
        // The seed is 32769, written in groups of five bits worth 1, 0, 0 and 1, to get both a 0
        // and a 1 into the text. The two Contains checks confirm it; without them the replacements
        // below could change nothing and the test would still pass.
        var code = new CourseCode(CourseCode.FirstLevel + 1, 0b00001_00000_00000_00001);
        var text = code.ToString();
        Assert.Contains('0', text[4..]);
        Assert.Contains('1', text[4..]);
        Assert.Equal(code, CourseCode.Parse(text.Replace('0', 'O').Replace('1', 'l'), out _));
    }

    [Fact]
    public void A_generated_course_built_from_its_code_is_the_same_course()
    {
        CourseCode code;
        string layout;
        // The first level is disposed before the second is built, so only the code and the layout
        // string carry over.
        using (var f = new LevelFixture(storedLevel: 5, seed: 77))
        {
            code = f.Manager.Course!.Value;
            layout = Layout(f.Level);
        }
        Assert.Equal(5, code.LevelIndex);
        // The fixture seed is 9 here and was 77 before, so an equal layout has to come from the
        // override. It is set in beforeStart because the course is built during the start.
        using var again = new LevelFixture(storedLevel: 0, startLevel: code.LevelIndex, seed: 9, beforeStart: rig => rig.Manager._courseSeedOverride = code.Seed);
        Assert.Equal(layout, Layout(again.Level));
        Assert.Equal(code, again.Manager.Course);

        // And another seed is another course.
        using var other = new LevelFixture(storedLevel: 5, seed: 78);
        Assert.NotEqual(code, other.Manager.Course);
        Assert.NotEqual(layout, Layout(other.Level));
    }

    [Fact]
    public void Hand_made_levels_have_no_code()
    {
        using var f = new LevelFixture(storedLevel: 1);
        Assert.Null(f.Manager.Course);
    }

    [Fact]
    public void Two_runs_on_one_day_build_the_same_daily_course_and_each_day_another()
    {
        var day = new DateOnly(2027, 1, 2);
        // The last second of the day in UTC still belongs to that day.
        Assert.Equal(DailyCourse.For(day), DailyCourse.For(DailyCourse.Today(new DateTime(2027, 1, 2, 23, 59, 59, DateTimeKind.Utc))));
        var seen = new HashSet<CourseCode>();
        // 366 days from 2 January 2027 run through 2 January 2028, so the same calendar day a year
        // later must also differ.
        for (int i = 0; i < 366; i++)
        {
            var code = DailyCourse.For(day.AddDays(i));
            Assert.True(seen.Add(code), $"day {i} repeats a course");
            Assert.InRange(code.LevelNumber, 4, 13);
        }
        var today = DailyCourse.For(day);
        string Build(int seed)
        {
            using var f = new LevelFixture(startLevel: today.LevelIndex, seed: seed, beforeStart: rig => rig.Manager._courseSeedOverride = today.Seed);
            return Layout(f.Level);
        }
        // The two fixtures differ only in their own seed, so anything in the layout that ignored
        // the override would show as a difference.
        Assert.Equal(Build(1), Build(2));
    }

    /// <summary>Every object of the level with its place and colour, in order.</summary>
    internal static string Layout(GameObject level)
    {
        // Walks depth first, parent before children, one line per object. "R" with the invariant
        // culture keeps the full float value and the same text on any machine, so the smallest
        // shift in X or Y makes two layouts differ. Depth, rotation and scale are not written.
        var text = new StringBuilder();
        void Walk(Transform t)
        {
            var p = t.Position;
            text.Append(t.GameObject.Name).Append(' ').Append(p.X.ToString("R", CultureInfo.InvariantCulture)).Append(',').Append(p.Y.ToString("R", CultureInfo.InvariantCulture));
            if (t.GameObject.GetComponent<Renderer>() is Renderer r) text.Append(' ').Append(r.Material?.Name);
            text.Append('\n');
            foreach (var child in t.Children) Walk(child);
        }
        Walk(level.Transform);
        return text.ToString();
    }
}
