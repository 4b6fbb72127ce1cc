using System.Numerics;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Interface;

namespace Frostpeak.Platform.Tweens;

/// <summary>
/// Moves along a Catmull-Rom spline through points 1 .. n−2; the first and last points only shape
/// the ends. Progress is spread by arc length, so the speed is even across segments of different
/// lengths. On an interface rectangle the points are anchored positions (x, y) with z on the local position.
/// </summary>
internal sealed class PathTween : Tween
{
    public const int MinPoints = 4;

    // Samples per segment of the arc-length table: plenty for a smooth curve at 60 Hz.
    private const int SamplesPerSegment = 16;

    private readonly Vector3[] _points;
    private readonly bool _local;
    private readonly Transform _transform;
    private readonly RectTransform? _rect;
    private readonly float[] _lengths;

    public PathTween(GameObject target, IReadOnlyList<Vector3> points, float seconds, bool local)
        : base(target, seconds)
    {
        _points = points.ToArray();
        _local = local;
        _transform = target.Transform;
        _rect = target.RectTransform;
        int segments = Math.Max(0, _points.Length - 3);
        _lengths = new float[segments * SamplesPerSegment + 1];
        if (segments == 0)
        {
            return;
        }

        Vector3 previous = _points[1];
        for (int k = 1; k < _lengths.Length; k++)
        {
            Vector3 p = PointAt((float)k / SamplesPerSegment);
            _lengths[k] = _lengths[k - 1] + Vector3.Distance(previous, p);
            previous = p;
        }
    }

    /// <summary>The point at eased progress t (clamped to the path).</summary>
    internal Vector3 Evaluate(float t)
    {
        if (_points.Length < MinPoints)
        {
            return _points.Length > 0 ? _points[Math.Min(1, _points.Length - 1)] : Vector3.Zero;
        }

        t = Math.Clamp(t, 0f, 1f);
        float total = _lengths[^1];
        int samples = _lengths.Length - 1;
        if (total <= 1e-9f)
        {
            return PointAt(t * samples / SamplesPerSegment);
        }

        // the sample span holding the wanted length, then linear within it
        float wanted = t * total;
        int index = Array.BinarySearch(_lengths, wanted);
        if (index < 0)
        {
            index = ~index;
        }

        index = Math.Clamp(index, 1, samples);
        float a = _lengths[index - 1];
        float b = _lengths[index];
        float within = b > a ? (wanted - a) / (b - a) : 0f;
        return PointAt((index - 1 + within) / SamplesPerSegment);
    }

    private protected override void Apply(float t)
    {
        Vector3 p = Evaluate(t);
        if (_rect != null)
        {
            _rect.AnchoredPosition = new Vector2(p.X, p.Y);
            Vector3 local = _rect.LocalPosition;
            if (local.Z != p.Z)
            {
                _rect.LocalPosition = new Vector3(local.X, local.Y, p.Z);
            }
        }
        else if (_local)
        {
            _transform.LocalPosition = p;
        }
        else
        {
            _transform.Position = p;
        }
    }

    /// <summary>The curve at a parameter counted in segments from point 1 (0 = point 1, 1 = point 2, ...).</summary>
    private Vector3 PointAt(float u)
    {
        int segments = _points.Length - 3;
        int s = Math.Clamp((int)MathF.Floor(u), 0, segments - 1);
        float f = Math.Clamp(u - s, 0f, 1f);
        Vector3 p0 = _points[s];
        Vector3 p1 = _points[s + 1];
        Vector3 p2 = _points[s + 2];
        Vector3 p3 = _points[s + 3];
        float f2 = f * f;
        float f3 = f2 * f;
        return 0.5f * (2f * p1
            + (p2 - p0) * f
            + (2f * p0 - 5f * p1 + 4f * p2 - p3) * f2
            + (3f * p1 - p0 - 3f * p2 + p3) * f3);
    }
}
