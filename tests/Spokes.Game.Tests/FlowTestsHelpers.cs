/*
 * Covers small helpers: starting and stopping a routine held in a slot, 2D angle and line length,
 * setting a local pose, and hashed ids for animator and material properties. The routine tests put
 * a Slotted behaviour in the shared scene, start routines that log their steps, and advance
 * HeadlessLoop frame by frame to see which ones are resumed. A first step runs inside the start
 * call itself; later steps need a frame.
 */
using System.Collections;
using System.Numerics;
using Spokes.Game;
using Spokes.Platform;

namespace Spokes.Game.Tests;

public sealed class FlowTestsHelpers : IDisposable
{
    private readonly Scene _scene = new() { RethrowErrors = true };

    public void Dispose() => _scene.Dispose();

    /// <summary>A behaviour with one routine slot, as the panel, the prompt and the climber have.</summary>
    private sealed class Slotted : Behaviour
    {
        /// <summary>
        /// A field, since the helpers take it by ref and a property cannot be passed that way.
        /// </summary>
        public Routine? Slot;
        public readonly List<string> Steps = new();

        public void Run(string name) => BehaviourRoutines.StartRoutine(this, ref Slot, Co_Steps(name));

        public void Halt() => BehaviourRoutines.StopRoutine(this, ref Slot);

        public IEnumerator Co_Steps(string name)
        {
            // No end condition, so only a stop ends it, and the number tells how often it was
            // resumed: a0 in the start call, a1 after one frame.
            for (int i = 0; ; i++)
            {
                Steps.Add(name + i);
                yield return null;
            }
        }

        public IEnumerator Co_StopsOwnSlot()
        {
            Steps.Add("before");
            yield return null;
            Steps.Add("stopping");
            // Stopping from inside cannot interrupt the iterator: it runs on to its next yield and
            // is then not resumed.
            BehaviourRoutines.StopRoutine(this, ref Slot);
            Steps.Add("rest of the step");
            yield return null;
            Steps.Add("never");
        }
    }

    private Slotted NewSlotted(bool active = true)
    {
        var go = new GameObject("slotted");
        var slotted = go.AddComponent<Slotted>();
        go.SetActive(active);
        _scene.Add(go);
        return slotted;
    }

    [Fact]
    public void StopRoutine_on_an_empty_slot_does_nothing()
    {
        var slotted = NewSlotted();
        slotted.Halt();
        Assert.Null(slotted.Slot);
        slotted.Halt();
        Assert.Null(slotted.Slot);
    }

    [Fact]
    public void StartRoutine_runs_the_first_step_at_once_and_holds_the_handle()
    {
        var slotted = NewSlotted();
        slotted.Run("a");
        Assert.Equal(new[] { "a0" }, slotted.Steps);
        Assert.NotNull(slotted.Slot);
        Assert.False(slotted.Slot!.IsDone);
        new HeadlessLoop(_scene).Frames(2);
        Assert.Equal(new[] { "a0", "a1", "a2" }, slotted.Steps);
    }

    [Fact]
    public void StartRoutine_stops_the_running_routine_before_the_new_first_step()
    {
        var slotted = NewSlotted();
        slotted.Run("old");
        var old = slotted.Slot!;
        bool oldDoneAtNewFirstStep = false;
        // The old handle is read inside the new routine's first step, because a check after the
        // call could not tell whether the stop came before that step.
        BehaviourRoutines.StartRoutine(slotted, ref slotted.Slot, Observe(() => oldDoneAtNewFirstStep = old.IsDone));
        Assert.True(oldDoneAtNewFirstStep);
        Assert.NotSame(old, slotted.Slot);

        slotted.Run("new");
        new HeadlessLoop(_scene).Frames(3);
        Assert.Equal(new[] { "old0", "new0", "new1", "new2", "new3" }, slotted.Steps);
    }

    private static IEnumerator Observe(Action atFirstStep)
    {
        atFirstStep();
        yield return null;
    }

    [Fact]
    public void StopRoutine_stops_for_good_and_empties_the_slot()
    {
        var slotted = NewSlotted();
        slotted.Run("a");
        var handle = slotted.Slot!;
        slotted.Halt();
        Assert.Null(slotted.Slot);
        Assert.True(handle.IsDone);
        new HeadlessLoop(_scene).Frames(3);
        Assert.Equal(new[] { "a0" }, slotted.Steps);
    }

    [Fact]
    public void StartRoutine_on_an_inactive_object_leaves_the_slot_empty_and_runs_nothing()
    {
        var slotted = NewSlotted();
        slotted.Run("a");
        var running = slotted.Slot!;
        // The second start still clears the slot although it cannot run: no b0 is logged, and no
        // finished handle is left behind.
        slotted.GameObject.SetActive(false);
        slotted.Run("b");
        Assert.Null(slotted.Slot);
        Assert.True(running.IsDone);
        Assert.Equal(new[] { "a0" }, slotted.Steps);
    }

    [Fact]
    public void A_routine_that_stops_its_own_slot_finishes_the_step_and_is_not_resumed()
    {
        var slotted = NewSlotted();
        BehaviourRoutines.StartRoutine(slotted, ref slotted.Slot, slotted.Co_StopsOwnSlot());
        new HeadlessLoop(_scene).Frames(3);
        Assert.Equal(new[] { "before", "stopping", "rest of the step" }, slotted.Steps);
        Assert.Null(slotted.Slot);
    }

    [Fact]
    public void A_routine_that_restarts_its_slot_in_its_first_step_leaves_only_the_new_one_running()
    {
        var slotted = NewSlotted();
        // The outer start is still running when HandsOver starts another routine in the same slot.
        // When control returns, the outer start must not overwrite the newer handle with its own,
        // or Halt could no longer reach the running routine.
        BehaviourRoutines.StartRoutine(slotted, ref slotted.Slot, HandsOver(slotted));
        var held = slotted.Slot!;
        new HeadlessLoop(_scene).Frames(2);
        Assert.Equal(new[] { "handing over", "next0", "next1", "next2" }, slotted.Steps);
        Assert.Same(held, slotted.Slot);
        slotted.Halt();
        new HeadlessLoop(_scene).Frames(2);
        Assert.Equal(4, slotted.Steps.Count);
        // Zero shows that neither the stopped routine nor the one that handed over is left waiting
        // in the scene.
        Assert.Equal(0, _scene.WaitingRoutineCount);
    }

    private static IEnumerator HandsOver(Slotted slotted)
    {
        slotted.Steps.Add("handing over");
        slotted.Run("next");
        yield return null;
        slotted.Steps.Add("old one still running");
    }

    [Fact]
    public void A_slot_whose_routine_already_ended_is_simply_emptied()
    {
        var slotted = NewSlotted();
        BehaviourRoutines.StartRoutine(slotted, ref slotted.Slot, Observe(() => { }));
        new HeadlessLoop(_scene).Frames(2);
        // Ending does not empty the slot: the finished handle stays until a stop or a new start
        // removes it.
        Assert.True(slotted.Slot!.IsDone);
        slotted.Halt();
        Assert.Null(slotted.Slot);
    }

    [Fact]
    public void WaitForSeconds_in_a_slot_counts_scaled_time()
    {
        var slotted = NewSlotted();
        // At quarter speed 0.5 scaled seconds take 2 real ones, 20 frames of 0.1; the 25 frames
        // run past that to 2.5 unscaled seconds. The upper bound of 0.55 leaves room for two
        // frames of 0.025.
        _scene.Clock.TimeScale = 0.25f;
        var resumedAt = new List<float>();
        BehaviourRoutines.StartRoutine(slotted, ref slotted.Slot, WaitsHalfASecond(resumedAt));
        var loop = new HeadlessLoop(_scene, 0.1f);
        loop.Frames(25);
        Assert.Single(resumedAt);
        Assert.InRange(resumedAt[0], 0.5f, 0.55f);          // scaled seconds
        Assert.InRange(_scene.Clock.UnscaledTime, 2.4f, 2.6f);
    }

    private IEnumerator WaitsHalfASecond(List<float> resumedAt)
    {
        yield return new WaitForSeconds(0.5f);
        resumedAt.Add(_scene.Clock.Time);
    }

    [Theory]
    [InlineData(0f, 1f, MathF.PI / 2)]
    [InlineData(-1f, 0f, MathF.PI)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, -1f, -MathF.PI / 2)]
    [InlineData(1f, 1f, MathF.PI / 4)]
    [InlineData(-1f, -1f, -3 * MathF.PI / 4)]
    [InlineData(0f, 0f, 0f)]
    public void Atan2_gives_the_direction_angle_in_radians(float x, float y, float expected)
    {
        // The vector holds x first, whereas MathF.Atan2 takes y first; the case (0, 1), which must
        // give π/2 and not 0, would catch a swap.
        Assert.Equal(expected, Vector21.Atan2(new Vector2(x, y)), 5);
    }

    /// <summary>
    /// The sum follows the path, not the distance between its ends: 5 + 4 = 9 for the first line,
    /// and 2 + 2 = 4 for the one that returns to its start. Fewer than two points, or null, give 0.
    /// </summary>
    public static TheoryData<Vector2[]?, float> Lines() => new()
    {
        { new[] { new Vector2(0, 0), new Vector2(3, 4), new Vector2(3, 0) }, 9f },
        { new[] { new Vector2(1, 1), new Vector2(1, 1) }, 0f },
        { new[] { new Vector2(-1, 0), new Vector2(1, 0), new Vector2(-1, 0) }, 4f },
        { new[] { new Vector2(5, 5) }, 0f },
        { Array.Empty<Vector2>(), 0f },
        { null, 0f },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void GetLineLength_sums_the_segments(Vector2[]? vertices, float expected)
    {
        Assert.Equal(expected, Vector21.GetLineLength(vertices), 5);
    }

    [Fact]
    public void SetLocalPositionAndRotation_sets_the_local_pose_under_a_parent_and_keeps_the_scale()
    {
        var parent = new GameObject("parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform);
        child.Transform.LocalScale = new Vector3(2, 3, 4);
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);

        // The parent sits at x = 10, so a local x of 1 must end at world x 11; a world pose set by
        // mistake would leave local x at -9.
        Transform1.SetLocalPositionAndRotation(child, new Vector3(1, 2, 3), rotation);

        Assert.Equal(new Vector3(1, 2, 3), child.Transform.LocalPosition);
        Assert.Equal(rotation, child.Transform.LocalRotation);
        Assert.Equal(new Vector3(2, 3, 4), child.Transform.LocalScale);
        Assert.Equal(new Vector3(11, 2, 3), child.Transform.Position);
    }

    [Fact]
    public void Constants_are_stable_hashes_of_their_names()
    {
        // Fixed numbers: the ids must not change between runs or machines.
        Assert.Equal(695479900, Constants.ANIMATOR_Show);
        Assert.Equal(-1762220557, Constants.SHADER_KeyColor);
        Assert.Equal(-896236480, Constants.SHADER_DChroma);
        Assert.Equal(-70521988, Constants.SHADER_DChromaT);
        // string.GetHashCode is seeded per process in .NET, so ids built on it would miss the
        // literals above. These two lines tie the literals to the names.
        Assert.Equal(PropertyIds.AnimatorParameter("Show"), Constants.ANIMATOR_Show);
        Assert.Equal(PropertyIds.MaterialProperty("_DChroma"), Constants.SHADER_DChroma);
    }

    [Fact]
    public void The_Show_id_and_the_name_drive_the_same_parameter_and_material_ids_the_same_property()
    {
        var animator = new GameObject("ui").AddComponent<Animator>();
        // Written by id and read back by name, so both must lead to one parameter. Below, setting
        // one material id must not make the other appear set.
        animator.SetBool(Constants.ANIMATOR_Show, true);
        Assert.True(animator.GetBool("Show"));
        var material = new Material("chroma", Color.White);
        material.SetFloat(Constants.SHADER_DChroma, 0.5f);
        Assert.True(material.HasFloat(PropertyIds.MaterialProperty("_DChroma")));
        Assert.False(material.HasFloat(Constants.SHADER_DChromaT));
    }
}
