/*
 * Runs a UiAnimator in a headless scene and checks the alpha, scale and pointer blocking it leaves
 * on its element. Create builds a canvas with one animated element and a loop of 0.02 s frames;
 * the tests set a parameter, step the loop and read the result. Time moves only through that loop,
 * so frame counts stand for durations.
 */
using System.Numerics;
using Spokes.Platform;

namespace Spokes.Platform.Tests;

public sealed class UiAnimatorTests : IDisposable
{
    private static readonly int Show = PropertyIds.AnimatorParameter("Show");
    private readonly Scene _scene = new() { RethrowErrors = true };

    public void Dispose() => _scene.Dispose();

    private (UiAnimator Animator, CanvasGroup Group, HeadlessLoop Loop) Create(UiShowMode mode, Vector3 scale)
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var go = new GameObject("Element");
        go.Transform.SetParent(canvas.Transform);
        go.AddComponent<RectTransform>();
        go.Transform.LocalScale = scale;
        var animator = go.AddComponent<UiAnimator>();
        // The mode is set before the canvas joins the scene, so it is in place when the first
        // frame runs.
        animator.Mode = mode;
        _scene.Add(canvas);
        // No CanvasGroup is added here: the lookup relies on the animator's arrival having
        // supplied one.
        return (animator, go.GetComponent<CanvasGroup>()!, new HeadlessLoop(_scene, 0.02f));
    }

    [Fact]
    public void The_show_bool_fades_and_scales_on_real_time_and_lets_the_pointer_through_while_off()
    {
        var (animator, group, loop) = Create(UiShowMode.Bool, new Vector3(2, 2, 1));
        // At a quarter speed the 11 frames after the bool turns on are 0.22 s of real time but
        // only 0.055 s of scaled time.
        _scene.Clock.TimeScale = 0.25f;
        loop.Frame();
        // Hidden from the first frame, without a fade.
        Assert.Equal(0f, group.Alpha);
        Assert.False(group.BlocksRaycasts);
        // Hidden means 0.85 of the element's own scale on each axis: 2 gives 1.7 and 1 gives 0.85.
        Assert.Equal(new Vector3(1.7f, 1.7f, 0.85f), animator.Transform.LocalScale);

        animator.SetBool(Show, true);
        // Blocking switches inside SetBool, before any frame, while the alpha still has to fade.
        Assert.True(group.BlocksRaycasts);
        loop.Frame();
        Assert.InRange(group.Alpha, 0.01f, 0.99f);
        loop.Frames(10); // 0.2 s of real time, whatever the time scale
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(new Vector3(2, 2, 1), animator.Transform.LocalScale);

        animator.SetBool("Show", false);
        Assert.False(group.BlocksRaycasts);
        loop.Frames(11);
        Assert.Equal(0f, group.Alpha);
    }

    [Fact]
    public void The_show_trigger_pops_the_element_in_and_settles_at_its_own_scale()
    {
        var (animator, group, loop) = Create(UiShowMode.Trigger, Vector3.One);
        loop.Frame();
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(Vector3.One, animator.Transform.LocalScale);

        animator.SetTrigger(Show);
        Assert.True(animator.IsTriggerSet(Show));
        loop.Frame();
        Assert.False(animator.IsTriggerSet(Show));
        Assert.True(animator.Transform.LocalScale.X < 0.7f);
        // The overshoot is gone by the end, so the peak is sampled on each of the 20 frames.
        float largest = 0;
        for (int i = 0; i < 20; i++)
        {
            loop.Frame();
            largest = MathF.Max(largest, animator.Transform.LocalScale.X);
        }
        Assert.True(largest > 1.05f, $"no overshoot: {largest}");
        Assert.Equal(Vector3.One, animator.Transform.LocalScale);
    }
}
