/*
 * Parses one typed key from the command line and later writes it to a store. TryParse boxes the
 * value as the type its Kind names, and Apply unboxes it by that Kind, so the two switches must
 * change together. Parsing uses the invariant culture, so a decimal point reads alike on every
 * machine.
 */
using System.Globalization;
using Frostpeak.Platform.Store;

namespace Frostpeak.App;

/// <summary>A `--set key:type=value` option: a persistent key written before the first frame.</summary>
public sealed record StorePreset(string Key, StoreValueKind Kind, object Value)
{
    /// <summary>Parses "key:type=value"; the error says what is wrong.</summary>
    public static bool TryParse(string text, out StorePreset? preset, out string error)
    {
        preset = null;
        error = string.Empty;
        int colon = text.IndexOf(':');
        // The search for '=' starts at the first colon: "a=b:int=1" gives key "a=b", type "int"
        // and value "1". Later colons and equals signs belong to the value.
        int equals = colon < 0 ? -1 : text.IndexOf('=', colon);
        // A colon at index 0 would mean an empty key, so it is refused too; an empty value passes
        // here.
        if (colon <= 0 || equals < 0)
        {
            error = $"--set expects key:type=value, got '{text}'";
            return false;
        }

        string key = text[..colon];
        string type = text[(colon + 1)..equals];
        string value = text[(equals + 1)..];
        CultureInfo inv = CultureInfo.InvariantCulture;
        // A guard that fails falls through to the shared error case below: "int" with 3000000000
        // overflows and is reported as not valid, while "long" accepts it.
        switch (type)
        {
            case "int" when int.TryParse(value, NumberStyles.Integer, inv, out int i):
                preset = new StorePreset(key, StoreValueKind.Int, i);
                return true;
            case "long" when long.TryParse(value, NumberStyles.Integer, inv, out long l):
                preset = new StorePreset(key, StoreValueKind.Long, l);
                return true;
            // Text such as "NaN" or "1e39" parses to a non-finite float, hence the extra check.
            case "float" when float.TryParse(value, NumberStyles.Float, inv, out float f) && float.IsFinite(f):
                preset = new StorePreset(key, StoreValueKind.Float, f);
                return true;
            case "bool" when bool.TryParse(value, out bool b):
                preset = new StorePreset(key, StoreValueKind.Bool, b);
                return true;
            case "string":
                preset = new StorePreset(key, StoreValueKind.String, value);
                return true;
            case "int" or "long" or "float" or "bool":
                error = $"--set {key}: '{value}' is not a valid {type}";
                return false;
            default:
                error = $"--set {key}: unknown type '{type}' (int, long, float, bool or string)";
                return false;
        }
    }

    public void Apply(IPersistentStore store)
    {
        // Unboxing needs the exact type: an int boxed under Kind Long would throw
        // InvalidCastException.
        switch (Kind)
        {
            case StoreValueKind.Int:
                store.SetInt(Key, (int)Value);
                break;
            case StoreValueKind.Long:
                store.SetLong(Key, (long)Value);
                break;
            case StoreValueKind.Float:
                store.SetFloat(Key, (float)Value);
                break;
            case StoreValueKind.Bool:
                store.SetBool(Key, (bool)Value);
                break;
            default:
                store.SetString(Key, (string)Value);
                break;
        }
    }
}
