/*
 * Supplies the grunts, calls, laughs and screams of the human characters as named recipes,
 * rendered only when a clip's Render is called. Most clips are a single FormantVoice whose pitch,
 * vowel and loudness curves share one time axis in seconds. Grunt, Scream, Hm and Wah hold the
 * shapes that several clips reuse with other pitches and lengths. Transmission is a second stage
 * that takes a finished voice and turns it into a radio call, while other recipes chain voices or
 * lay them over an impact.
 */
using Frostpeak.Content.Audio.Synth;

namespace Frostpeak.Content.Audio.Clips;

/// <summary>Grunts, hollers and screams of the human characters.</summary>
internal static class HumanVoiceClips
{
    public static IEnumerable<ClipDefinition> Definitions()
    {
        // Character comes mostly from a few settings: pitch range, FormantScale (below 1 for heavy
        // men, 1.2 for the old woman, 1.45 for the baby), and the amounts of Growl, Roughness and
        // Breathiness. Keep FormantScale alike across the clips of one character, or the voice
        // will seem to change owner.
        yield return ClipDefinition.Effect("charOugh", c => Grunt(c, 190, 140, Vowel.O, Vowel.U, 1.0, 0.36));
        // Loudness holds at 0.85 until 0.18 s, then drops to 0.1 by 0.24 s. That steep fall makes
        // the grunt sound choked off, where an even fade would sound like a sigh.
        yield return ClipDefinition.Effect("manUgh", c => c.Voice(new FormantVoice
        {
            Seconds = 0.28,
            Pitch = Contour.Glide(165, 120, 0.28),
            Vowels = new VowelPath((0, Vowel.Uh), (0.2, Vowel.Er)),
            Loudness = Contour.Points((0, 0), (0.02, 1), (0.18, 0.85), (0.24, 0.1), (0.28, 0)),
            Growl = 0.45,
            Roughness = 0.2,
            Breathiness = 0.1,
        }));
        // The lowest grunt of the set, gliding from 118 to 82 Hz, with a scale below 1 and added
        // Chest to give it weight.
        yield return ClipDefinition.Effect("hammermanOugh", c => c.Voice(new FormantVoice
        {
            Seconds = 0.42,
            Pitch = Contour.Glide(118, 82, 0.42),
            Vowels = new VowelPath((0, Vowel.O), (0.3, Vowel.U)),
            Loudness = Voices.Swell(0.025, 0.42, 0.85, 0.35),
            FormantScale = 0.88,
            Growl = 0.55,
            Roughness = 0.35,
            Chest = 0.45,
        }));
        // Pitch rises briefly to 175 Hz at 0.08 s before falling, so the pain jumps out first.
        // Strong Growl and Roughness make it the raspiest of these grunts.
        yield return ClipDefinition.Effect("rickOugh", c => c.Voice(new FormantVoice
        {
            Seconds = 0.4,
            Pitch = Contour.Pitch((0, 150), (0.08, 175), (0.4, 120)),
            Vowels = new VowelPath((0, Vowel.E), (0.25, Vowel.Er)),
            Loudness = Voices.Swell(0.02, 0.4, 0.9, 0.3),
            FormantScale = 1.05,
            Growl = 0.7,
            GrowlHz = 30,
            Roughness = 0.55,
            Breathiness = 0.12,
        }));
        // Uses the same Grunt shape as charOugh at a lower pitch; the radio stage is what sets the
        // two apart.
        yield return ClipDefinition.Effect("spacemanOugh", c => Transmission(c, Grunt(c, 160, 118, Vowel.O, Vowel.U, 1.0, 0.34)));
        // Two syllables in a row: a short, steady U that ends at 165 Hz, then a longer one that
        // jumps to 215 Hz and opens to A. The jump in pitch and vowel makes it a call instead of a
        // groan. Both use the same scale and Chest, so they sound like one throat.
        yield return ClipDefinition.Effect("cavemanHoller", c => Voices.Syllables(c, 0.03,
            new FormantVoice
            {
                Seconds = 0.24,
                Pitch = Contour.Glide(150, 165, 0.24),
                Vowels = VowelPath.Steady(Vowel.U),
                Loudness = Voices.Swell(0.03, 0.24, 0.9, 0.25),
                FormantScale = 0.9,
                Growl = 0.4,
                Roughness = 0.3,
                Chest = 0.4,
            },
            new FormantVoice
            {
                Seconds = 0.42,
                Pitch = Contour.Pitch((0, 215), (0.12, 230), (0.42, 160)),
                Vowels = new VowelPath((0, Vowel.Uh), (0.05, Vowel.A), (0.42, Vowel.O)),
                Loudness = Voices.Swell(0.015, 0.42, 0.85, 0.35),
                FormantScale = 0.9,
                Growl = 0.45,
                Roughness = 0.4,
                Chest = 0.4,
            }));
        // Age is suggested by a wide, slow wobble (VibratoDepth 0.05 at 6.5 Hz), Jitter and plenty
        // of breath, while a low SourceCutoffHz keeps the voice dull. oldmanCry repeats the wobble
        // and breath at a higher pitch.
        yield return ClipDefinition.Effect("oldManHoller", c => c.Voice(new FormantVoice
        {
            Seconds = 0.6,
            Pitch = Contour.Pitch((0, 135), (0.2, 168), (0.6, 118)),
            Vowels = new VowelPath((0, Vowel.U), (0.2, Vowel.O), (0.6, Vowel.U)),
            Loudness = Voices.Swell(0.05, 0.6, 0.75, 0.35),
            VibratoHz = 6.5,
            VibratoDepth = 0.05,
            Jitter = 0.02,
            Breathiness = 0.3,
            SourceCutoffHz = 1800,
        }));
        yield return ClipDefinition.Effect("oldmanCry", c => c.Voice(new FormantVoice
        {
            Seconds = 1.3,
            Pitch = Contour.Pitch((0, 190), (0.25, 260), (0.9, 230), (1.3, 150)),
            Vowels = new VowelPath((0, Vowel.Ae), (0.3, Vowel.A), (1.3, Vowel.O)),
            Loudness = Voices.Swell(0.05, 1.3, 0.7, 0.4),
            VibratoHz = 7,
            VibratoDepth = 0.06,
            Jitter = 0.02,
            Breathiness = 0.3,
            Roughness = 0.2,
        }));
        yield return ClipDefinition.Effect("oldWomanOugh", c => c.Voice(new FormantVoice
        {
            Seconds = 0.38,
            Pitch = Contour.Pitch((0, 300), (0.05, 345), (0.38, 255)),
            Vowels = new VowelPath((0, Vowel.O), (0.38, Vowel.U)),
            Loudness = Voices.Swell(0.02, 0.38, 0.8, 0.4),
            FormantScale = 1.2,
            VibratoHz = 6.5,
            VibratoDepth = 0.05,
            Jitter = 0.015,
            Breathiness = 0.25,
        }));
        yield return ClipDefinition.Effect("oldWomanLaughCry", c =>
        {
            float[] cackle = Voices.Laugh(c, 5, 390, 310, Vowel.E, 1.2, 0.1, 0.04);
            // The wail carries on from the cackle with the scale of 1.2 that oldWomanOugh also
            // uses. It sinks from 460 to 280 Hz, so laughter turns into crying.
            float[] wail = c.Voice(new FormantVoice
            {
                Seconds = 0.75,
                Pitch = Contour.Pitch((0, 420), (0.2, 460), (0.75, 280)),
                Vowels = new VowelPath((0, Vowel.O), (0.75, Vowel.U)),
                Loudness = Voices.Swell(0.05, 0.75, 0.8, 0.45),
                FormantScale = 1.2,
                VibratoHz = 7,
                VibratoDepth = 0.07,
                Breathiness = 0.3,
            });
            // Sequence places the two parts one after the other, unlike Layer, which would sound
            // them together.
            return Signal.Sequence(c.SampleRate, 0.02, cackle, wail);
        });
        // The pitch climbs from 170 to 320 Hz within 0.25 s while the vowel opens from U through O
        // to A, and then stays near the top until 0.9 s. Little Breathiness keeps it full-voiced.
        yield return ClipDefinition.Effect("presidentScream", c => c.Voice(new FormantVoice
        {
            Seconds = 1.25,
            Pitch = Contour.Pitch((0, 170), (0.25, 320), (0.9, 300), (1.25, 190)),
            Vowels = new VowelPath((0, Vowel.U), (0.12, Vowel.O), (0.3, Vowel.A), (1.25, Vowel.A)),
            Loudness = Voices.Swell(0.04, 1.25, 0.85, 0.3),
            VibratoDepth = 0.02,
            Roughness = 0.3,
            Breathiness = 0.08,
        }));
        // A falling hum over a dull impact. The Thud figures are close to those of the stone
        // landings in AnimalVoiceClips, and presidentHm2 uses figures like those of the ice
        // landings with a hum that rises and falls.
        yield return ClipDefinition.Effect("presidentHm1", c => Voices.OverThud(c, Hm(c, Contour.Pitch((0, 140), (0.3, 108)), 0.3), Impacts.Thud(c, 1, 0.5, 1500)));
        yield return ClipDefinition.Effect("presidentHm2", c => Voices.OverThud(c, Hm(c, Contour.Pitch((0, 118), (0.18, 150), (0.4, 126)), 0.4), Impacts.Thud(c, 1, 1.1, 2800)));
        yield return ClipDefinition.Effect("hammermanScream", c => c.Voice(new FormantVoice
        {
            Seconds = 1.3,
            Pitch = Contour.Pitch((0, 150), (0.2, 255), (0.9, 235), (1.3, 170)),
            Vowels = new VowelPath((0, Vowel.Uh), (0.2, Vowel.A), (1.3, Vowel.O)),
            Loudness = Voices.Swell(0.03, 1.3, 0.85, 0.3),
            FormantScale = 0.9,
            Growl = 0.4,
            Roughness = 0.6,
            Chest = 0.4,
        }));
        // Starts and tops out far above hammermanScream (430 Hz against 255 Hz), and the highest
        // Roughness of these screams makes it crack.
        yield return ClipDefinition.Effect("rickScream", c => c.Voice(new FormantVoice
        {
            Seconds = 1.2,
            Pitch = Contour.Pitch((0, 260), (0.3, 430), (0.9, 400), (1.2, 290)),
            Vowels = new VowelPath((0, Vowel.Ae), (0.4, Vowel.A)),
            Loudness = Voices.Swell(0.03, 1.2, 0.9, 0.3),
            FormantScale = 1.05,
            Roughness = 0.7,
            Jitter = 0.025,
            Breathiness = 0.1,
        }));
        yield return ClipDefinition.Effect("spacemanScream", c => Transmission(c, Scream(c, 1.2, 300, 440, 260, 0.3)));
        yield return ClipDefinition.Effect("screamVolcano", c =>
        {
            // The sizzle is high-passed at 3500 Hz and mixed at 0.12, so it sits above the scream
            // and hints at heat without covering the voice.
            float[] scream = Scream(c, 1.4, 280, 420, 260, 0.35);
            float[] sizzle = Impacts.Burst(c, FilterType.HighPass, 3500, 0.7, 0.5, NoiseColor.White);
            return Signal.Layer((scream, 1.0), (sizzle, 0.12));
        });
        // No filter is used here: the slide from 470 to 210 Hz, the vowels closing from A to U and
        // the loudness falling to 0.35 by 1.3 s do all the fading away.
        yield return ClipDefinition.Effect("scream0", c => c.Voice(new FormantVoice
        {
            Seconds = 1.6,
            Pitch = Contour.Pitch((0, 380), (0.12, 470), (1.6, 210)),
            Vowels = new VowelPath((0, Vowel.Ae), (0.2, Vowel.A), (1.0, Vowel.O), (1.6, Vowel.U)),
            Loudness = Contour.Points((0, 0), (0.04, 1), (0.5, 0.85), (1.3, 0.35), (1.6, 0)),
            VibratoDepth = 0.025,
            Roughness = 0.3,
        }));
        yield return ClipDefinition.Effect("cryManLong", c =>
        {
            // Loudness is down to 0.3 by 2.0 s but the pitch drops only to 250 Hz, so distance is
            // carried by level and by the filter that follows. That filter's times must end at the
            // same 2.4 s.
            float[] scream = c.Voice(new FormantVoice
            {
                Seconds = 2.4,
                Pitch = Contour.Pitch((0, 330), (0.2, 400), (2.4, 250)),
                Vowels = new VowelPath((0, Vowel.Ae), (0.3, Vowel.A), (2.4, Vowel.O)),
                Loudness = Contour.Points((0, 0), (0.05, 1), (0.6, 0.9), (2.0, 0.3), (2.4, 0)),
                VibratoDepth = 0.03,
                VibratoHz = 6,
                Roughness = 0.3,
            });

            // the climber falls away: the voice darkens as it recedes
            Biquad.Sweep(scream, FilterType.LowPass, Contour.Pitch((0, 7000), (0.6, 6000), (2.4, 1200)), 0.7, c.SampleRate);
            return scream;
        });
        yield return ClipDefinition.Effect("clownLaugh", c => Voices.Laugh(c, 6, 380, 250, Vowel.A, 1.15, 0.12, 0.045));
        yield return ClipDefinition.Effect("babyCry", c => Wah(c, 0.55, 450));
        yield return ClipDefinition.Effect("babyCryLong", c =>
        {
            // An indrawn breath between two wails: pitch rises instead of falling, and Breathiness
            // of 0.9 leaves mostly air. The 0.1 given to Swell is long for a 0.22 s sound, so it
            // swells in softly.
            float[] gasp = c.Voice(new FormantVoice
            {
                Seconds = 0.22,
                Pitch = Contour.Glide(500, 700, 0.22),
                Vowels = VowelPath.Steady(Vowel.I),
                Loudness = Voices.Swell(0.1, 0.22, 0.6, 0.3),
                FormantScale = 1.45,
                Breathiness = 0.9,
            });
            // The second wail is longer and lower than the first (1.1 s around 430 Hz after 0.6 s
            // around 470 Hz), as if the baby is tiring. With the gasp, the voices alone come to
            // 1.92 s.
            return Signal.Sequence(c.SampleRate, 0.04, Wah(c, 0.6, 470), gasp, Wah(c, 1.1, 430));
        });
    }

    /// <summary>A short pained grunt with a breathy onset.</summary>
    public static float[] Grunt(SynthContext c, double fromHz, double toHz, Vowel from, Vowel to, double scale, double seconds)
    {
        // The opening times are fixed while the rest scales with the length: at 0.36 s the first
        // vowel holds until 0.126 s and the second is reached at 0.306 s. The length must stay
        // above about 0.08 s, or the 45% loudness point would fall before the fixed one at 0.035
        // s.
        return c.Voice(new FormantVoice
        {
            Seconds = seconds,
            Pitch = Contour.Glide(fromHz, toHz, seconds),
            Vowels = new VowelPath((0, from), (seconds * 0.35, from), (seconds * 0.85, to)),
            Loudness = Contour.Points((0, 0), (0.015, 0.5), (0.035, 1), (seconds * 0.45, 0.8), (seconds, 0)),
            FormantScale = scale,
            Growl = 0.3,
            Roughness = 0.2,
            Breathiness = 0.12,
        });
    }

    /// <summary>A grown man's scream: a quick rise, a held strained top, a fall.</summary>
    public static float[] Scream(SynthContext c, double seconds, double startHz, double topHz, double endHz, double roughness)
    {
        // For 1.2 s with 300, 440 and 260 Hz, the pitch climbs to 440 by 0.15 s, sags to 418 at
        // 0.78 s and ends at 260. The rise is fixed, so the length must exceed about 0.23 s for
        // the points to stay in time order.
        return c.Voice(new FormantVoice
        {
            Seconds = seconds,
            Pitch = Contour.Pitch((0, startHz), (0.15, topHz), (seconds * 0.65, topHz * 0.95), (seconds, endHz)),
            Vowels = new VowelPath((0, Vowel.Ae), (0.2, Vowel.A), (seconds, Vowel.O)),
            Loudness = Voices.Swell(0.04, seconds, 0.85, 0.35),
            VibratoDepth = 0.025,
            VibratoHz = 6,
            Roughness = roughness,
            Breathiness = 0.08,
        });
    }

    /// <summary>A closed-mouth "hm".</summary>
    private static float[] Hm(SynthContext c, Contour pitch, double seconds)
    {
        // The vowel stays on M throughout, so the pitch contour alone gives the hum its meaning.
        // It has to span the same seconds as the length. The 1200 Hz source cutoff and strong
        // Chest keep the sound muffled, as behind closed lips.
        return c.Voice(new FormantVoice
        {
            Seconds = seconds,
            Pitch = pitch,
            Vowels = VowelPath.Steady(Vowel.M),
            Loudness = Voices.Swell(0.03, seconds, 0.8, 0.4),
            Chest = 0.6,
            Breathiness = 0.05,
            SourceCutoffHz = 1200,
        });
    }

    /// <summary>A baby's "wah": lips open from "oo" to a strained "ah".</summary>
    private static float[] Wah(SynthContext c, double seconds, double hz)
    {
        // Pitch points are multiples of hz: 450 Hz over 0.55 s starts at 405, peaks at 517.5 at
        // 0.1 s, eases to 472.5 at 0.385 s and ends at 360. The U to A opening always takes 0.09
        // s, so longer cries stretch the strained part and not the "w".
        return c.Voice(new FormantVoice
        {
            Seconds = seconds,
            Pitch = Contour.Pitch((0, hz * 0.9), (0.1, hz * 1.15), (seconds * 0.7, hz * 1.05), (seconds, hz * 0.8)),
            Vowels = new VowelPath((0, Vowel.U), (0.09, Vowel.A), (seconds * 0.75, Vowel.Ae), (seconds, Vowel.E)),
            Loudness = Voices.Swell(0.05, seconds, 0.85, 0.3),
            FormantScale = 1.45,
            Roughness = 0.35,
            VibratoHz = 7,
            VibratoDepth = 0.03,
            Breathiness = 0.1,
        });
    }

    /// <summary>A voice heard over a helmet radio, ending with the squelch beep.</summary>
    private static float[] Transmission(SynthContext c, float[] voice)
    {
        // The voice goes through the radio effect before the beep is added, so the beep is not
        // passed through Radio along with it.
        float[] radio = Textures.Radio(c, voice);
        float[] beep = Textures.RadioBeep(c);
        // The buffer is exactly the two lengths added together, and the beep starts at the first
        // sample after the voice. The two never overlap, and the beep, at 0.35, stays well below
        // the speech.
        var output = new float[radio.Length + beep.Length];
        Signal.AddAtPeak(output, radio, 0, 1.0);
        Signal.AddAtPeak(output, beep, radio.Length, 0.35);
        return output;
    }
}
