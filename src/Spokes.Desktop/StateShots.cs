using System.Globalization;
using Spokes.Game;
using Spokes.Platform;

namespace Spokes.Desktop;

/// <summary>
/// Saves a screenshot of every state, a little after it began (once the interface has faded in):
/// the pictures of a play session for a bug report. A state replaced before it settled (such as
/// the passing NextLevel) gets no picture of its own.
/// </summary>
internal sealed class StateShots : IDisposable
{
    private const int SettleFrames = 40;
    private readonly string _dir;
    private readonly Scene _scene;
    private State? _pending;
    private int _dueFrame;
    private int _count;
    private int _frame;

    public StateShots(string dir, Scene scene)
    {
        // The directory is made with the first picture, which reports a failure like any other write.
        _dir = Path.GetFullPath(dir);
        _scene = scene;
        using (scene.Enter()) Main.OnChangeState += OnState;
    }

    /// <summary>Called once per drawn frame, before it is shown: saves the picture that is due.</summary>
    public void BeforeShow(Action<string> save)
    {
        _frame++;
        if (_pending is not State state || _frame < _dueFrame) return;
        _count++;
        save(Path.Combine(_dir, $"{_count.ToString("00", CultureInfo.InvariantCulture)}-{state}.png"));
        _pending = null;
    }

    public void Dispose()
    {
        using (_scene.Enter()) Main.OnChangeState -= OnState;
    }

    private void OnState(State state)
    {
        _pending = state;
        _dueFrame = _frame + SettleFrames;
    }
}
