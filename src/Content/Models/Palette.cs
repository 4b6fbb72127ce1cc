using Frostpeak.Platform.Core;

namespace Frostpeak.Content.Models;

/// <summary>
/// The game's colours in one place, as look-and-feel.md picks them: the models, the particles and
/// the interface take theirs from here, so a colour named twice is the same colour.
/// </summary>
internal static class Palette
{
    // ice and snow
    public static readonly Color IceTop = Color.FromHex("#E8F8FF");
    public static readonly Color IceSide = Color.FromHex("#9ED3EA");
    public static readonly Color Snow = Color.FromHex("#F4FAFF");

    /// <summary>The avalanche's snow: a touch bluer than the snow lying on the slope.</summary>
    public static readonly Color FreshSnow = Color.FromHex("#F4FBFF");
    public static readonly Color Frost = Color.FromHex("#CBEAF7");
    public static readonly Color Horizon = Color.FromHex("#BFE3F5");

    // rock and metal
    public static readonly Color Stone = Color.FromHex("#A39A8E");
    public static readonly Color StoneDark = Color.FromHex("#6E655B");
    public static readonly Color RockGrey = Color.FromHex("#8C847A");
    public static readonly Color Steel = Color.FromHex("#4A5560");
    public static readonly Color SteelLight = Color.FromHex("#7D8C99");
    public static readonly Color SteelBright = Color.FromHex("#B7C2CC");
    public static readonly Color VolcanoRock = Color.FromHex("#2A2624");
    public static readonly Color VolcanoGlow = Color.FromHex("#FF7A1A");
    public static readonly Color Smoke = Color.FromHex("#3A3330");
    public static readonly Color CaveDark = Color.FromHex("#1E2A3A");

    // signs, flags and sparks
    public static readonly Color Danger = Color.FromHex("#FF4D3D");
    public static readonly Color Warning = Color.FromHex("#FFC23D");
    public static readonly Color Orange = Color.FromHex("#FF9F1C");
    public static readonly Color Spark = Color.FromHex("#FFD25A");
    public static readonly Color Navy = Color.FromHex("#1E4E8C");

    // living things
    public static readonly Color Wood = Color.FromHex("#6B4A33");
    public static readonly Color Pine = Color.FromHex("#2F5D50");
    public static readonly Color PineLight = Color.FromHex("#3F7A63");
    public static readonly Color Bone = Color.FromHex("#EDE6D6");
    public static readonly Color Feather = Color.FromHex("#6B4A2E");
    public static readonly Color FeatherLight = Color.FromHex("#F4F1EA");

    // gems and crystals
    public static readonly Color Gem = Color.FromHex("#3DE0C8");
    public static readonly Color Crystal = Color.FromHex("#7FE3FF");
}
