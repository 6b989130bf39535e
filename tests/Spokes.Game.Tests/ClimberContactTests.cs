/*
 * Tests the shoulders' CollisionDetectorScr, which gathers the time of contacts with the rival and
 * cuts an arm piece when it passes a limit, and LevitationScr, which bobs an object up and down.
 * The detector tests call ContactBegan, ContactLasts and ContactEnded by hand with built records,
 * then step the loop so that time gathers. What the detector passes on lands in _raised, once
 * Subscribe has been called. The constructor gives the rival fully grown arms first, so a lower
 * count afterwards can only come from a cut.
 */
using System.Numerics;
using Spokes.Game;
using Spokes.Platform;

namespace Spokes.Game.Tests;

/// <summary>The shoulders' contact detector and the hover effect.</summary>
public sealed class ClimberContactTests : IDisposable
{
    private readonly ClimberFixture _f = new(withBot: true, gravity: 0);
    private readonly List<object> _raised = new();
    private readonly CollisionDetectorScr _detector;

    public ClimberContactTests()
    {
        // Steps of 0.1 s, one per frame: the gathered time then reads 0.1, 0.2, 0.3, 0.4 exactly as floats.
        _f.Scene.Clock.FixedDeltaTime = 0.1f;
        _f.Loop.FrameSeconds = 0.1f;
        _detector = _f.Climber._shouldersCollisionDetector;
        _f.Bot!.NewArms();
        // Let the longest library shape finish growing (one entry per step), so only cuts change the count.
        _f.Steps(40);
    }

    public void Dispose() => _f.Dispose();

    private Arm BotArm => _f.Bot!._arms[0];

    /// <summary>A contact with the rival, seen from a detector whose own collider is a piece of the rival's first arm.</summary>
    private Collision2D TaggedContact(bool withPoint = true)
    {
        var own = BotArm.Bones[0].GetComponent<Collider2D>();
        return withPoint
            ? new Collision2D(_f.Bot!.GameObject, new ContactPoint2D(Vector2.Zero, own, null))
            : new Collision2D(_f.Bot!.GameObject);
    }

    private void Subscribe() => _detector.OnCollisionStay += _raised.Add;

    [Fact]
    public void An_untagged_contact_is_passed_on_every_step_but_never_starts_the_count()
    {
        Subscribe();
        var ground = new GameObject("Ground");
        var record = new Collision2D(ground);
        _detector.ContactBegan(record);
        // Untagged contacts are passed on once for each ContactLasts call, so five calls give five
        // records, while the gathered time stays 0.
        for (int i = 0; i < 5; i++)
        {
            _detector.ContactLasts(record);
            _f.Steps(1);
        }
        Assert.Equal(5, _raised.Count);
        Assert.All(_raised, r => Assert.Same(record, r));
        Assert.False(_detector.wait);
        Assert.Equal(0, _detector.time);
    }

    [Fact]
    public void A_tagged_contact_fires_on_the_first_step_past_0_3_s_cutting_the_rivals_arm_and_passing_it_on()
    {
        Subscribe();
        int before = ClimberFixture.ActiveEntries(BotArm);
        var record = TaggedContact();
        // ContactLasts is not called here: between ContactBegan and ContactEnded the detector
        // gathers time by itself. Three steps reach 0.3, which is not yet past the limit; the
        // fourth makes 0.4 and fires.
        _detector.ContactBegan(record);
        _f.Steps(3);
        Assert.Empty(_raised);
        Assert.Equal(before, ClimberFixture.ActiveEntries(BotArm));
        _f.Steps(1);
        Assert.Equal(new object[] { record }, _raised);
        Assert.Equal(before - 1, ClimberFixture.ActiveEntries(BotArm));
        Assert.Equal(0, _detector.time);
        // Firing put the time back to 0, so the next one again takes four steps.
        _f.Steps(4);
        Assert.Equal(2, _raised.Count);
    }

    [Fact]
    public void Two_short_tagged_contacts_apart_fire_once_during_the_second()
    {
        Subscribe();
        var first = TaggedContact();
        _detector.ContactBegan(first);
        // The first contact gathers 0.2 and its end does not clear that. The five steps apart add
        // nothing, then the second contact brings the time to 0.3 and 0.4 and fires on its second
        // step, passing on its own record.
        _f.Steps(2);
        _detector.ContactEnded(first);
        _f.Steps(5);
        Assert.Empty(_raised);
        var second = TaggedContact();
        _detector.ContactBegan(second);
        _f.Steps(2);
        _detector.ContactEnded(second);
        _f.Steps(5);
        Assert.Equal(new object[] { second }, _raised);
    }

    [Fact]
    public void Without_subscribers_a_firing_still_cuts_the_rivals_arm()
    {
        int before = ClimberFixture.ActiveEntries(BotArm);
        // The cut does not depend on the event: nobody has subscribed, yet one piece goes.
        _detector.ContactBegan(TaggedContact());
        _f.Steps(4);
        Assert.False(_detector.HasSubscribers);
        Assert.Equal(before - 1, ClimberFixture.ActiveEntries(BotArm));
    }

    [Fact]
    public void A_record_without_points_neither_cuts_nor_resets_the_time()
    {
        Subscribe();
        int before = ClimberFixture.ActiveEntries(BotArm);
        _detector.ContactBegan(TaggedContact(withPoint: false));
        // Six steps gather about 0.6 s, well past the limit. Without a contact point there is no
        // own collider to tell which arm to cut, so nothing fires and the time keeps growing.
        _f.Steps(6);
        Assert.Empty(_raised);
        Assert.Equal(before, ClimberFixture.ActiveEntries(BotArm));
        Assert.True(_detector.time > 0.5f);
    }

    [Fact]
    public void The_detector_follows_its_target_every_frame()
    {
        var target = _detector.target!;
        target.Transform.Position = new Vector3(4, 5, 0);
        // Moved away from the target on purpose, so that only following can bring it back.
        _detector.Transform.Position = Vector3.Zero;
        _f.Loop.Frame();
        Assert.Equal(new Vector3(4, 5, 0), _detector.Transform.Position);
    }
}

public sealed class LevitationTests : IDisposable
{
    private readonly Scene _scene = new() { RethrowErrors = true };

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void A_hovering_object_bobs_0_1_around_its_start_with_a_3_s_period_of_game_time()
    {
        var go = new GameObject("Hover");
        go.Transform.Position = new Vector3(1, 2, 3);
        go.AddComponent<LevitationScr>();
        _scene.Add(go);
        var loop = new HeadlessLoop(_scene, 0.05f);
        // Samples at each quarter of the period, matching y = 2 + 0.1 · sin(2πt / 3): top at 0.75
        // s, middle at 1.5 s, bottom at 2.25 s.
        var expected = new (float Time, float Y)[] { (0.75f, 2.1f), (1.5f, 2f), (2.25f, 1.9f), (3f, 2f) };
        foreach (var (time, y) in expected)
        {
            // The small tolerance is for clock time summed from 0.05 s frames, which can end just
            // short of the sample time.
            loop.RunUntil(() => _scene.Clock.Time >= time - 1e-4f, 1000);
            Assert.Equal(y, go.Transform.Position.Y, 3);
            Assert.Equal(1, go.Transform.Position.X, 5);
        }
        // X and Z return to the start values within one frame, so the position is written from the
        // remembered start and not added to the current one. Y is compared with itself and so is
        // not checked here.
        go.Transform.Position = new Vector3(9, 9, 9);
        loop.Frame();
        Assert.Equal(new Vector3(1, go.Transform.Position.Y, 3), go.Transform.Position);
    }
}
