/*
 * Looks up the vowel at a given time by finding the first later point and blending from its
 * predecessor, holding the end vowels outside the path.
 */
namespace Frostpeak.Content.Audio.Synth;

/// <summary>Vowels placed in time; the voice glides between neighbouring ones.</summary>
public sealed class VowelPath
{
    private readonly (double Seconds, Vowel Vowel)[] _points;

    public VowelPath(params (double Seconds, Vowel Vowel)[] points)
    {
        if (points.Length == 0)
        {
            throw new ArgumentException("a vowel path needs at least one vowel", nameof(points));
        }

        _points = points;
    }

    public static VowelPath Steady(Vowel vowel) => new((0, vowel));

    public Vowel At(double seconds)
    {
        if (seconds <= _points[0].Seconds)
        {
            return _points[0].Vowel;
        }

        for (int i = 1; i < _points.Length; i++)
        {
            // Relies on points in ascending time. Between points at 0 and 2 seconds, 0.5 gives a
            // blend of 0.25; where two points share a time, the later entry wins from that moment.
            if (seconds < _points[i].Seconds)
            {
                (double t0, Vowel v0) = _points[i - 1];
                (double t1, Vowel v1) = _points[i];
                double span = t1 - t0;
                return Vowel.Lerp(v0, v1, span <= 0 ? 1 : (seconds - t0) / span);
            }
        }

        return _points[^1].Vowel;
    }
}
