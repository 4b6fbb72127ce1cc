using System.Numerics;
using Frostpeak.Game.Climber;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Input;

namespace Frostpeak.Content.Labs;

/// <summary>
/// F2 switches the view between following the climber and flying freely over the course with the
/// arrow keys (Shift flies five times faster); switching back hands the view to the follower again.
/// </summary>
public sealed class FreeCamera : Component
{
    /// <summary>Units per second with the arrow keys.</summary>
    public float speed = 14f;

    public CameraManager? follower;

    public bool IsFree { get; private set; }

    protected override void Update()
    {
        InputState input = Engine.Input;
        if (input.GetKeyDown(Key.F2))
        {
            IsFree = !IsFree;
            if (follower != null)
            {
                follower.Enabled = !IsFree;
            }

            Engine.Log.Info(IsFree ? "free camera on: arrow keys fly, F2 returns to the climber" : "free camera off");
        }

        if (!IsFree)
        {
            return;
        }

        var move = Vector2.Zero;
        move.X += input.GetKey(Key.Right) ? 1f : 0f;
        move.X -= input.GetKey(Key.Left) ? 1f : 0f;
        move.Y += input.GetKey(Key.Up) ? 1f : 0f;
        move.Y -= input.GetKey(Key.Down) ? 1f : 0f;
        float rate = speed * (input.GetKey(Key.LeftShift) ? 5f : 1f) * Engine.Time.UnscaledDeltaTime;
        Transform.Position += new Vector3(move * rate, 0f);
    }
}
