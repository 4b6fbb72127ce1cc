using Frostpeak.Game.Ads;
using Frostpeak.Game.Audio;
using Frostpeak.Game.Kelp;
using Frostpeak.Game.Shell;
using Frostpeak.Platform.Core;

namespace Frostpeak.Content.Templates;

/// <summary>
/// The "GlobalManager" template: the process-wide manager with its sound table on one object, and
/// below it the object "Ads" with the ad wrapper and the interstitial decision, so the wrapper lives (and listens) as long as the manager,
/// and the cross-promotion kit's manager on a second child.
/// Sources for the sound table are added as they are needed, so none are authored here.
/// </summary>
public static class GlobalManagerTemplate
{
    public const string KitObjectName = "KelpManager";

    public static void Register(Engine engine) => engine.Templates.Register(GlobalManager.TemplateName, Build);

    public static GameObject Build(Engine engine)
    {
        var root = new GameObject(engine, GlobalManager.TemplateName);
        root.AddComponent<GlobalManager>();
        root.AddComponent<SfxModule>();
        var ads = new GameObject(engine, GlobalManager.AdsObjectName, root.Transform);
        ads.AddComponent<AdsManager>();
        ads.AddComponent<InterstitialPolicy>();
        var kit = new GameObject(engine, KitObjectName, root.Transform);
        kit.AddComponent(new KelpManager { displayerFactory = manager => manager.GameObject.AddComponent<KelpDisplayer>() });
        return root;
    }
}
