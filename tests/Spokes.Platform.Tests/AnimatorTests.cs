/*
 * Checks the animator's small state machine: bools and triggers select a state, and a state clock
 * advances with the frames. Make supplies an animator that rests in "run", with two bool
 * transitions and one trigger transition. Parameter writes change the state at once, so only the
 * clock test needs a loop.
 */
using Spokes.Platform;

namespace Spokes.Platform.Tests;

public sealed class AnimatorTests : IDisposable
{
    private readonly Scene _scene = new() { RethrowErrors = true };

    public void Dispose() => _scene.Dispose();

    private Animator Make()
    {
        var go = new GameObject("Character");
        var a = go.AddComponent<Animator>();
        a.DefaultState = "run";
        a.AddBoolTransition("Finish", "Finish");
        a.AddBoolTransition("Lost", "Lost");
        a.AddTriggerTransition("Show", "Show");
        _scene.Add(go);
        return a;
    }

    [Fact]
    public void Bools_by_name_or_id_move_between_states_and_fall_back_to_the_default()
    {
        var a = Make();
        Assert.Equal("run", a.StateName);
        a.SetBool(PropertyIds.AnimatorParameter("Finish"), true);
        Assert.True(a.GetBool("Finish"));
        Assert.Equal("Finish", a.StateName);
        a.SetBool("Finish", false);
        Assert.Equal("run", a.StateName);
        a.SetBool("Lost", true);
        // Play moves the state without touching parameters, so "Lost" stays true while "run"
        // plays.
        a.Play("run");
        Assert.Equal("run", a.StateName);
        Assert.True(a.GetBool("Lost"));
    }

    [Fact]
    public void A_trigger_is_consumed_by_its_transition_and_speed_scales_the_state_clock()
    {
        var a = Make();
        a.SetTrigger("Show");
        Assert.Equal("Show", a.StateName);
        Assert.False(a.GetTrigger("Show"));
        // No transition uses this trigger, so nothing consumes it and it stays set.
        a.SetTrigger("Unknown");
        Assert.True(a.GetTrigger("Unknown"));

        var loop = new HeadlessLoop(_scene, 0.1f);
        a.Speed = 0;
        loop.Frames(5);
        Assert.Equal(0, a.StateTime);
        // Five frames of 0.1 seconds at speed 2 give 5 × 0.1 × 2 = 1, counted from the zero that
        // speed 0 left.
        a.Speed = 2;
        loop.Frames(5);
        Assert.Equal(1f, a.StateTime, 3);
    }

    [Fact]
    public void Copies_keep_their_own_parameters()
    {
        var a = Make();
        var copy = _scene.Instantiate(a.GameObject).GetComponent<Animator>()!;
        copy.SetBool("Finish", true);
        Assert.False(a.GetBool("Finish"));
        Assert.Equal("Finish", copy.StateName);
    }
}
