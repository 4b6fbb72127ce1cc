namespace Frostpeak.Platform.Time;

/// <summary>
/// The fixed-step accumulator: scaled game time goes in, whole steps come out. A hitch is capped
/// rather than replayed, so fast bodies don't tunnel after a long frame.
/// </summary>
public sealed class FixedStepClock
{
    private const double Epsilon = 1e-9;
    private double _accumulator;

    public FixedStepClock(double stepSeconds = 0.02, double maxCatchUpSeconds = 0.33)
    {
        StepSeconds = stepSeconds;
        MaxCatchUpSeconds = maxCatchUpSeconds;
    }

    public double StepSeconds { get; }

    public double MaxCatchUpSeconds { get; }

    /// <summary>Adds scaled time and returns how many steps are due now.</summary>
    public int Advance(double scaledSeconds)
    {
        if (scaledSeconds > 0)
        {
            _accumulator += scaledSeconds;
        }

        if (_accumulator > MaxCatchUpSeconds)
        {
            _accumulator = MaxCatchUpSeconds;
        }

        int steps = (int)Math.Floor((_accumulator + Epsilon) / StepSeconds);
        _accumulator = Math.Max(0, _accumulator - steps * StepSeconds);
        return steps;
    }

    public void Reset() => _accumulator = 0;
}
