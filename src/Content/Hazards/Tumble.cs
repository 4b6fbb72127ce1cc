using System.Numerics;
using Frostpeak.Platform.Core;

namespace Frostpeak.Content.Hazards;

/// <summary>Spins a part about a tilted axis, for the blocks of a rolling avalanche.</summary>
public sealed class Tumble : Component
{
    public float degreesPerSecond = 180f;

    protected override void Update()
    {
        Quaternion turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(0.3f, 0.4f, 1f)), degreesPerSecond * Engine.Time.DeltaTime * MathF.PI / 180f);
        Transform.LocalRotation = Quaternion.Normalize(turn * Transform.LocalRotation);
    }
}
