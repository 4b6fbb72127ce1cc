namespace Frostpeak.Content.Audio.Synth;

/// <summary>
/// The first three formants of a vowel (Hz, adult male vocal tract) with the relative gains of
/// the second and third. Smaller creatures scale all formants up together.
/// </summary>
public readonly record struct Vowel(double F1, double F2, double F3, double Gain2, double Gain3)
{
    /// <summary>"ah" as in father.</summary>
    public static Vowel A { get; } = new(730, 1090, 2440, 0.50, 0.25);

    /// <summary>"a" as in cat.</summary>
    public static Vowel Ae { get; } = new(660, 1720, 2410, 0.45, 0.25);

    /// <summary>"eh" as in bed.</summary>
    public static Vowel E { get; } = new(530, 1840, 2480, 0.40, 0.25);

    /// <summary>"ee" as in see.</summary>
    public static Vowel I { get; } = new(270, 2290, 3010, 0.35, 0.30);

    /// <summary>"oh" as in law.</summary>
    public static Vowel O { get; } = new(570, 840, 2410, 0.55, 0.08);

    /// <summary>"oo" as in boot.</summary>
    public static Vowel U { get; } = new(300, 870, 2240, 0.35, 0.03);

    /// <summary>"uh" as in but.</summary>
    public static Vowel Uh { get; } = new(640, 1190, 2390, 0.45, 0.20);

    /// <summary>"er" as in bird.</summary>
    public static Vowel Er { get; } = new(490, 1350, 1690, 0.45, 0.30);

    /// <summary>A closed-mouth nasal murmur ("mm"): strong low resonance, little above it.</summary>
    public static Vowel M { get; } = new(250, 1100, 2300, 0.06, 0.03);

    /// <summary>Log-domain blend, so glides between vowels move evenly in pitch.</summary>
    public static Vowel Lerp(Vowel a, Vowel b, double u)
    {
        u = Math.Clamp(u, 0, 1);
        return new Vowel(
            Geo(a.F1, b.F1, u),
            Geo(a.F2, b.F2, u),
            Geo(a.F3, b.F3, u),
            a.Gain2 + (b.Gain2 - a.Gain2) * u,
            a.Gain3 + (b.Gain3 - a.Gain3) * u);
    }

    private static double Geo(double a, double b, double u) => Math.Exp(Math.Log(a) + (Math.Log(b) - Math.Log(a)) * u);
}
