namespace Frostpeak.Content.Audio.Synth;

/// <summary>The shapes an <see cref="Oscillator"/> can make.</summary>
public enum Waveform
{
    Sine,
    Triangle,
    Saw,
    Square,
}
