/*
 * Checks the name label that follows a climber: where it floats and when it changes its name. The
 * constructor puts a Main, a target and a label made by Nickname.CreateLabel into one scene; tests
 * then move the target and run a frame, or write Main.State and read the label's text. The label's
 * name is first set when a frame starts it, so tests of the text run one frame before they write
 * any state.
 */
using System.Numerics;
using Spokes.Platform;
using tolvey.core.Utils.Fake;

namespace Spokes.Game.Tests;

public sealed class NicknameLabelTests : IDisposable
{
    private readonly Scene _scene = new() { RethrowErrors = true };
    private readonly HeadlessLoop _loop;
    private readonly Main _main;
    private readonly GameObject _target;
    private readonly GameObject _label;
    private readonly Text _text;

    public NicknameLabelTests()
    {
        Rng.Seed(5);
        _loop = new HeadlessLoop(_scene);
        var mainGo = new GameObject("Main");
        _main = mainGo.AddComponent<Main>();
        // Starts in Start rather than Menu, so the first name comes from the label's own start and
        // not from a menu announcement.
        _main._startState = State.Start;
        _scene.Add(mainGo);
        _target = _scene.Add(new GameObject("Bot"));
        _label = _scene.Add(Nickname.CreateLabel(_target.Transform));
        _text = _label.GetComponent<Text>()!;
    }

    public void Dispose() => _scene.Dispose();

    private static bool IsListedName(string name)
    {
        foreach (var list in FakeUserNicks.ALL_LISTS.Values)
            if (Array.IndexOf(list, name) >= 0) return true;
        return false;
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(3f, -1.25f, -7f)]
    [InlineData(-40f, 12f, 5f)]
    public void Label_floats_above_and_ahead_of_the_target_at_depth_zero(float x, float y, float z)
    {
        _target.Transform.Position = new Vector3(x, y, z);
        // Turns and enlarges the target to show that the label takes over its position only.
        _target.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1f);
        _target.Transform.LocalScale = new Vector3(2f);
        _loop.Frame();
        Assert.Equal(new Vector3(x + 0.5f, y + 0.8f, 0f), _label.Transform.Position);
        Assert.Equal(Quaternion.Identity, _label.Transform.Rotation);
        Assert.Equal(Vector3.One, _label.Transform.LocalScale);

        _target.Transform.Position += new Vector3(1f, 2f, 3f);
        _loop.Frame();
        // The target's move of (1, 2) adds to the offset of (0.5, 0.8), while its change of depth
        // is ignored.
        Assert.Equal(new Vector3(x + 1.5f, y + 2.8f, 0f), _label.Transform.Position);
    }

    [Fact]
    public void Label_takes_a_name_when_it_starts_and_a_fresh_one_only_on_the_menu()
    {
        _loop.Frame();
        Assert.True(IsListedName(_text.Value), _text.Value);

        // A marker outside the name lists, so any renaming shows as a change of text.
        _text.Value = "kept";
        foreach (var state in new[] { State.Start, State.PrePlay, State.Play, State.Lost, State.Retry, State.Finish })
            _main.State = state;
        Assert.Equal("kept", _text.Value);

        _main.State = State.Menu;
        Assert.NotEqual("kept", _text.Value);
        Assert.True(IsListedName(_text.Value), _text.Value);

        _text.Value = "kept";
        // The label is renamed here because a NextLevel write goes on to announce Menu.
        _main.State = State.NextLevel;
        Assert.NotEqual("kept", _text.Value);
    }

    [Fact]
    public void Hidden_label_still_renames_and_a_destroyed_one_stops_listening()
    {
        _loop.Frame();
        _label.SetActive(false);
        _text.Value = "kept";
        // The label hears states through an event, not through frame updates, so being inactive
        // does not stop it.
        _main.State = State.Menu;
        Assert.NotEqual("kept", _text.Value);

        _scene.Destroy(_label);
        // Lets the destruction run its course before the next state is written. The Text object
        // can still be read and set, which is how the test sees that no handler touches it.
        _loop.Frame();
        _text.Value = "kept";
        _main.State = State.Menu;
        Assert.Equal("kept", _text.Value);
    }
}
