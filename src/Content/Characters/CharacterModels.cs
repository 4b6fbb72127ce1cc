/*
 * Maps a model's number to its builder and registers the builders as templates, which
 * ClimberBuilder later instantiates by name.
 */
using System.Globalization;
using Frostpeak.Platform.Core;

namespace Frostpeak.Content.Characters;

/// <summary>The nineteen character models, registered as templates "CharModel0" to "CharModel18".</summary>
public static class CharacterModels
{
    public const string TemplatePrefix = "CharModel";

    /// <summary>
    /// Position is identity: entry 8 becomes "CharModel8", so inserting or reordering entries gives
    /// existing names to different models.
    /// </summary>
    private static readonly Func<Engine, GameObject>[] s_builders =
    {
        CharModel0.Build, CharModel1.Build, CharModel2.Build, CharModel3.Build, CharModel4.Build,
        CharModel5.Build, CharModel6.Build, CharModel7.Build, CharModel8.Build, CharModel9.Build,
        CharModel10.Build, CharModel11.Build, CharModel12.Build, CharModel13.Build, CharModel14.Build,
        CharModel15.Build, CharModel16.Build, CharModel17.Build, CharModel18.Build,
    };

    public static int Count => s_builders.Length;

    /// <summary>"CharModel" followed by the index in decimal.</summary>
    public static string TemplateName(int index) => TemplatePrefix + index.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Needs to run before a climber is built by template name; ClimberBuilder logs an error and
    /// falls back to a bare model when the name is missing.
    /// </summary>
    public static void RegisterAll(Engine engine)
    {
        for (int i = 0; i < s_builders.Length; i++)
        {
            engine.Templates.Register(TemplateName(i), s_builders[i]);
        }
    }
}
