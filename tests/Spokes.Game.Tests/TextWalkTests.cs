/*
 * Drives whole game sessions by button presses and strokes, and compares the visible texts with
 * the wordings of the current language. The first test walks one session to a win and a second to
 * a loss, and the other steps through the languages with the settings row. Both hand their scenes
 * to Check, which records new values in a seen set and adds unknown ones to a fault list. That
 * list is asserted last, so one run reports the faults of all its screens, while seen shows which
 * texts were really met.
 */
using System.Numerics;
using Spokes.Platform;
using Spokes.Tests.Shared;
using tolvey.core.Utils.Fake;

namespace Spokes.Game.Tests;

/// <summary>
/// Plays the game in each language through its screens (menu, settings, the count, a race, a
/// too-short stroke, the win, a loss to the rival) and reads every text on screen: each must be
/// a wording of the table in that language, a number, or a name.
/// </summary>
public sealed class TextWalkTests
{
    private static readonly Vector2[] Slope = [new(0.2f, 0.8f), new(0.3f, 0.7f), new(0.4f, 0.6f), new(0.5f, 0.5f), new(0.6f, 0.4f), new(0.7f, 0.3f), new(0.8f, 0.2f)];
    /// <summary>
    /// Two equal points make a stroke of no length: drawn during a race it must bring up the
    /// too-short hint, and as the opening stroke it leaves the race to the rival.
    /// </summary>
    private static readonly Vector2[] Tap = [new(0.5f, 0.5f), new(0.5f, 0.5f)];

    public static TheoryData<string> Codes => new(Languages.All.Select(l => l.Code));

    [Theory]
    [MemberData(nameof(Codes))]
    public void Every_text_on_every_screen_comes_from_the_table_in_the_language(string language)
    {
        // Shared by both sessions, so a value is judged only at the first screen that shows it,
        // and the closing check can ask for texts from the win and the loss alike.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var faults = new List<string>();
        using (var session = new GameSession(new GameSessionOptions { LevelIndex = 0, Seed = 3, NoAdverts = true, RethrowErrors = true, Language = language }))
        {
            var allowed = new TableWordings(session.Scene.Texts);
            void Look(string where) => Check(session.Scene, allowed, where, seen, faults);
            Assert.True(session.WaitFor(State.Menu, 600));
            Look("menu");
            session.Press("Settings");
            session.Frames(40);
            Look("settings");
            // The press that opens a page is asserted, because a page that failed to open would
            // leave Look rereading the settings, whose texts are already in seen, and nothing
            // would fail.
            foreach (var (open, back, page) in new[] { ("Keys", "KeysBack", "keys"), ("ResetProgress", "ResetKeep", "reset question") })
            {
                Assert.Equal(PressResult.Pressed, session.Press(open));
                session.Frames(30);
                Look(page);
                session.Press(back);
                session.Frames(30);
            }
            session.Press("Settings");
            session.Frames(40);
            session.Press("Play");
            Assert.True(session.RunUntil(s => !s.FingerBusy && s.State == State.Start, 600));
            Look("start");
            session.Stroke(Slope);
            Assert.True(session.RunUntil(s => s.State == State.PrePlay, 600));
            // Looks fall about 0, 50, 100, 150 and 200 frames into the count. A text stays for
            // about 60 frames, so the steps are short enough to meet 3, 2, 1 and Go! in turn; a
            // step above 60 could skip one.
            for (int i = 0; i < 5 && session.State == State.PrePlay; i++)
            {
                Look("count");
                session.Frames(50);
            }
            Assert.True(session.WaitFor(State.Play, 600), $"state {session.State}, last {session.LastState}");
            session.Frames(30);
            Look("race");
            session.Stroke(Tap);
            session.Frames(5);
            Look("too short");
            session.Stroke(Slope);
            Assert.True(session.WaitFor(State.Finish, 60 * 90), $"no finish: state {session.State}, at {session.PlayerPosition}");
            session.Frames(30);
            Look("finish");

            // The settings' switch changes every text on screen before the next frame, and is stored.
            string other = language == "ja" ? "ru" : "ja";
            Languages.Set(session.Scene, other);
            // A fresh seen set is needed here: the shared one would skip values it already holds,
            // and the second language's words would get into the set that the closing check reads
            // for the first.
            Check(session.Scene, new TableWordings(session.Scene.Texts), "finish, switched to " + other, new HashSet<string>(StringComparer.Ordinal), faults);
            Assert.Equal(other, session.Scene.Settings.GetString(Languages.SettingsKey));
            Assert.Equal(other, Languages.Stored(session.Scene.Settings));
        }
        using (var session = new GameSession(new GameSessionOptions { LevelIndex = 3, Seed = 3, NoAdverts = true, RethrowErrors = true, Language = language }))
        {
            var allowed = new TableWordings(session.Scene.Texts);
            session.StartRace(Tap);
            Check(session.Scene, allowed, "race with a rival", seen, faults);
            Assert.True(session.WaitFor(State.Lost, 60 * 120));
            session.Frames(30);
            Check(session.Scene, allowed, "lost", seen, faults);
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));

        // The walk saw the screens it meant to, in the language.
        var texts = new Texts(language) { Table = GameTexts.Table };
        // Check only complains about texts it finds, so a walk that missed a screen would pass it.
        // These ids, one or more from the main stages, must have been seen in the tested language.
        foreach (var id in new[] { "menu.play", "prompt.draw_arms", "count.go", "hint.too_short", "result.finish", "result.lost", "button.next_level", "button.retry", "settings.ghost" })
            Assert.Contains(texts.Get(id), seen);
    }

    [Fact]
    public void The_settings_language_row_switches_every_text_on_screen_at_once_and_stores_it()
    {
        using var session = new GameSession(new GameSessionOptions { LevelIndex = 0, Seed = 3, NoAdverts = true, RethrowErrors = true, Language = "en" });
        Assert.True(session.WaitFor(State.Menu, 600));
        session.Press("Settings");
        session.Frames(40);
        var faults = new List<string>();
        // The session starts in English, so the expected order is the rest of the list and then
        // English again: a full round that also proves the row wraps from the last language to the
        // first.
        foreach (var expected in Languages.All.Skip(1).Select(l => l.Code).Append("en"))
        {
            Assert.Equal(PressResult.Pressed, session.Press("Language"));
            Assert.True(session.RunUntil(s => s.Scene.Texts.Language == expected, 30), $"the row did not switch to {expected}");
            Assert.Equal(expected, session.Scene.Texts.Language);
            Assert.Equal(expected, session.Scene.Settings.GetString(Languages.SettingsKey));
            var seen = new HashSet<string>(StringComparer.Ordinal);
            Check(session.Scene, new TableWordings(session.Scene.Texts), "settings in " + expected, seen, faults);
            Assert.Contains(session.Scene.Texts.Get("settings.title"), seen);
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// Reads the active texts of the scene and adds a fault for a value that is neither a wording,
    /// a name nor free of letters. The caller must build the allowed wordings for the language now
    /// on screen.
    /// </summary>
    private static void Check(Scene scene, TableWordings allowed, string where, HashSet<string> seen, List<string> faults)
    {
        foreach (var text in scene.FindAll<Text>())
        {
            if (!text.IsActiveAndEnabled) continue;
            var value = text.Value;
            // The value enters seen before it is judged, so a wrong text on several objects or
            // screens is reported once, with the first place it was found.
            if (value.Length == 0 || !seen.Add(value)) continue;
            // Values without a letter, such as a time or a plain number, have no language and
            // pass.
            if (!value.Any(char.IsLetter) || IsName(value)) continue;
            if (!allowed.IsWording(value)) faults.Add($"{where}: '{value}' on {text.GameObject.Name} is not a text of the table in '{scene.Texts.Language}'");
        }
    }

    /// <summary>
    /// Languages are listed under their own names and rivals carry nicks from the fake lists, so
    /// neither is translated. The match is on the whole value.
    /// </summary>
    private static bool IsName(string value) =>
        Languages.All.Any(l => l.NativeName == value) || FakeUserNicks.ALL_LISTS.Values.Any(list => list.Contains(value));

}
