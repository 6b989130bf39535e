/*
 * Checks how interface elements follow the game's state, using a bare scene with a Main and only
 * the components under test. Tests write Main.State, which raises the static OnChangeState event,
 * then read what the elements show and which states were heard. The first class covers buttons
 * that write a state and objects shown only in listed states; the second covers the count before a
 * race, which also needs a frame loop because it runs over time. Since the event is static, both
 * classes unsubscribe in Dispose, or their lists would go on hearing later tests.
 */
using System.Numerics;
using Spokes.Game;
using Spokes.Platform;

namespace Spokes.Game.Tests;

/// <summary>State buttons and shown-in-state elements, on small fixtures.</summary>
public sealed class UiStateTests : IDisposable
{
    private readonly Scene _scene = new() { RethrowErrors = true };
    private readonly List<State> _heard = new();
    private readonly Main _main;

    public UiStateTests()
    {
        var go = new GameObject("Main");
        _main = go.AddComponent<Main>();
        _scene.Add(go);
        Main.OnChangeState += _heard.Add;
    }

    public void Dispose()
    {
        Main.OnChangeState -= _heard.Add;
        _scene.Dispose();
    }

    /// <summary>
    /// Builds a button that writes the target state and shows only in the given ones. Its fields
    /// are filled before it joins the scene, and the null beside the animator makes these tests
    /// cover an empty slot in the list too.
    /// </summary>
    private (ButtonSetStateScr Button, UiAnimator Animator) StateButton(State target, params State[] activeIn)
    {
        var go = new GameObject("Button");
        var animator = go.AddComponent<UiAnimator>();
        var button = go.AddComponent<ButtonSetStateScr>();
        button._setState = target;
        button._statesWhenActive = activeIn;
        button._animators = [animator, null];
        _scene.Add(go);
        return (button, animator);
    }

    [Fact]
    public void A_next_level_button_shows_in_finish_and_its_click_leads_to_the_menu()
    {
        var (button, animator) = StateButton(State.NextLevel, State.Finish);
        _main.State = State.Finish;
        Assert.True(animator.GetBool(Constants.ANIMATOR_Show));

        // Drops the Finish just raised, so the list holds only what the click causes.
        _heard.Clear();
        button.OnClick();
        // One click gives two changes: the button writes NextLevel, and that state is at once
        // followed by Menu, without a frame being run. Menu is not among the button's states, so
        // it hides.
        Assert.Equal([State.NextLevel, State.Menu], _heard);
        Assert.Equal(State.Menu, _main.State);
        Assert.False(animator.GetBool(Constants.ANIMATOR_Show));
    }

    /// <summary>
    /// In each row the current state differs from the one the button is listed for. The click is
    /// called directly, so the button itself must refuse it; being hidden is not enough.
    /// </summary>
    [Theory]
    [InlineData(State.Retry, State.Lost, State.Play)]
    [InlineData(State.Start, State.Menu, State.Lost)]
    [InlineData(State.NextLevel, State.Finish, State.Menu)]
    public void A_click_outside_the_buttons_states_changes_nothing(State target, State activeIn, State current)
    {
        var (button, animator) = StateButton(target, activeIn);
        _main.State = current;
        Assert.False(animator.GetBool(Constants.ANIMATOR_Show));
        _heard.Clear();
        button.OnClick();
        Assert.Empty(_heard);
        Assert.Equal(current, _main.State);
    }

    [Fact]
    public void A_button_listed_for_several_states_writes_its_target_from_each()
    {
        var (button, animator) = StateButton(State.Start, State.Menu, State.Lost);
        foreach (var from in new[] { State.Menu, State.Lost })
        {
            _main.State = from;
            Assert.True(animator.GetBool(Constants.ANIMATOR_Show));
            button.OnClick();
            Assert.Equal(State.Start, _main.State);
            Assert.False(animator.GetBool(Constants.ANIMATOR_Show));
        }
    }

    [Fact]
    public void A_shown_in_state_element_is_active_exactly_in_its_states_and_wakes_itself()
    {
        var listed = new GameObject("Win Text").AddComponent<ShowTextOnState>();
        listed._statesWhenActive = [State.Finish, State.Lost];
        // No states are listed for this one, so it must stay inactive throughout.
        var none = new GameObject("Never").AddComponent<ShowTextOnState>();
        _scene.Add(listed.GameObject);
        _scene.Add(none.GameObject);

        // Shown and hidden states alternate, so the element must hear a change while it is
        // inactive in order to come back for Finish and again for Lost.
        foreach (var (state, active) in new[] { (State.Menu, false), (State.Finish, true), (State.Play, false), (State.Lost, true), (State.NextLevel, false) })
        {
            _main.State = state;
            Assert.Equal(active, listed.GameObject.ActiveSelf);
            Assert.False(none.GameObject.ActiveSelf);
        }
    }
}

/// <summary>
/// Runs the prompt that counts down before a race, built by hand from its animator, its growing
/// text and the separate Draw Arms label. Time moves only when a test runs the loop, so checks made
/// straight after a state is written see what the change did by itself.
/// </summary>
public sealed class UiPrePlayTests : IDisposable
{
    private readonly Scene _scene = new() { RethrowErrors = true };
    private readonly List<State> _heard = new();
    private readonly Main _main;
    private readonly PrePlayTextScr _prompt;
    private readonly HeadlessLoop _loop;
    private readonly List<string> _shown = new();

    public UiPrePlayTests()
    {
        var main = new GameObject("Main");
        _main = main.AddComponent<Main>();
        _scene.Add(main);
        var box = new GameObject("Prompt");
        var animator = box.AddComponent<UiAnimator>();
        animator.Mode = UiShowMode.Trigger;
        var textGo = new GameObject("Prompt Text");
        textGo.Transform.SetParent(box.Transform);
        var rect = new RectTransform();
        textGo.AddComponent(rect);
        var label = new GameObject("Draw Arms");
        _prompt = box.AddComponent<PrePlayTextScr>();
        _prompt._animatorText = animator;
        _prompt._rectTransform = rect;
        _prompt._text = textGo.AddComponent<Text>();
        _prompt.Draw_ArmsText = label.AddComponent<Text>();
        // These are ids, not wordings: the prompt shows "3" or "Go!" only because the scene is
        // given the game's table below.
        _prompt._texts = ["count.3", "count.2", "count.1", "count.go"];
        _scene.Texts.Table = GameTexts.Table;
        _scene.Add(box);
        _scene.Add(label);
        _loop = new HeadlessLoop(_scene);
        _loop.AfterFrame = () =>
        {
            // Notes a text only when it differs from the last one, so the many frames of "3" leave
            // a single entry and the list reads as the sequence shown.
            if (_shown.Count == 0 || _shown[^1] != _prompt._text.Value) _shown.Add(_prompt._text.Value);
        };
        _loop.Frame();
        // Subscribed after the first frame, so states raised during set-up are not recorded, and
        // the prompt hears a change before this list does.
        Main.OnChangeState += _heard.Add;
    }

    public void Dispose()
    {
        Main.OnChangeState -= _heard.Add;
        _scene.Dispose();
    }

    private Vector3 PromptScale => _prompt._rectTransform.Transform.LocalScale;

    [Fact]
    public void The_texts_grow_and_fade_in_one_second_each_and_then_the_race_starts()
    {
        _main.State = State.PrePlay;
        Assert.Equal("3", _prompt._text.Value);
        Assert.Equal("Draw Arms!", _prompt.Draw_ArmsText.Value);
        // A scale of (0, 0, 1): the text starts with no width or height and grows from there.
        Assert.Equal(Vector3.UnitZ, PromptScale);
        Assert.True(_prompt._animatorText!.IsTriggerSet(Constants.ANIMATOR_Show));

        // The frame run in the constructor has already noted the text shown before the count;
        // without clearing, it would stand ahead of "3".
        _shown.Clear();
        _loop.RunGameSeconds(0.5f);
        Assert.InRange(PromptScale.X, 0.45f, 0.55f);
        // Opacity and scale share one value, so halfway through a second both are near 0.5.
        Assert.Equal(PromptScale.X, _prompt._text.Color.A);

        Assert.True(_loop.RunUntil(() => _main.State == State.Play, 400));
        // Four texts of one second each make 4 s; the margin leaves room for the set-up frame and
        // for rounding to whole frames.
        Assert.InRange(_scene.Clock.Time, 4f, 4.2f);
        // Play, written after the last text, clears the prompt.
        Assert.Equal(["3", "2", "1", "Go!", ""], _shown);
        Assert.Equal(Vector3.Zero, PromptScale);
        Assert.Equal([State.PrePlay, State.Play], _heard);
        Assert.Equal("", _prompt.Draw_ArmsText.Value);
    }

    [Fact]
    public void The_sequence_runs_on_game_time_so_slow_motion_slows_it()
    {
        _scene.Clock.TimeScale = 0.25f;
        _main.State = State.PrePlay;
        // Counted in real time, two seconds would already have taken the prompt past "3".
        _loop.Frames(120); // two real seconds: half a second of game time
        Assert.Equal("3", _prompt._text.Value);
        Assert.Equal(State.PrePlay, _main.State);
    }

    [Fact]
    public void PrePlay_again_restarts_the_sequence_and_another_state_stops_it()
    {
        _main.State = State.PrePlay;
        _loop.RunGameSeconds(1.5f);
        Assert.Equal("2", _prompt._text.Value);
        _main.State = State.PrePlay;
        Assert.Equal("3", _prompt._text.Value);
        // If the first sequence were still running it would now be at 1.5 + 0.5 = 2 s and have
        // left "3"; the restarted one is only halfway through it.
        _loop.RunGameSeconds(0.5f);
        Assert.Equal("3", _prompt._text.Value);

        _main.State = State.Lost;
        Assert.Equal("", _prompt._text.Value);
        Assert.Equal("", _prompt.Draw_ArmsText.Value);
        // Six seconds is longer than the four a whole count takes, so a sequence left running
        // would have written Play by now.
        _loop.RunGameSeconds(6f);
        Assert.Equal(State.Lost, _main.State);
        Assert.DoesNotContain(State.Play, _heard);
    }

    [Fact]
    public void No_texts_start_the_race_within_the_PrePlay_announcement()
    {
        _prompt._texts = [];
        _main.State = State.PrePlay;
        // No frame has run since PrePlay was written, so the change to Play must happen inside
        // that assignment.
        Assert.Equal(State.Play, _main.State);
        Assert.Equal(Vector3.Zero, PromptScale);
        // Play is written inside the PrePlay raise, so a later subscriber hears it first.
        Assert.Equal([State.Play, State.PrePlay], _heard);
    }

    [Theory]
    [InlineData(State.Start, "Draw Arms!")]
    [InlineData(State.Menu, "")]
    [InlineData(State.Retry, "")]
    [InlineData(State.Play, "")]
    public void Draw_Arms_shows_only_while_the_first_arms_are_awaited(State state, string expected)
    {
        // A leftover value makes the empty cases count: the state change has to clear the label,
        // which would otherwise pass by having been empty from the start.
        _prompt.Draw_ArmsText.Value = "stale";
        _main.State = state;
        Assert.Equal(expected, _prompt.Draw_ArmsText.Value);
        Assert.Equal("", _prompt._text.Value);
    }
}
