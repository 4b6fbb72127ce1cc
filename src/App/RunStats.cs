namespace Frostpeak.App;

/// <summary>Frame timings of a run.</summary>
public sealed class RunStats
{
    private readonly List<double> _frameMs = new();

    public long Frames => _frameMs.Count;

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
