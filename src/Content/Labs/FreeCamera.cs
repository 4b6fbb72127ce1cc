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
        }

        Engine.Log.Info(IsFree ? "free camera on: Up and Down fly along the course, Left and Right across it, Shift faster, F2 back to the climber" : "free camera off");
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
