namespace Frostpeak.App;

/// <summary>Frame timings of a run.</summary>
public sealed class RunStats
{
    private readonly List<double> _frameMs = new();
    private long? _frames;

    /// <summary>Frames run (warm-up frames of a windowed run included).</summary>
    public long Frames
    {
        get => _frames ?? _frameMs.Count;
        set => _frames = value;
    }

    /// <summary>Set when the run could not happen at all (no window).</summary>
    public string? Failure { get; set; }

    public double WallSeconds { get; set; }

    public double MeanFrameMs => _frameMs.Count == 0 ? 0 : _frameMs.Average();

    public double P99FrameMs
    {
        get
        {
            if (_frameMs.Count == 0)
            {
                return 0;
            }

            double[] sorted = _frameMs.ToArray();
            Array.Sort(sorted);
            return sorted[Math.Clamp((int)Math.Ceiling(sorted.Length * 0.99) - 1, 0, sorted.Length - 1)];
        }
    }

    public void Add(double frameMs) => _frameMs.Add(frameMs);
}
