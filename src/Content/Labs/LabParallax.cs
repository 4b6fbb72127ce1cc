using System.Numerics;
using Frostpeak.Platform.Core;

namespace Frostpeak.Content.Labs;

/// <summary>Moves a far background with a share of the camera's travel, so distant ridges drift slower than the slope.</summary>
internal sealed class LabParallax : Component
{
    public Transform? Camera { get; set; }

    /// <summary>Share of the camera's travel the background follows on x and y (1 sticks to the camera).</summary>
    public Vector2 Follow { get; set; } = new(0.85f, 0.92f);

    private Vector3 _home;
    private Vector3 _cameraHome;

    protected override void Start()
    {
        _home = Transform.Position;
        _cameraHome = Camera?.Position ?? Vector3.Zero;
    }

    protected override void LateUpdate()
    {
        if (Camera == null)
        {
            return;
        }

        Vector3 travel = Camera.Position - _cameraHome;
        Transform.Position = _home + new Vector3(travel.X * Follow.X, travel.Y * Follow.Y, 0f);
    }
}
