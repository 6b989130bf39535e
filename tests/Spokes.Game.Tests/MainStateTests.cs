/*
 * Checks what a write to Main.State announces through the static Main.OnChangeState event, in what
 * order, and which value is left afterwards. Tests build a Main with CreateMain, attach handlers
 * through Subscribe, then write states directly, call Lose or SetState, or run a HeadlessLoop
 * frame so that the component starts and writes its start state. The event is static and would
 * outlive a test's scene, so Dispose takes the recorded handlers off again; a handler left behind
 * would hear the writes of later tests.
 */
using Spokes.Game;
using Spokes.Platform;

namespace Spokes.Game.Tests;

public sealed class MainStateTests : IDisposable
{
    private readonly Scene _scene = new() { RethrowErrors = true };
    private readonly List<State> _heard = new();
    /// <summary>
    /// Holds one entry per Subscribe call, repeats included, so that Dispose removes a handler as
    /// often as it was added.
    /// </summary>
    private readonly List<Action<State>> _subscribed = new();

    public void Dispose()
    {
        // Removing a handler that is no longer attached does nothing in C#, so a test may
        // unsubscribe one itself and leave its entry here.
        foreach (var handler in _subscribed) Main.OnChangeState -= handler;
        _scene.Dispose();
    }

    private void Subscribe(Action<State> handler)
    {
        Main.OnChangeState += handler;
        _subscribed.Add(handler);
    }

    /// <summary>
    /// Sets the start state before the object joins the scene, because it is read when the
    /// component starts in the first frame. A test that runs no frame therefore begins at Menu,
    /// whatever start state was passed.
    /// </summary>
    private Main CreateMain(State start = State.Menu, bool active = true)
    {
        var go = new GameObject("Main");
        var main = go.AddComponent<Main>();
        main._startState = start;
        go.SetActive(active);
        _scene.Add(go);
        return main;
    }

    [Fact]
    public void Start_writes_the_start_state_which_subscribers_from_creation_receive()
    {
        Subscribe(_heard.Add);
        var main = CreateMain(State.Start);
        Assert.Equal(State.Menu, main.State);     // nothing written before it starts
        Assert.Empty(_heard);
        new HeadlessLoop(_scene).Frame();
        Assert.Equal(new[] { State.Start }, _heard);
        Assert.Equal(State.Start, main.State);
        Assert.Same(main, Main.Instance);
    }

    [Fact]
    public void A_late_subscriber_hears_nothing_until_the_next_write()
    {
        var main = CreateMain(State.Start);
        new HeadlessLoop(_scene).Frame();
        Subscribe(_heard.Add);
        // A new loop over the same scene does not start Main a second time, so these two frames
        // bring no write.
        new HeadlessLoop(_scene).Frames(2);
        Assert.Empty(_heard);
        main.State = State.PrePlay;
        Assert.Equal(new[] { State.PrePlay }, _heard);
    }

    [Theory]
    [InlineData(State.Play)]
    [InlineData(State.Menu)]
    [InlineData(State.Lost)]
    public void Writing_the_current_state_again_announces_it_again(State state)
    {
        var main = CreateMain();
        // Written before the subscription, so the list can only hold the second, identical write.
        main.State = state;
        Subscribe(_heard.Add);
        main.State = state;
        Assert.Equal(new[] { state }, _heard);
    }

    [Fact]
    public void Lose_writes_Lost_every_time_it_is_called()
    {
        var main = CreateMain();
        Subscribe(_heard.Add);
        main.Lose();
        main.Lose();
        Assert.Equal(new[] { State.Lost, State.Lost }, _heard);
        Assert.Equal(State.Lost, main.State);
    }

    [Fact]
    public void Writing_NextLevel_announces_Menu_next_and_leaves_Menu()
    {
        var main = CreateMain();
        var second = new List<State>();
        Subscribe(_heard.Add);
        Subscribe(second.Add);
        main.State = State.NextLevel;
        // NextLevel is a passing state: the one write raises the event twice, first with NextLevel
        // and then with Menu, and Menu is what remains.
        Assert.Equal(new[] { State.NextLevel, State.Menu }, _heard);
        Assert.Equal(new[] { State.NextLevel, State.Menu }, second);
        Assert.Equal(State.Menu, main.State);
    }

    [Fact]
    public void Writing_NextLevel_with_no_subscriber_leaves_Menu()
    {
        var main = CreateMain();
        main.State = State.Play;
        main.State = State.NextLevel;
        Assert.Equal(State.Menu, main.State);
    }

    [Fact]
    public void A_write_nested_in_a_NextLevel_handler_runs_to_completion_first_and_its_value_stands()
    {
        var main = CreateMain();
        var heard = new List<string>();
        bool nested = false;
        Subscribe(s =>
        {
            heard.Add("A:" + s);
            if (s == State.NextLevel && !nested)
            {
                nested = true;
                // Writes from inside the raise of NextLevel, while B and C have not heard that
                // state yet.
                main.State = State.Play;
            }
        });
        Subscribe(s => heard.Add("B:" + s));
        Subscribe(s => heard.Add("C:" + s));

        main.State = State.NextLevel;

        // A's nested write of Play reaches A, B and C before the outer raise goes on to B and C
        // with NextLevel. No Menu follows, since a handler has already replaced NextLevel by then,
        // and Play stands.
        Assert.Equal(new[] { "A:NextLevel", "A:Play", "B:Play", "C:Play", "B:NextLevel", "C:NextLevel" }, heard);
        Assert.Equal(State.Play, main.State);
    }

    [Fact]
    public void A_nested_NextLevel_falls_to_Menu_inside_the_nested_write()
    {
        var main = CreateMain();
        var heard = new List<State>();
        Subscribe(s =>
        {
            heard.Add(s);
            // The inner write announces both NextLevel and Menu before control returns to the
            // write of Finish, which must not put Finish back afterwards.
            if (s == State.Finish) main.State = State.NextLevel;
        });
        main.State = State.Finish;
        Assert.Equal(new[] { State.Finish, State.NextLevel, State.Menu }, heard);
        Assert.Equal(State.Menu, main.State);
    }

    [Fact]
    public void A_subscriber_added_or_removed_during_a_raise_takes_effect_from_the_next_raise()
    {
        var main = CreateMain();
        var late = new List<State>();
        var removed = new List<State>();
        Action<State> lateHandler = late.Add;
        Action<State> removedHandler = removed.Add;
        Subscribe(s =>
        {
            if (s != State.Start) return;
            // Delegates are immutable, so a raise under way keeps walking the list it began with.
            // This addition and the removal below only change the list that the next raise picks
            // up.
            Subscribe(lateHandler);
            Main.OnChangeState -= removedHandler;
        });
        Subscribe(removedHandler);

        main.State = State.Start;
        Assert.Empty(late);
        Assert.Equal(new[] { State.Start }, removed);

        main.State = State.Play;
        Assert.Equal(new[] { State.Play }, late);
        Assert.Equal(new[] { State.Start }, removed);
    }

    [Fact]
    public void The_same_callback_subscribed_twice_is_called_twice_and_unsubscribing_once_removes_the_later()
    {
        var main = CreateMain();
        var order = new List<string>();
        Action<State> x = _ => order.Add("X");
        Action<State> y = _ => order.Add("Y");
        Subscribe(x);
        Subscribe(y);
        Subscribe(x);

        main.State = State.Play;
        Assert.Equal(new[] { "X", "Y", "X" }, order);

        order.Clear();
        // Delegate removal takes out the last match: X, Y, X becomes X, Y. Had the first been
        // removed, the order would be Y, X.
        Main.OnChangeState -= x;
        main.State = State.Play;
        Assert.Equal(new[] { "X", "Y" }, order);
    }

    [Fact]
    public void A_failing_subscriber_stops_the_raise_and_the_step_to_Menu()
    {
        var main = CreateMain();
        Subscribe(_heard.Add);
        // Sits between two recording handlers, so the test can tell who was called before the
        // exception and who was not.
        Subscribe(s => throw new InvalidOperationException("handler failed"));
        var after = new List<State>();
        Subscribe(after.Add);

        Assert.Throws<InvalidOperationException>(() => main.State = State.NextLevel);
        Assert.Equal(new[] { State.NextLevel }, _heard);
        Assert.Empty(after);
        // The value is stored before the event is raised, and the exception leaves the setter
        // before the step to Menu, so NextLevel remains.
        Assert.Equal(State.NextLevel, main.State);
    }

    public static TheoryData<string, State> Names()
    {
        var data = new TheoryData<string, State>();
        // Takes the names from the enum itself, so a new state is covered without a change here.
        // The two padded entries show that surrounding white space is ignored.
        foreach (var state in Enum.GetValues<State>()) data.Add(state.ToString(), state);
        data.Add("  Retry ", State.Retry);
        data.Add("\tPlay\n", State.Play);
        return data;
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void SetState_writes_the_named_state(string name, State expected)
    {
        var main = CreateMain();
        // Begins from a state other than the expected one, so that SetState has to make a real
        // change; Finish itself begins from Start.
        main.State = expected == State.Finish ? State.Start : State.Finish;
        Subscribe(_heard.Add);
        main.SetState(name);
        // NextLevel written by name takes the same path as a direct write and so brings Menu after
        // it.
        var announced = expected == State.NextLevel ? new[] { State.NextLevel, State.Menu } : new[] { expected };
        Assert.Equal(announced, _heard);
    }

    /// <summary>
    /// Covers wrong case, blank text, unknown words, inner spaces, lists and numbers. Enum parsing
    /// in .NET accepts numbers and comma lists by itself, so SetState has to be stricter than a
    /// plain parse.
    /// </summary>
    [Theory]
    [InlineData("retry")]
    [InlineData("RETRY")]
    [InlineData("nextLevel")]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("Nope")]
    [InlineData("Re try")]
    [InlineData("Play, Start")]   // a list of names would be read as the numbers ored together
    [InlineData("Retry,Menu")]
    [InlineData("8")]
    [InlineData("-1")]
    public void SetState_rejects_anything_but_a_state_name_and_changes_nothing(string name)
    {
        var main = CreateMain();
        main.State = State.Finish;
        Subscribe(_heard.Add);
        Assert.Throws<ArgumentException>(() => main.SetState(name));
        Assert.Equal(State.Finish, main.State);
        Assert.Empty(_heard);
    }

    [Fact]
    public void SetState_with_no_text_is_an_argument_error_too()
    {
        var main = CreateMain();
        // ThrowsAny also accepts derived types such as ArgumentNullException, while Throws would
        // demand exactly ArgumentException.
        Assert.ThrowsAny<ArgumentException>(() => main.SetState(null!));
        Assert.Equal(State.Menu, main.State);
    }

    [Fact]
    public void Two_Main_objects_the_first_stays_registered_and_each_writes_its_start_state()
    {
        Subscribe(_heard.Add);
        var first = CreateMain(State.Start);
        var second = CreateMain(State.Menu);
        // Both components start in this one frame, in the order they were added, which gives Start
        // and then Menu. The second is neither registered nor destroyed.
        new HeadlessLoop(_scene).Frame();
        Assert.Same(first, Main.Instance);
        Assert.Equal(new[] { State.Start, State.Menu }, _heard);
        Assert.False(second.IsDestroyed);
    }

    [Fact]
    public void A_new_Main_registers_once_the_registered_one_is_destroyed()
    {
        var first = CreateMain();
        Assert.Same(first, Main.Instance);
        _scene.Destroy(first.GameObject);
        _scene.EndFrame();
        Assert.Same(first, Main.Instance);  // never cleared
        // Registration happens on creation and succeeds here because the registered Main has been
        // destroyed; until this point Instance still returned the dead one.
        var second = CreateMain();
        Assert.Same(second, Main.Instance);
    }

    [Fact]
    public void State_numbers_are_fixed()
    {
        // Pins each number, so inserting or reordering a member, which would shift those after it,
        // fails here.
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5, 6, 7 }, new[]
        {
            (int)State.Menu, (int)State.Start, (int)State.PrePlay, (int)State.Retry,
            (int)State.Play, (int)State.Lost, (int)State.Finish, (int)State.NextLevel,
        });
        Assert.Equal(typeof(int), Enum.GetUnderlyingType(typeof(State)));
    }
}
