using System.Numerics;
using Frostpeak.Platform.Core;

namespace Frostpeak.Content.Hazards;

/// <summary>Turns a gem's crystal slowly about the vertical and bobs it, so it catches the light.</summary>
public sealed class GemSpin : Component
{
    public float degreesPerSecond = 90f;

    private float _phase;

    protected override void Update()
    {
        _phase += Engine.Time.DeltaTime;
        Transform.LocalEulerAngles = new Vector3(0f, _phase * degreesPerSecond, 0f);
        Vector3 p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X, 0.12f + 0.025f * MathF.Sin(_phase * 2.4f), p.Z);
    }
}
