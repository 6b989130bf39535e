/*
 * Plays the settings screen through whole game sessions, by button and by key, and checks both
 * what the game shows at once and what the settings store holds afterwards. Most tests keep the
 * store in a temporary folder, and opening that folder a second time stands for a restart of the
 * game. A session's settings are disposed by hand before the folder is opened again or deleted.
 * The focus test needs no restart, so it keeps its settings in memory.
 */
using System.Text;
using Spokes.Game;
using Spokes.Platform;

namespace Spokes.Game.Tests;

/// <summary>The settings screen: each row stores its choice, every choice survives a restart, and a damaged one falls back alone.</summary>
public sealed class SettingsScreenTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test and each theory row, so every case starts from an
    /// empty folder of its own.
    /// </summary>
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("spokes-settings-screen-");

    /// <summary>
    /// Runs after the test method has closed its own stores. Recursive, because the folder holds
    /// the settings file by then and a plain delete throws on a folder that isn't empty.
    /// </summary>
    public void Dispose() => _dir.Delete(recursive: true);

    private GameSession Session(int level = 0) => new(new GameSessionOptions
    {
        LevelIndex = level, Seed = 2, RethrowErrors = true, NoAdverts = true, ScreenWidth = 1366, ScreenHeight = 768,
        Settings = StoredSettings.OpenAsOnlyWriter(_dir.FullName),
    });

    /// <summary>
    /// Presses a button and fails on either of two signs: the result of the press itself, or a name
    /// reported through NotShown during the three frames after it. The listener comes off before
    /// the assertion, so repeated presses in one session don't pile up listeners.
    /// </summary>
    private static void Press(GameSession session, string name)
    {
        Assert.Equal(PressResult.Pressed, session.Press(name));
        var missed = new List<string>();
        session.NotShown += missed.Add;
        session.Frames(3);
        session.NotShown -= missed.Add;
        Assert.Empty(missed);
    }

    /// <summary>
    /// Needs a session that still has to reach the menu or stands in it, and leaves the screen
    /// open. The frames after the press come before the check that it is open.
    /// </summary>
    private static void OpenSettings(GameSession session)
    {
        Assert.True(session.WaitFor(State.Menu, 60));
        session.Frames(5);
        Press(session, "Settings");
        session.Frames(20);
        Assert.True(session.Refs.Ui.Settings.Screen.IsOpen);
    }

    /// <summary>
    /// Each expected number is what one press gives from an empty store, so a changed default or
    /// step changes it too: Ghosts ends at 0, UiScale at 115. The button's name and the stored key
    /// can differ, as SmoothEdges and msaa do.
    /// </summary>
    [Theory]
    [InlineData("ReducedMotion", "ReducedMotion", 1)]
    [InlineData("ColourBlind", "ColourBlind", 1)]
    [InlineData("UiScale", "UiScale", 115)]
    [InlineData("Fullscreen", "Fullscreen", 1)]
    [InlineData("SmoothEdges", "msaa", 1)]
    [InlineData("Ghosts", "Ghosts", 0)]
    public void A_row_pressed_on_the_screen_is_stored_and_read_back_after_a_restart(string button, string key, int expected)
    {
        using (var session = Session())
        {
            OpenSettings(session);
            Press(session, button);
            Press(session, "Close");
            Assert.False(session.Refs.Ui.Settings.Screen.IsOpen);
            session.Scene.Settings.Dispose();
        }
        using var again = Session();
        // The fallback of -1 matches no expected value, so a key that was never stored fails, even
        // for Ghosts, where 0 is expected.
        Assert.Equal(expected, again.Scene.Settings.GetInt(key, -1));
        again.Frames(2);
        if (key == "UiScale") Assert.Equal(1.15f, again.Refs.Ui.Canvas.UiScale, 3);
        if (key == "ColourBlind") Assert.True(again.Refs.Ui.Settings.Palette.ColourBlind);
        again.Scene.Settings.Dispose();
    }

    [Fact]
    public void A_window_size_chosen_in_full_screen_leaves_it_and_the_full_screen_row_says_so()
    {
        using var session = Session();
        OpenSettings(session);
        var display = session.Scene.Display;
        Press(session, "Fullscreen");
        Assert.True(display.Fullscreen);
        // The same label object is read again after the second press, so the row has to change its
        // text in place.
        var windowRow = session.Refs.Ui.Buttons["WindowSize"].GameObject.GetComponentInChildren<Text>()!;
        Assert.Equal(SettingsTexts.WindowFull, windowRow.Key);

        Press(session, "WindowSize");
        Assert.False(display.Fullscreen);
        Assert.Equal((1600, 900), display.WindowSize);
        Assert.Equal(SettingsTexts.FullscreenOff, session.Refs.Ui.Buttons["Fullscreen"].GameObject.GetComponentInChildren<Text>()!.Key);
        Assert.Equal(SettingsTexts.WindowSize, windowRow.Key);
        session.Scene.Settings.Dispose();
    }

    [Theory]
    [InlineData(1366, 768, 150, 2)]
    [InlineData(1080, 1920, 100, 1)]
    public void Tab_goes_down_each_column_in_turn_and_the_arrows_move_by_place(int width, int height, int uiScale, int columns)
    {
        var settings = StoredSettings.InMemory();
        PlayerSettings.UiScale.Write(settings, uiScale);
        using var session = new GameSession(new GameSessionOptions
        {
            LevelIndex = 0, Seed = 2, RethrowErrors = true, NoAdverts = true, ScreenWidth = width, ScreenHeight = height, Settings = settings,
        });
        OpenSettings(session);
        var music = session.Refs.Ui.Settings.Music._slider;
        var card = CardColumnsScr.Of(music)!;
        Assert.Equal(columns, card.Columns);
        var focus = session.Refs.Ui.Focus;
        // Sends one key and runs one frame, so the focus returned is the one after the move.
        Behaviour Key(UiKey key)
        {
            session.Key(key);
            session.Frame();
            return focus.Focused!;
        }
        // Throws when the focus is on something outside the card's rows, so a stray stop in the
        // ring fails by name.
        int Place(Behaviour b) => card.PlaceOf(b.Transform) ?? throw new InvalidOperationException(b.GameObject.Name + " is on no row");

        // Once round the card: the rows in their listed order, whatever column each stands in.
        var ring = new List<Behaviour> { Key(UiKey.Next) };
        while (ring.Count < 40 && !ReferenceEquals(Key(UiKey.Next), ring[0])) ring.Add(focus.Focused!);
        var places = ring.Select(Place).ToList();
        // Holds only if the first Tab lands on the lowest place: 0, 1, 1, 2 passes, since controls
        // may share a place, but 2, 3, 0, 1 fails.
        Assert.Equal(places.Order(), places);
        Assert.Contains(card.PlaceOf(session.Refs.Ui.Buttons["Close"].Transform)!.Value, places);

        // Down keeps to the column; across, Right goes to the row beside it.
        while (!ReferenceEquals(focus.Focused, music)) Key(UiKey.Next);
        var fullscreen = session.Refs.Ui.Buttons["Fullscreen"];
        float x = UiReach.Centre(music).X;
        var below = Key(UiKey.Down);
        Assert.Equal(x, UiReach.Centre(below).X, 40f);
        Assert.True(Place(below) > Place(music));
        if (columns == 2)
        {
            while (!ReferenceEquals(focus.Focused, fullscreen)) Key(UiKey.Next);
            var beside = Key(UiKey.Right);
            Assert.True(UiReach.Centre(beside).X > UiReach.Centre(fullscreen).X + 100f, $"Right stayed in the column: {beside.GameObject.Name} at {UiReach.Centre(beside)}, fullscreen at {UiReach.Centre(fullscreen)}, music at {UiReach.Centre(music)}");
            // Beside means over 100 to the right and within 60 in height, so the rows needn't line
            // up exactly.
            Assert.Equal(UiReach.Centre(fullscreen).Y, UiReach.Centre(beside).Y, 60f);
        }
    }

    [Fact]
    public void The_volume_sliders_move_with_the_keys_and_store_their_values()
    {
        using var session = Session();
        OpenSettings(session);
        var music = session.Refs.Ui.Settings.Music;
        Assert.Equal(70, music.Stored);
        // Tab to the music slider (the first focusable row), then two steps left.
        var focus = session.Refs.Ui.Focus;
        // The bound ends the search if Tab never reaches the slider; the check after the loop then
        // fails instead of the test hanging.
        for (int i = 0; i < 30 && !ReferenceEquals(focus.Focused, music._slider); i++)
        {
            session.Key(UiKey.Next);
            session.Frame();
        }
        Assert.Same(music._slider, focus.Focused);
        // Each key gets a frame of its own. Two steps take 70 to 60, so one step is 5.
        session.Key(UiKey.Left);
        session.Frame();
        session.Key(UiKey.Left);
        session.Frames(2);
        Assert.Equal(60, music.Stored);
        Assert.Equal(60, session.Refs.Audio.Volumes.MusicVolume);
        Assert.Equal("60 %", music._value.Value);
        // Back closes the screen.
        session.Key(UiKey.Back);
        session.Frames(2);
        Assert.False(session.Refs.Ui.Settings.Screen.IsOpen);
        session.Scene.Settings.Dispose();
        using var reopened = StoredSettings.Open(_dir.FullName);
        Assert.Equal(60, PlayerSettings.MusicVolume.Read(reopened));
        // Effects were never moved, so they still read 80: storing one slider leaves the other
        // alone.
        Assert.Equal(80, PlayerSettings.EffectsVolume.Read(reopened));
    }

    [Fact]
    public void Every_choice_survives_a_restart_and_a_damaged_one_falls_back_without_touching_the_rest()
    {
        // Each stored choice set to a value other than its default.
        using (var settings = StoredSettings.Open(_dir.FullName))
        {
            // Takes the maximum, or the minimum where the default is already the maximum: a 0 to 1
            // switch with default 1 is written as 0.
            foreach (var s in PlayerSettings.All) s.Write(settings, s.Default == s.Max ? s.Min : s.Max);
            settings.SetInt(LevelsManagerScr.LevelKey, 6);
            Assert.True(settings.Save());
        }
        using (var settings = StoredSettings.Open(_dir.FullName))
        {
            foreach (var s in PlayerSettings.All) Assert.Equal(s.Default == s.Max ? s.Min : s.Max, s.Read(settings));
        }

        // By hand: a word, a value out of range, a negative number; the rest as they were.
        var text = new StringBuilder("spokes-settings 1\n");
        text.Append("MusicVolume=loud\nEffectsVolume=55\nUiScale=400\nReducedMotion=7\nColourBlind=1\nWindowWidth=-3\nLevel=6\n");
        // Replaces the whole file, so nothing from the first half of the test remains in it.
        File.WriteAllText(Path.Combine(_dir.FullName, StoredSettings.FileName), text.ToString());
        using var damaged = StoredSettings.Open(_dir.FullName);
        Assert.Equal(PlayerSettings.MusicVolume.Default, PlayerSettings.MusicVolume.Read(damaged));
        Assert.Equal(55, PlayerSettings.EffectsVolume.Read(damaged));
        Assert.Equal(PlayerSettings.UiScale.Default, PlayerSettings.UiScale.Read(damaged));
        // A number out of range gives the default, not the nearest limit: 7 reads as 0, though 1
        // is a valid choice.
        Assert.Equal(0, PlayerSettings.ReducedMotion.Read(damaged));
        Assert.Equal(1, PlayerSettings.ColourBlind.Read(damaged));
        Assert.Equal(0, PlayerSettings.WindowWidth.Read(damaged));
        Assert.Equal(6, damaged.GetInt(LevelsManagerScr.LevelKey));
    }

    [Fact]
    public void Reset_progress_asks_first_then_clears_the_level_and_best_times_and_keeps_the_choices()
    {
        using (var settings = StoredSettings.Open(_dir.FullName))
        {
            settings.SetInt(LevelsManagerScr.LevelKey, 5);
            settings.SetInt(BestTimes.Key(0), 23456);
            PlayerSettings.MusicVolume.Write(settings, 30);
            PlayerSettings.FirstStepsDone.Write(settings, 1);
            Assert.True(settings.Save());
        }
        using (var session = Session(level: 5))
        {
            OpenSettings(session);
            Press(session, "ResetProgress");
            // The question first: Keep leaves everything as it was.
            Press(session, "ResetKeep");
            // Read before the confirming press, so a reset done by the question alone would show
            // here.
            Assert.Equal(5, session.Scene.Settings.GetInt(LevelsManagerScr.LevelKey));
            Press(session, "ResetProgress");
            Press(session, "ResetConfirm");
            Assert.False(session.Refs.Ui.Settings.Screen.IsOpen);
            // The running session goes back to the first level as well, not just the store.
            Assert.Equal(0, session.LevelIndex);
            Assert.Equal(State.Menu, session.State);
            session.Scene.Settings.Dispose();
        }
        using var after = StoredSettings.Open(_dir.FullName);
        // Checks that the key is gone, which a stored 0 would not satisfy.
        Assert.False(after.HasKey(LevelsManagerScr.LevelKey));
        Assert.False(after.HasKey(BestTimes.Key(0)));
        Assert.Equal(30, PlayerSettings.MusicVolume.Read(after));
        // Counts as progress although it is written through PlayerSettings like the choices, so
        // the reset returns it to 0 while the volume stays at 30.
        Assert.Equal(0, PlayerSettings.FirstStepsDone.Read(after));
    }
}
