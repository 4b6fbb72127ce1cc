/*
 * Lets theories handle a store value as a kind plus a boxed object, by mapping each StoreValueKind
 * to its typed getter, setter, zero and sample.
 */
using Frostpeak.Platform.Store;

namespace Frostpeak.Platform.Tests.Store;

/// <summary>Reads and writes a store by kind, so one table of cases covers every type.</summary>
internal static class StoreValues
{
    public static readonly StoreValueKind[] Kinds = Enum.GetValues<StoreValueKind>();

    /// <summary>
    /// The arms share no common type, so each is boxed as its own: the Long zero is a boxed long,
    /// which does not equal a boxed int 0. Read relies on the same rule.
    /// </summary>
    public static object Zero(StoreValueKind kind) => kind switch
    {
        StoreValueKind.Int => 0,
        StoreValueKind.Long => 0L,
        StoreValueKind.Float => 0f,
        StoreValueKind.Bool => false,
        _ => string.Empty,
    };

    /// <summary>A value of the kind that is not its zero.</summary>
    public static object Sample(StoreValueKind kind) => kind switch
    {
        StoreValueKind.Int => 7,
        StoreValueKind.Long => 1L << 40,
        StoreValueKind.Float => 2.5f,
        StoreValueKind.Bool => true,
        _ => "seven",
    };

    public static object Read(IPersistentStore store, StoreValueKind kind, string key) => kind switch
    {
        StoreValueKind.Int => store.GetInt(key),
        StoreValueKind.Long => store.GetLong(key),
        StoreValueKind.Float => store.GetFloat(key),
        StoreValueKind.Bool => store.GetBool(key),
        _ => store.GetString(key),
    };

    /// <summary>
    /// Unboxing must match the kind exactly: a boxed int passed with Long throws
    /// InvalidCastException instead of widening. Kinds without a case of their own, String among
    /// them, fall to the default and are cast to string.
    /// </summary>
    public static void Write(IPersistentStore store, StoreValueKind kind, string key, object value)
    {
        switch (kind)
        {
            case StoreValueKind.Int:
                store.SetInt(key, (int)value);
                break;
            case StoreValueKind.Long:
                store.SetLong(key, (long)value);
                break;
            case StoreValueKind.Float:
                store.SetFloat(key, (float)value);
                break;
            case StoreValueKind.Bool:
                store.SetBool(key, (bool)value);
                break;
            default:
                store.SetString(key, (string)value);
                break;
        }
    }
}
