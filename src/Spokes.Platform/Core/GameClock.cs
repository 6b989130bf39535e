namespace Spokes.Platform;

/// <summary>
/// The game clock: plain data the scene advances. Scaled time runs at <see cref="TimeScale"/>;
/// the physics accumulator counts scaled time, so with a time scale of 0.25 and a step of
/// 0.0025 s the world still takes 100 steps per real second.
/// </summary>
public sealed class GameClock
{
    private float _timeScale = 1f;
    private float _fixedDeltaTime = 0.02f;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    /// <summary>Length of one physics step, in scaled seconds.</summary>
    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set => _fixedDeltaTime = value > 1e-5f ? value : 1e-5f;
    }

    /// <summary>Scaled seconds since the scene started, as of this frame.</summary>
    public float Time => (float)TimeExact;
    internal double TimeExact { get; private set; }

    /// <summary>Scaled seconds of this frame.</summary>
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public float UnscaledTime => (float)UnscaledTimeExact;
    internal double UnscaledTimeExact { get; private set; }

    /// <summary>Scaled seconds simulated by physics steps so far.</summary>
    public float FixedTime => (float)FixedTimeExact;
    internal double FixedTimeExact { get; set; }

    public int FrameCount { get; private set; }
    public long PhysicsStepCount { get; internal set; }

    /// <summary>Longest real frame the clock accepts; a stall longer than this is not caught up.</summary>
    public float MaximumDeltaTime { get; set; } = 0.1f;

    /// <summary>Most physics steps one frame may take; any backlog beyond is dropped.</summary>
    public int MaxStepsPerFrame { get; set; } = 40;

    /// <summary>While paused (an advert on screen) no scaled time passes, whatever the time scale.</summary>
    public bool Paused { get; set; }

    internal double Accumulator { get; set; }

    internal void BeginFrame(float realDelta)
    {
        if (float.IsNaN(realDelta) || realDelta < 0) realDelta = 0;
        if (realDelta > MaximumDeltaTime) realDelta = MaximumDeltaTime;
        FrameCount++;
        UnscaledDeltaTime = realDelta;
        UnscaledTimeExact += realDelta;
        DeltaTime = Paused ? 0 : realDelta * _timeScale;
        TimeExact += DeltaTime;
        Accumulator += DeltaTime;
    }
}
