namespace Frostpeak.Content.Audio.Synth;

/// <summary>Responses a <see cref="Biquad"/> can take.</summary>
public enum FilterType
{
    LowPass,
    HighPass,
    BandPass,
    Notch,
}
