using System.Text.RegularExpressions;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Services;

namespace Frostpeak.Game.Kelp;

/// <summary>
/// Opens an app's store page by its store id. The id comes from the campaign server and ends up in
/// an address, so only plain ids (letters, digits, "." and "_") are opened.
/// </summary>
public sealed partial class KelpStoreOpener : Component
{
    public static bool IsStoreId(string? id) => id != null && StoreIdPattern().IsMatch(id);

    /// <summary>True only when the desktop's opener really started.</summary>
    public bool OpenStore(string? storeId)
    {
        if (!IsStoreId(storeId))
        {
            Engine.Log.Warning($"kit: not opening the store page of {KelpUrls.Printable(storeId)}: not a store id");
            return false;
        }

        return PlatformServices.Of(Engine).Opener.OpenStorePage(storeId!);
    }

    [GeneratedRegex("^[A-Za-z0-9._]+$")]
    private static partial Regex StoreIdPattern();
}
