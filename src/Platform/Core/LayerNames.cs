namespace Frostpeak.Platform.Core;

/// <summary>Up to 32 named layers. Layer 0 is "Default"; new names take the next free number.</summary>
public sealed class LayerNames
{
    private readonly string?[] _names = new string?[32];

    public LayerNames()
    {
        _names[0] = "Default";
    }

    /// <summary>The layer's number, defining the name when it is new; −1 when all 32 are taken.</summary>
    public int Define(string name)
    {
        int existing = NameToLayer(name);
        if (existing >= 0)
        {
            return existing;
        }

        for (int i = 0; i < _names.Length; i++)
        {
            if (_names[i] == null)
            {
                _names[i] = name;
                return i;
            }
        }

        return -1;
    }

    /// <summary>Sets a name at a fixed number.</summary>
    public void Define(int layer, string name) => _names[Math.Clamp(layer, 0, 31)] = name;

    /// <summary>The number of a named layer, or −1.</summary>
    public int NameToLayer(string name) => Array.IndexOf(_names, name);

    public string LayerToName(int layer) => layer is >= 0 and < 32 ? _names[layer] ?? string.Empty : string.Empty;

    /// <summary>A bit mask of the named layers (unknown names add nothing).</summary>
    public int Mask(params string[] names)
    {
        int mask = 0;
        foreach (string n in names)
        {
            int l = NameToLayer(n);
            if (l >= 0)
            {
                mask |= 1 << l;
            }
        }

        return mask;
    }
}
