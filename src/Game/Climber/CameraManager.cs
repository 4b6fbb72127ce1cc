using Frostpeak.Platform.Core;

namespace Frostpeak.Game.Climber;

/// <summary>
/// Follows the climber with a lag: each frame the camera closes 1/lag of the gap to the followed
/// position plus the offsets. The gap closes by a fraction per frame, scaled by the game's time
/// scale (not by the frame time), so a frozen game holds the view still.
/// </summary>
public sealed class CameraManager : Component
{
    /// <summary>The object followed (the climber's body), or none: then the camera stands still.</summary>
    public GameObject? mainCharacter;

    /// <summary>Kept for scene data; not read.</summary>
    public bool follow;

    public float lagY = 10f;
    public float lagX = 20f;
    public float offsetX;
    public float offsetY;

    protected override void Update()
    {
        if (mainCharacter == null || !mainCharacter.Exists)
        {
            return;
        }

        var p = Transform.Position;
        var t = mainCharacter.Transform.Position;
        float scale = Engine.Time.TimeScale;

        // a lag below 1 would overshoot and swing; treat it as "snap"
        float x = p.X + (t.X + offsetX - p.X) / Math.Max(1f, lagX) * scale;
        float y = p.Y + (t.Y + offsetY - p.Y) / Math.Max(1f, lagY) * scale;
        Transform.Position = new System.Numerics.Vector3(x, y, p.Z);
    }
}
