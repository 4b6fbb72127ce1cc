using System.Numerics;
using Frostpeak.Platform.Core;

namespace Frostpeak.Platform.Rendering;

/// <summary>
/// Haptic impacts on the desktop: a short shake of the main camera's drawn view. Only the picture
/// moves; game code that reads or writes the camera's transform never sees the shake. The shake
/// follows real time (it also plays while the game is paused) and is a fixed function of time, so it
/// draws nothing from the engine's random source.
/// </summary>
public sealed class Haptics : EngineSystem
{
    public override int Order => SystemOrder.Haptics;

    private readonly List<Shake> _shakes = new();
    private double _now;

    /// <summary>How many impacts were asked for (for tests and reports).</summary>
    public int ImpactCount { get; private set; }

    public static Haptics Of(Engine engine) => engine.GetOrAddSystem(() => new Haptics());

    public void Impact(HapticStrength strength)
    {
        (float amplitude, float seconds) = strength switch
        {
            HapticStrength.Light => (0.05f, 0.12f),
            HapticStrength.Medium => (0.11f, 0.2f),
            _ => (0.22f, 0.35f),
        };
        ImpactCount++;
        _shakes.Add(new Shake(_now, seconds, amplitude, ImpactCount * 1.618f));
    }

    public void Light() => Impact(HapticStrength.Light);

    public void Medium() => Impact(HapticStrength.Medium);

    public void Heavy() => Impact(HapticStrength.Heavy);

    /// <summary>True while a shake is still moving the view.</summary>
    public bool IsShaking => _shakes.Count > 0;

    /// <summary>The view's offset now: a sideways/up move in camera space (world units) and a roll in degrees.</summary>
    public (Vector3 Offset, float RollDegrees) CurrentShake()
    {
        Vector3 offset = Vector3.Zero;
        float roll = 0f;
        foreach (Shake s in _shakes)
        {
            float t = (float)(_now - s.Start);
            if (t < 0f || t >= s.Seconds)
            {
                continue;
            }

            // falls off with the square of the time left, so the end never jumps
            float left = 1f - t / s.Seconds;
            float a = s.Amplitude * left * left;
            float w = 2f * MathF.PI * 24f;
            offset += new Vector3(MathF.Sin(w * t + s.Phase), MathF.Sin(w * 1.31f * t + s.Phase * 2.1f) * 0.8f, 0f) * a;
            roll += MathF.Sin(w * 0.77f * t + s.Phase * 0.7f) * a * 6f;
        }

        return (offset, roll);
    }

    protected internal override void OnAnimate(float scaledDelta, float unscaledDelta)
    {
        _now += unscaledDelta;
        // backwards by index: a predicate reading the clock would allocate every frame
        for (int i = _shakes.Count - 1; i >= 0; i--)
        {
            if (_now - _shakes[i].Start >= _shakes[i].Seconds)
            {
                _shakes.RemoveAt(i);
            }
        }
    }

    private readonly record struct Shake(double Start, float Seconds, float Amplitude, float Phase);
}
