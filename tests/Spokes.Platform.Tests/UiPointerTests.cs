/*
 * Plays presses, drags and releases through the headless loop's pointer and checks which
 * components hear of them. The constructor makes an empty canvas, tests fill it with Element, and
 * Start adds it to the scene and runs a frame so that positions can be read. Tap then performs a
 * whole gesture. All PointerLog components of a test write to one shared list, so the list shows
 * the order of events across elements as well as their receivers.
 */
using System.Numerics;
using Spokes.Platform;

namespace Spokes.Platform.Tests;

/// <summary>Writes down what the pointer delivered to it.</summary>
internal sealed class PointerLog : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    /// <summary>
    /// Element sets this right after adding the component; an event that arrived before then would
    /// fail on the null list.
    /// </summary>
    public List<string>? Log;

    public void OnPointerDown(PointerEventData eventData) => Log!.Add(Name + " down");

    public void OnPointerUp(PointerEventData eventData) => Log!.Add(Name + " up");

    public void OnPointerClick(PointerEventData eventData) => Log!.Add(Name + " click");
}

/// <summary>Counts the calls bound to it.</summary>
internal sealed class ClickCounter : Behaviour
{
    /// <summary>
    /// Instantiate carries this value into a copy, which the button test counts on.
    /// </summary>
    public int Count;

    public void Hit() => Count++;
}

public sealed class UiPointerTests : IDisposable
{
    /// <summary>
    /// The strips leave 961 - 50 = 911 pixels of height, so the canvas scale is 911 / 1920, about
    /// 0.474, and height is the limiting side.
    /// </summary>
    private readonly Scene _scene = new() { RethrowErrors = true, ScreenWidth = 541, ScreenHeight = 961, ReservedTop = 30, ReservedBottom = 20 };
    private readonly List<string> _log = new();
    private readonly GameObject _root;
    private readonly HeadlessLoop _loop;

    public UiPointerTests()
    {
        _root = new GameObject("Canvas");
        _root.AddComponent<RectTransform>();
        _root.AddComponent<Canvas>();
        _loop = new HeadlessLoop(_scene);
    }

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Elements are centred on their parent, and siblings made later lie above earlier ones.
    /// Switching off raycast lets presses through the image, while switching off handler keeps it
    /// hittable but silent.
    /// </summary>
    private GameObject Element(string name, Vector2 position, Vector2 size, GameObject? parent = null, bool raycast = true, bool handler = true)
    {
        var go = new GameObject(name);
        go.Transform.SetParent((parent ?? _root).Transform);
        var rect = new RectTransform();
        go.AddComponent(rect);
        rect.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), position, size);
        go.AddComponent<Image>().RaycastTarget = raycast;
        if (handler) go.AddComponent<PointerLog>().Log = _log;
        return go;
    }

    /// <summary>
    /// Needs a layout, so it is called only after Start.
    /// </summary>
    private static Vector2 Centre(GameObject go) => go.GetComponent<RectTransform>()!.WorldRect().Center;

    private void Start()
    {
        _scene.Add(_root);
        _loop.Frame();
    }

    /// <summary>
    /// Press, move and release each get a frame of their own. Without releaseAt the pointer stays
    /// put, which makes the gesture a click.
    /// </summary>
    private void Tap(Vector2 at, Vector2? releaseAt = null)
    {
        _loop.Pointer.Press(at);
        _loop.Frame();
        _loop.Pointer.MoveTo(releaseAt ?? at);
        _loop.Frame();
        _loop.Pointer.Release();
        _loop.Frame();
    }

    [Fact]
    public void A_press_goes_to_the_topmost_target_and_its_release_follows_it_anywhere()
    {
        var back = Element("Back", Vector2.Zero, new Vector2(600, 600));
        var front = Element("Front", new Vector2(100, 0), new Vector2(200, 200));
        // Label and Hidden both lie over Front, and each must be passed over for its own reason:
        // one is no raycast target, the other sits in a group that does not block.
        Element("Label", new Vector2(100, 0), new Vector2(200, 200), raycast: false, handler: false);
        var hiddenGroup = Element("Hidden", new Vector2(100, 0), new Vector2(200, 200));
        hiddenGroup.AddComponent(new CanvasGroup { BlocksRaycasts = false });
        Start();

        Tap(Centre(front));
        Assert.Equal(new[] { "Front down", "Front up", "Front click" }, _log);

        _log.Clear();
        // Released far away (even off the canvas): the release still reaches it, without a click.
        Tap(Centre(front), releaseAt: new Vector2(-50, -50));
        Assert.Equal(new[] { "Front down", "Front up" }, _log);

        _log.Clear();
        // Front covers canvas x from 0 to 200 and Back from -300 to 300. The 67.5 pixels to the
        // left are about 142 units here, so the point is on Back and clear of Front.
        Tap(Centre(back) + new Vector2(-150 * 0.45f, 0));
        Assert.Equal(new[] { "Back down", "Back up", "Back click" }, _log);

        _log.Clear();
        // This point is in the reserved bottom strip, 20 pixels high, and so outside the canvas.
        Tap(new Vector2(2, 2));
        Assert.Empty(_log);
    }

    [Fact]
    public void A_press_on_a_graphic_without_a_handler_goes_to_the_handler_above_it()
    {
        var button = Element("Button", Vector2.Zero, new Vector2(300, 120));
        var icon = Element("Icon", Vector2.Zero, new Vector2(60, 60), parent: button, handler: false);
        Start();

        Tap(Centre(icon));
        Assert.Equal(new[] { "Button down", "Button up", "Button click" }, _log);
    }

    [Fact]
    public void Nothing_is_delivered_while_input_is_blocked_and_a_held_press_is_released_when_the_block_begins()
    {
        var target = Element("Target", Vector2.Zero, new Vector2(300, 300));
        Start();

        // The block covers the entire tap, from press to release, so not even the up may be
        // logged.
        _scene.InputBlocked = true;
        Tap(Centre(target));
        Assert.Empty(_log);

        _scene.InputBlocked = false;
        _loop.Pointer.Press(Centre(target));
        _loop.Frame();
        // The next frame must end the held press with an up and no click. The real release that
        // follows, and the end of the block, must then add nothing.
        _scene.InputBlocked = true;
        _loop.Frame();
        _loop.Pointer.Release();
        _loop.Frame();
        _scene.InputBlocked = false;
        _loop.Frame();
        Assert.Equal(new[] { "Target down", "Target up" }, _log);
    }

    [Fact]
    public void A_button_click_runs_its_bound_operation_and_a_copy_runs_the_copys()
    {
        var go = Element("Button", Vector2.Zero, new Vector2(300, 120), handler: false);
        var button = go.AddComponent<Button>();
        var counter = go.AddComponent<ClickCounter>();
        button.OnClick.Bind(counter, nameof(ClickCounter.Hit));
        // A wrong name is refused when binding, not at the first click, and the earlier binding
        // stays in force.
        Assert.Throws<ArgumentException>(() => button.OnClick.Bind(counter, "NoSuchMethod"));
        Start();

        Tap(Centre(go));
        Assert.Equal(1, counter.Count);
        Assert.False(button.IsPressed);

        // Copied after one click. Had the copy kept a binding to the original's counter, its click
        // would leave 1 on the copy and 2 on the original.
        var copy = _scene.Instantiate(go, _root.Transform);
        copy.GetComponent<Button>()!.Click();
        // The copy took the count over (1) and its own binding added the click.
        Assert.Equal(2, copy.GetComponent<ClickCounter>()!.Count);
        Assert.Equal(1, counter.Count);

        button.Interactable = false;
        Tap(Centre(go));
        Assert.Equal(1, counter.Count);
    }

    [Fact]
    public void An_interactable_slider_follows_the_drag_and_a_progress_bar_does_not()
    {
        var go = Element("Bar", Vector2.Zero, new Vector2(400, 40), handler: false);
        var slider = go.AddComponent<Slider>();
        slider.RaycastTarget = true;
        Start();
        var rect = go.GetComponent<RectTransform>()!.WorldRect();

        Tap(new Vector2(rect.Left + rect.Width * 0.25f, rect.Center.Y));
        // A slider is not interactable until told so, and this tap at a quarter of its width must
        // leave it at 0.
        Assert.Equal(0f, slider.Value);

        slider.Interactable = true;
        _loop.Pointer.Press(new Vector2(rect.Left + rect.Width * 0.25f, rect.Center.Y));
        _loop.Frame();
        Assert.Equal(0.25f, slider.Value, 3);
        // The pointer is now 100 pixels past the right edge: the drag goes on outside the bar and
        // the value stops at 1.
        _loop.Pointer.MoveTo(new Vector2(rect.Right + 100, rect.Center.Y));
        _loop.Frame();
        Assert.Equal(1f, slider.Value);
        _loop.Pointer.Release();
        _loop.Frame();
    }
}
