namespace Frostpeak.Content.Audio.Synth;

/// <summary>Spectral tilt of a noise signal: white is flat, pink falls 3 dB and brown 6 dB per octave.</summary>
public enum NoiseColor
{
    White,
    Pink,
    Brown,
}
