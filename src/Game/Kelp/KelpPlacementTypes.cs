namespace Frostpeak.Game.Kelp;

/// <summary>Reads a <see cref="KelpPlacementType"/> from the server's text.</summary>
public static class KelpPlacementTypes
{
    /// <summary>
    /// The member whose name is the text upper-cased (invariant culture, so "embed" works under any
    /// locale). Numbers and unknown names are refused: a number would otherwise read as a member.
    /// </summary>
    public static bool TryParse(string? text, out KelpPlacementType type)
    {
        type = KelpPlacementType.FULLSCREEN;
        if (string.IsNullOrEmpty(text))
        {
            return false;
        }

        string upper = text.ToUpperInvariant();
        foreach (KelpPlacementType member in Enum.GetValues<KelpPlacementType>())
        {
            if (string.Equals(member.ToString(), upper, StringComparison.Ordinal))
            {
                type = member;
                return true;
            }
        }

        return false;
    }
}
