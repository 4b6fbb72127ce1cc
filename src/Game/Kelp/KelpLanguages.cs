namespace Frostpeak.Game.Kelp;

/// <summary>
/// The language table of the kit: a system language by name to its two-letter code, "en" for any
/// language the table lacks. The desktop reports the system language as an ISO 639 code
/// ("fr_FR.UTF-8" gives "fr"), so <see cref="LanguageOfIsoCode"/> first names the language.
/// </summary>
public static class KelpLanguages
{
    public const string Unknown = "Unknown";

    public const string UnknownCode = "en";

    private static readonly Dictionary<string, string> s_codes = new(StringComparer.Ordinal)
    {
        ["Afrikaans"] = "af", ["Arabic"] = "ar", ["Basque"] = "eu", ["Belarusian"] = "be",
        ["Bulgarian"] = "bg", ["Catalan"] = "ca", ["Chinese"] = "zh", ["ChineseSimplified"] = "zh",
        ["ChineseTraditional"] = "zh", ["Czech"] = "cs", ["Danish"] = "da", ["Dutch"] = "nl",
        ["English"] = "en", ["Estonian"] = "et", ["Faroese"] = "fo", ["Finnish"] = "fi",
        ["French"] = "fr", ["German"] = "de", ["Greek"] = "el", ["Hebrew"] = "he",
        ["Hungarian"] = "hu", ["Icelandic"] = "is", ["Indonesian"] = "id", ["Italian"] = "it",
        ["Japanese"] = "ja", ["Korean"] = "ko", ["Latvian"] = "lv", ["Lithuanian"] = "lt",
        [Unknown] = UnknownCode, ["Norwegian"] = "no", ["Polish"] = "pl", ["Portuguese"] = "pt",
        ["Romanian"] = "ro", ["Russian"] = "ru", ["SerboCroatian"] = "sr", ["Slovak"] = "sk",
        ["Slovenian"] = "sl", ["Spanish"] = "es", ["Swedish"] = "sv", ["Thai"] = "th",
        ["Turkish"] = "tr", ["Ukrainian"] = "uk", ["Vietnamese"] = "vi",
    };

    // ISO codes of the table's languages, with the older and regional codes systems still report.
    private static readonly Dictionary<string, string> s_languageOfIso = new(StringComparer.Ordinal)
    {
        ["af"] = "Afrikaans", ["ar"] = "Arabic", ["eu"] = "Basque", ["be"] = "Belarusian",
        ["bg"] = "Bulgarian", ["ca"] = "Catalan", ["zh"] = "Chinese", ["cs"] = "Czech",
        ["da"] = "Danish", ["nl"] = "Dutch", ["en"] = "English", ["et"] = "Estonian",
        ["fo"] = "Faroese", ["fi"] = "Finnish", ["fr"] = "French", ["de"] = "German",
        ["el"] = "Greek", ["he"] = "Hebrew", ["iw"] = "Hebrew", ["hu"] = "Hungarian",
        ["is"] = "Icelandic", ["id"] = "Indonesian", ["in"] = "Indonesian", ["it"] = "Italian",
        ["ja"] = "Japanese", ["ko"] = "Korean", ["lv"] = "Latvian", ["lt"] = "Lithuanian",
        ["no"] = "Norwegian", ["nb"] = "Norwegian", ["nn"] = "Norwegian", ["pl"] = "Polish",
        ["pt"] = "Portuguese", ["ro"] = "Romanian", ["ru"] = "Russian", ["sr"] = "SerboCroatian",
        ["hr"] = "SerboCroatian", ["bs"] = "SerboCroatian", ["sh"] = "SerboCroatian", ["sk"] = "Slovak",
        ["sl"] = "Slovenian", ["es"] = "Spanish", ["sv"] = "Swedish", ["th"] = "Thai",
        ["tr"] = "Turkish", ["uk"] = "Ukrainian", ["vi"] = "Vietnamese",
    };

    /// <summary>The table itself: language name to code.</summary>
    public static IReadOnlyDictionary<string, string> Codes => s_codes;

    /// <summary>The code of a language by name; "en" for one the table lacks.</summary>
    public static string CodeOf(string? language)
    {
        return language != null && s_codes.TryGetValue(language, out string? code) ? code : UnknownCode;
    }

    /// <summary>The language an ISO 639 code names (any letter case), or <see cref="Unknown"/>.</summary>
    public static string LanguageOfIsoCode(string? iso)
    {
        return iso != null && s_languageOfIso.TryGetValue(iso.Trim().ToLowerInvariant(), out string? language) ? language : Unknown;
    }
}
