using Frostpeak.Platform.Core;

namespace Frostpeak.Content.Interface;

/// <summary>The menu's colours and sizes, in the 1080×1920 reference canvas.</summary>
internal static class MenuStyle
{
    public static readonly Color Navy = Color.FromHex("#1E4E8C");
    public static readonly Color Ink = Color.FromHex("#0D2B52");
    public static readonly Color Orange = Color.FromHex("#FF9F1C");
    public static readonly Color Gem = Color.FromHex("#3DE0C8");
    public static readonly Color Gold = Color.FromHex("#FFC23D");
    public static readonly Color Danger = Color.FromHex("#FF4D3D");
    public static readonly Color Ice = Color.FromHex("#E8F8FF");
    public static readonly Color Card = Color.White.WithAlpha(0.92f);

    /// <summary>A card that stands over other screens is opaque: nothing under it may show through.</summary>
    public static readonly Color ModalCard = Color.White;

    /// <summary>The unfound letters of the day's word: pale enough to read on the navy panel.</summary>
    public static readonly Color FaintWord = Color.FromHex("#A9C8DE");
    public static readonly Color Backdrop = Color.FromHex("#0D2B52").WithAlpha(0.45f);

    public const float CardRadius = 48f;
    public const float BigButton = 300f;
    public const float Button = 180f;
    public const float SmallButton = 140f;
}
