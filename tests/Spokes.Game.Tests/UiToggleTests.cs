/*
 * Checks the two-state buttons of the settings: a plain toggle, and a mute button that listens to
 * the toggle and drives animators and a mixer group. Build wires them together and adds them to
 * the scene, but they take their start values only when a loop runs its first frame, so the tests
 * run one before they call ChangeState. From then on, changes take effect at once, without further
 * frames.
 */
using Spokes.Game;
using Spokes.Platform;

namespace Spokes.Game.Tests;

public sealed class UiToggleTests : IDisposable
{
    private readonly Scene _scene = new() { RethrowErrors = true };

    public void Dispose() => _scene.Dispose();

    private sealed class Settings
    {
        public required ButtonToggleScr Toggle;
        public required ButtonMuteScr Mute;
        public required UiAnimator Group;
        public required UiAnimator Indicator;
        public required AudioMixerGroup Mixer;
    }

    /// <summary>A settings toggle and a mute button, the mute button's starting last.</summary>
    private Settings Build(bool settingsOpen, bool muted, bool withGroup = true)
    {
        var toggleGo = new GameObject("Settings");
        var toggle = toggleGo.AddComponent<ButtonToggleScr>();
        toggle._originalState = settingsOpen;
        var group = new GameObject("Group").AddComponent<UiAnimator>();
        var indicator = new GameObject("Indicator").AddComponent<UiAnimator>();
        var muteGo = new GameObject("Mute");
        var mute = muteGo.AddComponent<ButtonMuteScr>();
        mute._originalState = muted;
        mute._buttonSettings = toggle;
        // Without a group the list is null rather than empty, so the mute button has to cope with
        // a missing list.
        mute._animatorsShow = withGroup ? [group] : null;
        mute._animatorMute = indicator;
        var mixer = new AudioMixerGroup("Game");
        var silencer = muteGo.AddComponent<MuteAudioScr>();
        silencer._toggle = mute;
        silencer._mixerGroup = mixer;
        _scene.Add(toggleGo);
        _scene.Add(group.GameObject);
        _scene.Add(indicator.GameObject);
        // Added last so that the mute button starts after the toggle and its own start value has
        // the final say over the indicator. The test without a group depends on this order.
        _scene.Add(muteGo);
        return new Settings { Toggle = toggle, Mute = mute, Group = group, Indicator = indicator, Mixer = mixer };
    }

    private static bool Shows(UiAnimator a) => a.GetBool(Constants.ANIMATOR_Show);

    [Fact]
    public void A_toggle_announces_its_start_value_once_and_every_change()
    {
        var go = new GameObject("Toggle");
        var toggle = go.AddComponent<ButtonToggleScr>();
        toggle._originalState = true;
        var heard = new List<bool>();
        // Attached before the object joins the scene, so the start value is heard too. Three
        // frames then give one announcement, not three.
        toggle.OnChangeButtonState += heard.Add;
        _scene.Add(go);
        var loop = new HeadlessLoop(_scene);
        loop.Frames(3);
        Assert.Equal([true], heard);

        toggle.ChangeState();
        toggle.ChangeState();
        Assert.Equal([true, false, true], heard);
        Assert.True(toggle.State);
    }

    [Theory]
    [InlineData(true, true, true, true)]
    [InlineData(true, false, true, false)]
    [InlineData(false, true, false, false)]
    [InlineData(false, false, false, false)]
    public void The_settings_toggle_shows_the_group_and_the_indicator_only_with_mute_on(bool open, bool muted, bool groupShown, bool indicatorShown)
    {
        // Built in the opposite state and toggled once, so the result comes from the change and
        // not from the start value. For open = true the settings start closed and ChangeState
        // opens them.
        var s = Build(settingsOpen: !open, muted);
        new HeadlessLoop(_scene).Frame();
        s.Toggle.ChangeState();
        Assert.Equal(groupShown, Shows(s.Group));
        Assert.Equal(indicatorShown, Shows(s.Indicator));
    }

    [Fact]
    public void Mute_written_while_the_settings_are_closed_drives_the_indicator_and_silences_the_game()
    {
        var s = Build(settingsOpen: false, muted: false);
        new HeadlessLoop(_scene).Frame();
        Assert.False(s.Mixer.Muted);

        // The mute button's own change moves the indicator even with the settings closed, but
        // leaves the group hidden.
        s.Mute.ChangeState();
        Assert.True(Shows(s.Indicator));
        Assert.False(Shows(s.Group));
        Assert.True(s.Mixer.Muted);

        // Opening and closing again ends with the indicator hidden, because closing overrides it;
        // the mute itself is untouched.
        s.Toggle.ChangeState();
        s.Toggle.ChangeState();
        Assert.False(Shows(s.Indicator));
        Assert.True(s.Mixer.Muted);

        s.Mute.ChangeState();
        Assert.False(s.Mixer.Muted);
    }

    [Fact]
    public void A_mute_button_without_a_group_only_moves_its_indicator()
    {
        var s = Build(settingsOpen: false, muted: true, withGroup: false);
        new HeadlessLoop(_scene).Frame();
        Assert.True(Shows(s.Indicator)); // the mute button started last: its own value
        // Opening keeps the indicator on because mute is on, and closing hides it. The group
        // animator was never handed to the button, so it stays off throughout.
        s.Toggle.ChangeState();
        Assert.True(Shows(s.Indicator));
        Assert.False(Shows(s.Group));
        s.Toggle.ChangeState();
        Assert.False(Shows(s.Indicator));
    }
}
