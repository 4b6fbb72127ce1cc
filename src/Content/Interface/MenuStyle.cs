using Frostpeak.Content.Models;
using Frostpeak.Platform.Core;

namespace Frostpeak.Content.Interface;

/// <summary>The menu's colours and sizes, in the 1080×1920 reference canvas.</summary>
internal static class MenuStyle
{
    public static readonly Color Navy = Palette.Navy;
    public static readonly Color Ink = Color.FromHex("#0D2B52");
    public static readonly Color Orange = Palette.Orange;
    public static readonly Color Gem = Palette.Gem;
    public static readonly Color Gold = Palette.Warning;
    public static readonly Color Danger = Palette.Danger;
    public static readonly Color Ice = Palette.IceTop;
    public static readonly Color Card = Color.White.WithAlpha(0.92f);

    /// <summary>A card that stands over other screens is opaque: nothing under it may show through.</summary>
    public static readonly Color ModalCard = Color.White;

    /// <summary>
    /// The day's word panel: deep ink, so the pale unfound letters read at about 9:1 and the gold
    /// found ones stand out by colour as well as by their outline.
    /// </summary>
    public static readonly Color WordPanel = Ink.WithAlpha(0.94f);

    /// <summary>The unfound letters of the day's word: pale ice, quieter than the found gold.</summary>
    public static readonly Color FaintWord = Color.FromHex("#C2D9EA");
    public static readonly Color Backdrop = Color.FromHex("#0D2B52").WithAlpha(0.45f);

    public const float CardRadius = 48f;
    public const float BigButton = 300f;
    public const float Button = 180f;
    public const float SmallButton = 140f;
}
