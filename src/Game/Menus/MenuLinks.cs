using Frostpeak.Platform.Core;
using Frostpeak.Platform.Services;

namespace Frostpeak.Game.Menus;

/// <summary>
/// The pages the menus open, all deployment settings read from settings.json in the data folder and
/// opened through the platform's safe opener (http, https or a store page only). A link that is not
/// configured opens nothing and says so once in the log.
/// </summary>
public static class MenuLinks
{
    public const string PolicyKey = "privacyPolicyUrl";
    public const string StorePageKey = "storePageUrl";
    public const string FacebookKey = "facebookPageUrl";
    public const string InstagramKey = "instagramPageUrl";

    /// <summary>Opens the page under <paramref name="key"/>; false when it is not configured or the opener refused it.</summary>
    public static bool Open(Engine engine, string key)
    {
        PlatformServices services = PlatformServices.Of(engine);
        string url = services.RemoteSettings.GetString(key).Trim();
        if (url.Length == 0)
        {
            engine.Log.Info($"no \"{key}\" in {RemoteSettings.FileName}: nothing to open");
            return false;
        }

        return services.Opener.OpenUrl(url);
    }
}
