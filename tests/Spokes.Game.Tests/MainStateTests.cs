using Spokes.Game;
using Spokes.Platform;

namespace Spokes.Game.Tests;

public sealed class MainStateTests : IDisposable
{
    private readonly Scene _scene = new() { RethrowErrors = true };
    private readonly List<State> _heard = new();

    public void Dispose()
    {
        Main.OnChangeState -= _heard.Add;
        _scene.Dispose();
    }

    private Main CreateMain(State start = State.Menu)
    {
        var go = new GameObject("Main");
        var main = go.AddComponent<Main>();
        main._startState = start;
        _scene.Add(go);
        return main;
    }

    [Fact]
    public void Writing_NextLevel_announces_Menu_next()
    {
        var main = CreateMain();
        Main.OnChangeState += _heard.Add;
        main.State = State.NextLevel;
        Assert.Equal(new[] { State.NextLevel, State.Menu }, _heard);
        Assert.Equal(State.Menu, main.State);
    }

    [Fact]
    public void Start_writes_the_start_state()
    {
        Main.OnChangeState += _heard.Add;
        var main = CreateMain(State.Start);
        new HeadlessLoop(_scene).Frame();
        Assert.Equal(new[] { State.Start }, _heard);
        Assert.Same(main, Main.Instance);
    }
}
