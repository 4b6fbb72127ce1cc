namespace Frostpeak.Content.Audio.Synth;

/// <summary>One resonance of a struck body: frequency, initial amplitude and time to fall 60 dB.</summary>
public readonly record struct Mode(double FrequencyHz, double Amplitude, double DecaySeconds);
