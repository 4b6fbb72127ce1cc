using Frostpeak.Platform.Core;

namespace Frostpeak.Platform.Rendering;

/// <summary>
/// The background blur behind the interface: the world is drawn blurred by <see cref="BlurAmount"/>
/// (0 sharp, 1 fully blurred) while <see cref="BlurEnabled"/>. A scene load turns it off again, as the
/// blur belongs to the scene's camera.
/// </summary>
public sealed class ScreenEffects : EngineSystem
{
    public override int Order => SystemOrder.Rendering;

    private float _blurAmount;

    public bool BlurEnabled { get; set; }

    public float BlurAmount
    {
        get => _blurAmount;
        set => _blurAmount = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>The blur actually drawn: the amount while enabled, else 0.</summary>
    public float EffectiveBlur => BlurEnabled ? _blurAmount : 0f;

    public static ScreenEffects Of(Engine engine) => engine.GetOrAddSystem(() => new ScreenEffects());

    protected internal override void OnSceneUnloading()
    {
        BlurEnabled = false;
        _blurAmount = 0f;
    }
}
