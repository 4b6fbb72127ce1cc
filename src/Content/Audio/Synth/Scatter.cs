namespace Frostpeak.Content.Audio.Synth;

/// <summary>
/// Sprinkles many small grains over a stretch of time: crackle, crunch, clatter, sparkle.
/// <c>bunching</c> above 1 crowds the grains towards the start, as in a burst that dies away.
/// </summary>
public static class Scatter
{
    public static void Add(
        float[] target,
        SynthContext context,
        double fromSeconds,
        double toSeconds,
        int count,
        Func<NoiseSource, float[]> grain,
        double minGain,
        double maxGain,
        double bunching = 1)
    {
        NoiseSource random = context.NewNoise();
        for (int k = 0; k < count; k++)
        {
            double u = Math.Pow(random.NextDouble(), bunching);
            double at = fromSeconds + (toSeconds - fromSeconds) * u;

            // later grains are quieter when bunched, so the burst decays naturally
            double fall = bunching > 1 ? 1 - 0.7 * u : 1;
            double gain = random.Range(minGain, maxGain) * fall;
            float[] g = grain(random);
            Signal.Add(target, g, context.Samples(at), gain);
        }
    }
}
