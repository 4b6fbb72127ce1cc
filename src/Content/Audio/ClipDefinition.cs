using Frostpeak.Content.Audio.Synth;

namespace Frostpeak.Content.Audio;

/// <summary>One named clip: how it is mastered and the recipe that synthesises its raw samples.</summary>
internal sealed record ClipDefinition(string Name, ClipRole Role, Func<SynthContext, float[]> Render)
{
    public static ClipDefinition Effect(string name, Func<SynthContext, float[]> render) => new(name, ClipRole.Effect, render);

    public static ClipDefinition LoopedEffect(string name, Func<SynthContext, float[]> render) => new(name, ClipRole.LoopedEffect, render);

    public static ClipDefinition Music(string name, Func<SynthContext, float[]> render) => new(name, ClipRole.Music, render);
}
