/*
 * Picks values out of unsorted samples by nearest rank; an empty list gives 0.
 */
namespace Frostpeak.Bench;

/// <summary>Order statistics over samples.</summary>
public static class Stats
{
    public static double Median(IReadOnlyList<double> samples) => Percentile(samples, 0.5);

    public static double Mean(IReadOnlyList<double> samples) => samples.Count == 0 ? 0 : samples.Average();

    public static double Percentile(IReadOnlyList<double> samples, double p)
    {
        if (samples.Count == 0)
        {
            return 0;
        }

        double[] sorted = samples.OrderBy(x => x).ToArray();
        // Nearest rank, no interpolation: 4 samples at p 0.5 give ceil(2) - 1 = 1, the lower
        // middle one.
        int index = (int)Math.Clamp(Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1);
        return sorted[index];
    }
}
