/*
 * Checks which texts and shapes DrawList.Collect gathers from a scene for drawing in the world.
 * The constructor puts one nickname label in the scene, and the test surrounds it with texts under
 * a canvas, on an inactive object and on a disabled component.
 */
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
        ui.AddComponent<Text>();
        var button = ui.CreateChild("Button");
        button.AddComponent<Text>();
        // The same walk finds the shapes, and those it finds under a canvas too.
        var inInterface = button.AddComponent<ShapeRenderer>();
        _scene.Add(ui);
        var hidden = new GameObject("Hidden");
        hidden.AddComponent<Text>();
        hidden.AddComponent<ShapeRenderer>();
        hidden.SetActive(false);
        _scene.Add(hidden);
        var off = _scene.Add(new GameObject("Off")).CreateChild("Label").AddComponent<Text>();
        off.Enabled = false;
        // Sits on the same object as the disabled text: Enabled belongs to one component, so this
        // shape is still collected.
        var shape = off.GameObject.AddComponent<ShapeRenderer>();

        var renderers = new List<Renderer>();
        var labels = new List<Text>();
        DrawList.Collect(_scene, renderers, labels);

        Assert.Equal(new[] { _text }, labels);
        // The order counts as well: the interface object joined the scene before the one holding
        // the second shape.
        Assert.Equal(new Renderer[] { inInterface, shape }, renderers);
    }
}
