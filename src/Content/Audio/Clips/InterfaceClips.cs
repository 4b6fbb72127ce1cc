/*
 * Definitions yields menu sounds as names paired with functions that render samples from a
 * SynthContext, mostly by layering short Impacts hits.
 */
using Frostpeak.Content.Audio.Synth;

namespace Frostpeak.Content.Audio.Clips;

/// <summary>Short clicks and blips of the menus and the character picker.</summary>
internal static class InterfaceClips
{
    public static IEnumerable<ClipDefinition> Definitions()
    {
        yield return ClipDefinition.Effect("click", c => Impacts.Tick(c, 2400, 0.012));
        // A press sits lower than its release, 1300 Hz against 1900, and only the press has a
        // thump under it; the picker pair below keeps the same pattern.
        yield return ClipDefinition.Effect("buttonDown", c => Signal.Layer((Impacts.Tick(c, 1300, 0.025), 1.0), (Impacts.Thump(c, 260, 180, 0.03), 0.4)));
        yield return ClipDefinition.Effect("buttonUp", c => Impacts.Tick(c, 1900, 0.02));
        yield return ClipDefinition.Effect("interfaceBlink", c =>
        {
            float[] blip = c.Tone(Waveform.Sine, Contour.Pitch((0, 1320), (0.02, 1480), (0.09, 1480)), 0.09);
            float[] octave = c.Tone(Waveform.Sine, Contour.Pitch((0, 2640), (0.02, 2960), (0.09, 2960)), 0.09);
            float[] mix = Signal.Layer((blip, 1.0), (octave, 0.2));
            // The level starts at zero and returns to it at 0.09 s, exactly where both tones end,
            // so neither edge clicks.
            Signal.Shape(mix, Contour.Points((0, 0), (0.008, 1), (0.09, 0)), c.SampleRate);
            return mix;
        });
        yield return ClipDefinition.Effect(SoundBank.PickerButtonPressClip, c => Signal.Layer((Impacts.Wood(c, 900, 0.03), 1.0), (Impacts.Thump(c, 220, 160, 0.03), 0.3)));
        yield return ClipDefinition.Effect(SoundBank.PickerButtonReleaseClip, c => Impacts.Wood(c, 1250, 0.025));
    }
}
