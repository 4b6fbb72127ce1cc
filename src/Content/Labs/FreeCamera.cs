using System.Numerics;
using Frostpeak.Game.Climber;
using Frostpeak.Game.Terrain;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Input;

namespace Frostpeak.Content.Labs;

/// <summary>
/// F2 switches the view between following the climber and flying freely over the course: Up and Down
/// climb and descend along the course (the view keeps the slope in frame), Left and Right pan across
/// it, Shift flies five times faster. Going free wakes every piece of the course, so all of it can be
/// seen; switching back hands the view to the follower again.
/// </summary>
public sealed class FreeCamera : Component
{
    /// <summary>Units per second with the arrow keys.</summary>
    public float speed = 14f;

    /// <summary>How much further back the free view stands than the follower's, to take in more of the course.</summary>
    public const float PullBack = 9f;

    public CameraManager? follower;

    public TerrainManager? course;

    private float _height;
    private float _pan;
    private Vector3 _offset;
    private (float Low, float High) _span = (float.NegativeInfinity, float.PositiveInfinity);

    public bool IsFree { get; private set; }

    protected override void Update()
    {
        InputState input = Engine.Input;
        if (input.GetKeyDown(Key.F2))
        {
            Toggle();
        }

        if (!IsFree)
        {
            return;
        }

        float rate = speed * (input.GetKey(Key.LeftShift) ? 5f : 1f) * Engine.Time.UnscaledDeltaTime;
        _height += ((input.GetKey(Key.Up) ? 1f : 0f) - (input.GetKey(Key.Down) ? 1f : 0f)) * rate;

        // the flight ends where the course does: past its top there is only sky to see
        _height = Math.Clamp(_height, _span.Low, MathF.Max(_span.Low, _span.High));
        _pan += ((input.GetKey(Key.Right) ? 1f : 0f) - (input.GetKey(Key.Left) ? 1f : 0f)) * rate;
        Transform.Position = new Vector3(CourseX(_height) + _pan, _height, 0f) + _offset;
    }

    private void Toggle()
    {
        IsFree = !IsFree;
        if (follower != null)
        {
            follower.Enabled = !IsFree;
        }

        if (!IsFree)
        {
            Transform.Position -= new Vector3(0f, 0f, -PullBack);
        }

        if (IsFree)
        {
            // start where the view is, keeping its framing of the slope
            Vector3 at = Transform.Position;
            _height = at.Y - (follower?.offsetY ?? 0f);
            _offset = new Vector3(0f, at.Y - _height, at.Z - PullBack);
            _pan = at.X - CourseX(_height);
            if (course != null)
            {
                foreach (TerrainPiece piece in course.terrainSegments)
                {
                    piece.GameObject.SetActive(true);
                }
            }

            _span = CourseSpan();
            _height = Math.Clamp(_height, _span.Low, MathF.Max(_span.Low, _span.High));
        }

        Engine.Log.Info(IsFree
            ? $"free camera on: Up and Down fly along the course ({Span()}), Left and Right across it, Shift faster, F2 back to the climber"
            : "free camera off");
    }

    private string Span() => float.IsFinite(_span.Low) && float.IsFinite(_span.High)
        ? $"heights {_span.Low:0} to {_span.High:0}"
        : "no course to follow";

    /// <summary>The heights from the lowest piece's foot to the highest piece's top; unbounded without a course.</summary>
    public (float Low, float High) CourseSpan()
    {
        float low = float.PositiveInfinity;
        float high = float.NegativeInfinity;
        if (course != null)
        {
            foreach (TerrainPiece piece in course.terrainSegments)
            {
                Vector2[] o = piece.Outline;
                if (o.Length < 4 || !piece.Exists)
                {
                    continue;
                }

                low = MathF.Min(low, piece.Transform.TransformPoint(new Vector3(o[o.Length / 2 - 1], 0f)).Y);
                high = MathF.Max(high, piece.Transform.TransformPoint(new Vector3(o[0], 0f)).Y);
            }
        }

        return low <= high ? (low, high) : (float.NegativeInfinity, float.PositiveInfinity);
    }

    /// <summary>Where the course's surface is at a height: between the ends of the piece spanning it.</summary>
    private float CourseX(float height)
    {
        if (course == null || course.terrainSegments.Count == 0)
        {
            return Transform.Position.X;
        }

        Vector2 previous = default;
        bool first = true;
        foreach (TerrainPiece piece in course.terrainSegments)
        {
            Vector2[] o = piece.Outline;
            if (o.Length < 4 || !piece.Exists)
            {
                continue;
            }

            Vector3 low = piece.Transform.TransformPoint(new Vector3(o[o.Length / 2 - 1], 0f));
            Vector3 high = piece.Transform.TransformPoint(new Vector3(o[0], 0f));
            if (first && height <= low.Y)
            {
                return low.X;
            }

            if (height <= high.Y)
            {
                float t = high.Y > low.Y ? (height - low.Y) / (high.Y - low.Y) : 0f;
                return low.X + (high.X - low.X) * Math.Clamp(t, 0f, 1f);
            }

            previous = new Vector2(high.X, high.Y);
            first = false;
        }

        return previous.X;
    }
}
