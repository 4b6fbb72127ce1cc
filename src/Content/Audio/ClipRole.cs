namespace Frostpeak.Content.Audio;

/// <summary>How a clip is mastered: its target level and whether its ends must meet.</summary>
internal enum ClipRole
{
    /// <summary>A one-shot effect: trimmed, faded at both ends, peak −6 dBFS.</summary>
    Effect,

    /// <summary>An effect played on loop: faded but never trimmed, so its rhythm wraps evenly.</summary>
    LoopedEffect,

    /// <summary>A music loop: its last sample runs on into its first; peak −14 dBFS.</summary>
    Music,
}
