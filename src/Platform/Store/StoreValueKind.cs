namespace Frostpeak.Platform.Store;

/// <summary>The type a key was last written with.</summary>
public enum StoreValueKind
{
    Int = 1,
    Long = 2,
    Float = 3,
    Bool = 4,
    String = 5,
}
