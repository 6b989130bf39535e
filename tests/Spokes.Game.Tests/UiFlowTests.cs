/*
 * Builds the interface in a headless scene, taps and drags at screen points, and checks which
 * states, panel events and settings follow. Three of the tests get their scene from UiFixture,
 * which has run one frame by the time its constructor returns; the game-scene test builds its own
 * scene and must run that first frame itself. A press and a release each take a frame, so a tap is
 * two frames. The change events are static, so a handler that a test attaches is taken off in a
 * finally block; otherwise it would go on hearing later tests.
 */
using System.Numerics;
using Spokes.Game;
using Spokes.Platform;

namespace Spokes.Game.Tests;

/// <summary>The real interface, clicked with the scripted pointer.</summary>
public sealed class UiFlowTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(333, 1001)]
    public void The_flow_buttons_lead_out_of_menu_lost_and_finish(int width, int height)
    {
        using var ui = new UiFixture(State.Menu, width, height);
        var heard = new List<State>();
        // Attached after the fixture's first frame, so nothing announced during start-up is
        // recorded. The removal below works with a fresh method group because delegates with the
        // same target and method compare equal.
        Main.OnChangeState += heard.Add;
        try
        {
            // Any tap on the menu starts the level; the hidden panel does not take it.
            ui.Tap(ui.CentreOf(ui.Ui.Buttons["Play"]));
            Assert.Equal(State.Start, ui.Main.State);
            Assert.Empty(ui.Events);

            ui.Main.State = State.Lost;
            ui.Loop.Frames(20);
            // Drops the Lost that the test wrote itself, so that the list then holds only what the
            // tap caused.
            heard.Clear();
            ui.Tap(ui.CentreOf(ui.Ui.Buttons["Retry"]));
            Assert.Equal([State.Retry], heard);

            ui.Main.State = State.Finish;
            ui.Loop.Frames(20);
            heard.Clear();
            ui.Tap(ui.CentreOf(ui.Ui.Buttons["Next"]));
            // One tap gives two announcements, in this order: the button's NextLevel, then the
            // Menu that follows from it.
            Assert.Equal([State.NextLevel, State.Menu], heard);

            // A hidden button lets the tap through: Retry does nothing in the menu, and the
            // full-screen start button under it takes the tap instead.
            heard.Clear();
            ui.Tap(ui.CentreOf(ui.Ui.Buttons["Retry"]));
            Assert.Equal([State.Start], heard);
        }
        finally
        {
            Main.OnChangeState -= heard.Add;
        }
    }

    [Fact]
    public void The_game_scene_starts_a_level_from_the_menu_and_takes_a_stroke_in_slow_motion()
    {
        using var scene = new Scene { RethrowErrors = true, ScreenWidth = 540, ScreenHeight = 960 };
        GameScene.Build(scene);
        var loop = new HeadlessLoop(scene);
        var events = new List<string>();
        // The lambdas are kept in variables because the finally block must remove the same
        // delegate objects; a second lambda with the same text would not match.
        Action<bool> onDraw = v => events.Add("draw " + v);
        Action<List<Vector2>> onPoints = p => events.Add("points " + p.Count);
        DrawArmScr.OnChangeDrawState += onDraw;
        DrawArmScr.OnChangeArmPoints += onPoints;
        try
        {
            loop.Frame();
            Assert.Equal(State.Menu, Main.Instance!.State);
            loop.Pointer.Press(new Vector2(270, 480));
            loop.Frame();
            loop.Pointer.Release();
            loop.Frame();
            Assert.Equal(State.Start, Main.Instance.State);
            Assert.Empty(events);

            var panel = scene.Find<DrawArmScr>()!;
            var r = panel._rectTransform.WorldRect();
            loop.Pointer.Press(new Vector2(r.Left + 20, r.Bottom + 20));
            loop.Frame();
            // Ten moves of (40, 15), one per frame, lead from (20, 20) to (420, 170) off the
            // panel's corner. The points lie on one line, which is why the stroke can shrink to
            // two.
            for (int i = 1; i <= 10; i++)
            {
                loop.Pointer.MoveTo(new Vector2(r.Left + 20 + i * 40, r.Bottom + 20 + i * 15));
                loop.Frame();
            }
            // Read while the pointer is still down: slow motion lasts as long as the stroke, and
            // the scale is 1 again after the release.
            Assert.Equal(0.25f, scene.Clock.TimeScale);
            loop.Pointer.Release();
            loop.Frame();
            // The climber heard the shape first and simplified the straight stroke in place to its two ends.
            Assert.Equal(["draw True", "draw False", "points 2"], events);
            Assert.Equal(1f, scene.Clock.TimeScale);
            Assert.Equal(0.01f, scene.Clock.FixedDeltaTime, 6);
        }
        finally
        {
            DrawArmScr.OnChangeDrawState -= onDraw;
            DrawArmScr.OnChangeArmPoints -= onPoints;
        }
    }

    [Fact]
    public void The_settings_button_opens_the_mute_button_which_silences_the_game()
    {
        using var ui = new UiFixture(State.Menu);
        var mute = ui.Ui.Buttons["Mute"];
        ui.Tap(ui.CentreOf(mute));
        Assert.False(ui.Mixer.Muted);
        Assert.Equal(State.Start, ui.Main.State); // the closed group let the tap through to the menu

        ui.Tap(ui.CentreOf(ui.Ui.Buttons["Settings"]));
        Assert.True(ui.Ui.SettingsToggle.State);
        Assert.Equal(State.Start, ui.Main.State);
        ui.Tap(ui.CentreOf(mute));
        Assert.True(ui.Mixer.Muted);
        Assert.True(ui.Ui.MuteButton._animatorMute!.GetBool(Constants.ANIMATOR_Show));

        ui.Tap(ui.CentreOf(ui.Ui.Buttons["Settings"]));
        Assert.False(ui.Ui.MuteButton._animatorMute.GetBool(Constants.ANIMATOR_Show));
        // Closing the settings hides the indicator only; the mixer keeps its mute, so what is
        // shown and what is heard are separate.
        Assert.True(ui.Mixer.Muted);
    }

    [Fact]
    public void The_level_builder_gets_the_bars_and_level_texts()
    {
        using var ui = new UiFixture(State.Menu);
        // The two bars must be different objects, and G_MultilayerLvlSlider must be the rival's
        // own. With a shared object, hiding the rival's bar at the end would hide the player's
        // too.
        Assert.NotSame(ui.Ui.PlayerLvlSlider, ui.Ui.MultilayerLvlSlider);
        Assert.Same(ui.Ui.G_MultilayerLvlSlider, ui.Ui.MultilayerLvlSlider.GameObject);
        Assert.NotSame(ui.Ui.G_MultilayerLvlSlider, ui.Ui.PlayerLvlSlider.GameObject);
        Assert.NotNull(Canvas.Of(ui.Ui.LvlText.GameObject));
        Assert.NotNull(Canvas.Of(ui.Ui.LvlNextText.GameObject));
        // Hiding the rival's bar leaves the player's.
        ui.Ui.G_MultilayerLvlSlider.SetActive(false);
        Assert.True(ui.Ui.PlayerLvlSlider.GameObject.ActiveInHierarchy);
    }
}
