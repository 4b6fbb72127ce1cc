namespace Frostpeak.Platform.Animation;

/// <summary>One component (x, y, z or r, g, b, a) of a property, from keys or a function of clip time.</summary>
internal sealed class ChannelTrack
{
    private readonly AnimationCurve? _curve;
    private readonly Func<float, float>? _function;

    public ChannelTrack(int channel, AnimationCurve curve)
    {
        Channel = channel;
        _curve = curve;
    }

    public ChannelTrack(int channel, Func<float, float> function)
    {
        Channel = channel;
        _function = function;
    }

    public int Channel { get; }

    public float Evaluate(float time) => _curve != null ? _curve.Evaluate(time) : _function!(time);
}
