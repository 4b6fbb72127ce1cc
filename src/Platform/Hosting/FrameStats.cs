namespace Frostpeak.Platform.Hosting;

/// <summary>
/// Figures of one frame loop: frame times from one frame's start to the next (waiting included), and
/// work times, from a frame's start to the moment it was shown, before any wait for the frame cap.
/// </summary>
public sealed class FrameStats
{
    private readonly List<double> _frameMs = new();
    private readonly List<double> _workMs = new();

    public long Frames { get; internal set; }

    public double WallSeconds { get; internal set; }

    /// <summary>Seconds from the loop's start to the end of its first frame.</summary>
    public double FirstFrameSeconds { get; internal set; }

    public IReadOnlyList<double> FrameMs => _frameMs;

    public IReadOnlyList<double> WorkMs => _workMs;

    public double MeanFrameMs => Mean(_frameMs);

    public double P99FrameMs => P99(_frameMs);

    public double WorkMeanMs => Mean(_workMs);

    public double WorkP99Ms => P99(_workMs);

    internal void AddFrame(double ms) => _frameMs.Add(ms);

    internal void AddWork(double ms) => _workMs.Add(ms);

    private static double Mean(List<double> samples) => samples.Count == 0 ? 0 : samples.Average();

    private static double P99(List<double> samples)
    {
        if (samples.Count == 0)
        {
            return 0;
        }

        double[] sorted = samples.ToArray();
        Array.Sort(sorted);
        return sorted[Math.Clamp((int)Math.Ceiling(sorted.Length * 0.99) - 1, 0, sorted.Length - 1)];
    }
}
