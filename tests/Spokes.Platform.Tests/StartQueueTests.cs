/*
 * Checks that a probe switched off before any frame has run receives its Start once, and not
 * before it is switched on again, whichever of the three switches is used; a HeadlessLoop runs the
 * frames and the event log records what the probe saw.
 */
namespace Spokes.Platform.Tests;

/// <summary>Behaviours switched off before their first frame, as pooled pieces are.</summary>
public sealed class StartQueueTests : IDisposable
{
    private readonly Scene _scene = Fixtures.NewScene();
    private readonly EventLog _log = new();

    public void Dispose() => _scene.Dispose();

    [Theory]
    [InlineData("object")]
    [InlineData("parent")]
    [InlineData("enabled flag")]
    public void One_switched_off_before_its_first_frame_starts_once_in_the_frame_after_it_is_switched_on(string how)
    {
        var parent = new GameObject("parent");
        var go = parent.CreateChild("piece");
        var probe = Fixtures.AddProbe(go, _log, "p");
        _scene.Add(parent);
        var loop = new HeadlessLoop(_scene);
        Action<bool> set = how switch
        {
            "object" => on => go.SetActive(on),
            "parent" => on => parent.SetActive(on),
            _ => on => probe.Enabled = on,
        };
        set(false);
        // Five frames pass while it is off, so a start that was only delayed would show here.
        loop.Frames(5);
        Assert.DoesNotContain("p.Start", _log.Lines);

        set(true);
        set(false);
        set(true);
        // On, off and on again between two frames must still count as one start.
        loop.Frame();
        Assert.Contains("p.Start", _log.Lines);
        loop.Frames(3);
        Assert.Equal(1, _log.Lines.Count(l => l == "p.Start"));
    }
}
