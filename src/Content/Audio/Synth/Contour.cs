using System.Runtime.CompilerServices;

namespace Frostpeak.Content.Audio.Synth;

/// <summary>
/// A value over time given by breakpoints, held flat before the first and after the last.
/// Exponential contours interpolate in the log domain, which is how pitch and cutoff sweeps
/// sound even; their values must stay above zero.
/// </summary>
public sealed class Contour
{
    private readonly double[] _times;
    private readonly double[] _values;
    private readonly bool _exponential;

    public Contour(bool exponential, params (double Seconds, double Value)[] points)
    {
        if (points.Length == 0)
        {
            throw new ArgumentException("a contour needs at least one point", nameof(points));
        }

        _exponential = exponential;
        _times = new double[points.Length];
        _values = new double[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            _times[i] = i == 0 ? points[i].Seconds : Math.Max(points[i].Seconds, _times[i - 1]);
            _values[i] = exponential ? Math.Log(Math.Max(points[i].Value, 1e-9)) : points[i].Value;
        }
    }

    /// <summary>The same value all the time.</summary>
    public static Contour Constant(double value) => new(false, (0, value));

    /// <summary>An exponential glide (even in pitch) from one value to another.</summary>
    public static Contour Glide(double from, double to, double seconds) => new(true, (0, from), (seconds, to));

    /// <summary>Linear breakpoints.</summary>
    public static Contour Points(params (double Seconds, double Value)[] points) => new(false, points);

    /// <summary>Exponential breakpoints, for pitches and cutoffs.</summary>
    public static Contour Pitch(params (double Seconds, double Value)[] points) => new(true, points);

    public double At(double seconds)
    {
        double v;
        if (seconds <= _times[0])
        {
            v = _values[0];
        }
        else if (seconds >= _times[^1])
        {
            v = _values[^1];
        }
        else
        {
            int i = 1;
            while (_times[i] < seconds)
            {
                i++;
            }

            double span = _times[i] - _times[i - 1];
            double u = span <= 0 ? 1 : (seconds - _times[i - 1]) / span;
            v = _values[i - 1] + (_values[i] - _values[i - 1]) * u;
        }

        return _exponential ? Math.Exp(v) : v;
    }

    /// <summary>The contour sampled once per sample.</summary>
    public float[] Render(int length, int sampleRate)
    {
        var buffer = new float[Math.Max(0, length)];
        Fill(buffer, sampleRate);
        return buffer;
    }

    /// <summary>Multiplies <paramref name="signal"/> by the contour, sample by sample.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void MultiplyInto(float[] signal, int sampleRate)
    {
        float[] gain = Render(signal.Length, sampleRate);
        for (int i = 0; i < signal.Length; i++)
        {
            signal[i] *= gain[i];
        }
    }

    /// <summary>
    /// Walks the segments once instead of searching per sample; exponential segments step by a
    /// constant ratio, re-anchored exactly at every breakpoint.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Fill(float[] buffer, int sampleRate)
    {
        int n = _times.Length;
        int i = 0;
        int length = buffer.Length;

        // before the first point: held flat
        int firstEnd = Math.Min(length, SampleAtOrAfter(_times[0], sampleRate));
        double first = _exponential ? Math.Exp(_values[0]) : _values[0];
        for (; i < firstEnd; i++)
        {
            buffer[i] = (float)first;
        }

        for (int k = 1; k < n && i < length; k++)
        {
            int segmentEnd = Math.Min(length, SampleAtOrAfter(_times[k], sampleRate));
            if (segmentEnd <= i)
            {
                continue;
            }

            double t0 = _times[k - 1];
            double span = _times[k] - t0;
            double slope = span <= 0 ? 0 : (_values[k] - _values[k - 1]) / span;
            double dt = 1.0 / sampleRate;
            double start = _values[k - 1] + slope * (i * dt - t0);
            if (_exponential)
            {
                double value = Math.Exp(start);
                double ratio = Math.Exp(slope * dt);
                for (; i < segmentEnd; i++)
                {
                    buffer[i] = (float)value;
                    value *= ratio;
                }
            }
            else
            {
                double value = start;
                double step = slope * dt;
                for (; i < segmentEnd; i++)
                {
                    buffer[i] = (float)value;
                    value += step;
                }
            }
        }

        double last = _exponential ? Math.Exp(_values[n - 1]) : _values[n - 1];
        for (; i < length; i++)
        {
            buffer[i] = (float)last;
        }
    }

    /// <summary>The first sample index whose time is at or after <paramref name="seconds"/>.</summary>
    private static int SampleAtOrAfter(double seconds, int sampleRate)
    {
        double index = Math.Ceiling(seconds * sampleRate - 1e-9);
        return index <= 0 ? 0 : index >= int.MaxValue ? int.MaxValue : (int)index;
    }

    /// <summary>A copy with every value multiplied by <paramref name="factor"/>.</summary>
    public Contour Scaled(double factor)
    {
        var points = new (double, double)[_times.Length];
        for (int i = 0; i < points.Length; i++)
        {
            double value = _exponential ? Math.Exp(_values[i]) : _values[i];
            points[i] = (_times[i], value * factor);
        }

        return new Contour(_exponential, points);
    }
}
