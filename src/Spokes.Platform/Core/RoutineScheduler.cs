using System.Collections;

namespace Spokes.Platform;

/// <summary>
/// Steps routines. Routines queued for a phase while that phase runs wait for the next one, so
/// the lists being walked never change under the walk.
/// </summary>
internal sealed class RoutineScheduler
{
    private readonly Scene _scene;
    private List<Routine> _fixed = new();
    private List<Routine> _fixedSpare = new();
    private List<Routine> _frame = new();
    private List<Routine> _frameSpare = new();
    private readonly List<Exception> _failures = new();

    public RoutineScheduler(Scene scene) => _scene = scene;

    /// <summary>Routines still waiting; stopped ones linger in the lists until the next pass and are not counted.</summary>
    public int WaitingCount => CountLive(_fixed) + CountLive(_frame);

    public Routine Start(Behaviour owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        owner.Routines.Add(routine);
        Advance(routine);
        ReportFailures();
        return routine;
    }

    /// <summary>After a physics step: resume every routine that waits for one.</summary>
    public void ResumeFixed()
    {
        if (_fixed.Count == 0) return;
        (_fixed, _fixedSpare) = (_fixedSpare, _fixed);
        foreach (var r in _fixedSpare)
            if (!r.IsDone) Advance(r);
        _fixedSpare.Clear();
        ReportFailures();
    }

    /// <summary>After the updates: resume routines waiting for a later frame or whose seconds have passed.</summary>
    public void ResumeFrame()
    {
        // Routines stopped while waiting for a physics step would pile up while no step runs (time scale 0).
        if (_fixed.Count > 0) _fixed.RemoveAll(static r => r.IsDone);
        if (_frame.Count == 0) return;
        (_frame, _frameSpare) = (_frameSpare, _frame);
        int frame = _scene.Clock.FrameCount;
        double now = _scene.Clock.TimeExact;
        foreach (var r in _frameSpare)
        {
            if (r.IsDone) continue;
            if (r.WaitFrame >= frame || now < r.ResumeAt) _frame.Add(r);
            else Advance(r);
        }
        _frameSpare.Clear();
        ReportFailures();
    }

    public void Clear()
    {
        _fixed.Clear();
        _frame.Clear();
        _failures.Clear();
    }

    private void ReportFailures()
    {
        while (_failures.Count > 0)
        {
            var e = _failures[0];
            _failures.RemoveAt(0);
            _scene.Fail(e);
        }
    }

    private static int CountLive(List<Routine> list)
    {
        int n = 0;
        foreach (var r in list)
            if (!r.IsDone) n++;
        return n;
    }

    private void Advance(Routine routine)
    {
        bool more;
        try
        {
            more = routine.Body.MoveNext();
        }
        catch (Exception e)
        {
            // Reported once the pass is over, so the lists stay whole even when the scene rethrows.
            routine.Finish();
            _failures.Add(e);
            return;
        }
        if (!more || routine.IsDone)
        {
            routine.Finish();
            return;
        }
        switch (routine.Body.Current)
        {
            case WaitForFixedUpdate:
                _fixed.Add(routine);
                break;
            case WaitForSeconds seconds:
                // At least until the next frame, like every other frame wait.
                routine.WaitFrame = _scene.Clock.FrameCount;
                routine.ResumeAt = _scene.Clock.TimeExact + seconds.Seconds;
                _frame.Add(routine);
                break;
            default:
                routine.WaitFrame = _scene.Clock.FrameCount;
                routine.ResumeAt = double.NegativeInfinity;
                _frame.Add(routine);
                break;
        }
    }
}
