/*
 * Recolours the CharModel0 figure: Build passes the engine, this template's name and the Pine
 * palette to CharModel0.Build, so no geometry is defined here. Register puts Build in the engine's
 * template registry.
 */
using Frostpeak.Platform.Core;

namespace Frostpeak.Content.Characters;

/// <summary>"CharModel16": the mountaineer of "CharModel0" in a pine-green jacket, violet beanie and orange pack, with amber lenses.</summary>
public static class CharModel16
{
    public const string TemplateName = "CharModel16";

    /// <summary>
    /// Named arguments tie a colour to its role. Beanie and Mitten share one hex value, as do Boots
    /// and Goggles, so restyling such a pair takes two edits.
    /// </summary>
    private static readonly CharModel0.Palette Pine = new(
        Jacket: Color.FromHex("#2E9E6A"),
        JacketDark: Color.FromHex("#1F7550"),
        Trousers: Color.FromHex("#33363D"),
        Boots: Color.FromHex("#2A2624"),
        Skin: Color.FromHex("#C68C62"),
        Beanie: Color.FromHex("#7A4FD0"),
        Pompom: Color.FromHex("#FFC23D"),
        Goggles: Color.FromHex("#2A2624"),
        Lens: Color.FromHex("#FF9F1C"),
        Pack: Color.FromHex("#FF7A1A"),
        Mitten: Color.FromHex("#7A4FD0"),
        Steel: Color.FromHex("#D0D6DC"),
        SteelDark: Color.FromHex("#2E3440"),
        Wood: Color.FromHex("#C48A4A"));

    public static void Register(Engine engine) => engine.Templates.Register(TemplateName, Build);

    public static GameObject Build(Engine engine) => CharModel0.Build(engine, TemplateName, Pine);
}
