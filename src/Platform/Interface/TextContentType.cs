namespace Frostpeak.Platform.Interface;

/// <summary>What a text input accepts.</summary>
public enum TextContentType
{
    Standard,

    /// <summary>Digits, with a minus sign in front.</summary>
    IntegerNumber,

    /// <summary>Digits, one decimal point, a minus sign in front.</summary>
    DecimalNumber,
}
