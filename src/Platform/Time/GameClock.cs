namespace Frostpeak.Platform.Time;

/// <summary>
/// Frame time as components see it. Inside a fixed step, <see cref="DeltaTime"/> is the fixed step.
/// </summary>
public sealed class GameClock
{
    public const float FixedStep = 0.02f;

    private float _timeScale = 1f;

    /// <summary>Scaled game seconds since start; frozen while the time scale is 0.</summary>
    public double Time { get; private set; }

    /// <summary>Unscaled seconds since start.</summary>
    public double RealTime { get; private set; }

    /// <summary>Scaled seconds of this frame (the fixed step inside FixedUpdate).</summary>
    public float DeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    public float FixedDeltaTime => FixedStep;

    /// <summary>Game time of the fixed steps run so far.</summary>
    public double FixedTime { get; private set; }

    public long FrameCount { get; private set; }

    public long FixedStepCount { get; private set; }

    public bool InFixedStep { get; private set; }

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = Math.Max(0f, value);
    }

    private float _frameDelta;

    internal void BeginFrame(float unscaledDelta)
    {
        UnscaledDeltaTime = unscaledDelta;
        _frameDelta = unscaledDelta * _timeScale;
        DeltaTime = _frameDelta;
        Time += _frameDelta;
        RealTime += unscaledDelta;
    }

    internal void BeginFixedStep()
    {
        InFixedStep = true;
        DeltaTime = FixedStep;
        FixedTime += FixedStep;
        FixedStepCount++;
    }

    internal void EndFixedStep()
    {
        InFixedStep = false;
        DeltaTime = _frameDelta;
    }

    internal void EndFrame() => FrameCount++;
}
