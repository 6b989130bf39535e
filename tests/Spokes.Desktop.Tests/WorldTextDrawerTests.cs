using Spokes.Game;
using Spokes.Platform;

namespace Spokes.Desktop.Tests;

public sealed class WorldTextDrawerTests : IDisposable
{
    private readonly Scene _scene = new() { RethrowErrors = true };
    private readonly Text _text;

    public WorldTextDrawerTests()
    {
        var target = _scene.Add(new GameObject("Bot"));
        _text = _scene.Add(Nickname.CreateLabel(target.Transform)).GetComponent<Text>()!;
    }

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void The_label_is_drawn_in_the_world_and_interface_texts_are_not()
    {
        var ui = new GameObject("Interface");
        ui.AddComponent<Canvas>();
        ui.CreateChild("Button").AddComponent<Text>();
        _scene.Add(ui);
        var hidden = new GameObject("Hidden");
        hidden.AddComponent<Text>();
        hidden.SetActive(false);
        _scene.Add(hidden);
        var off = _scene.Add(new GameObject("Off")).CreateChild("Label").AddComponent<Text>();
        off.Enabled = false;

        var found = new List<Text>();
        WorldTextDrawer.Collect(_scene, found);

        Assert.Equal(new[] { _text }, found);
    }
}
