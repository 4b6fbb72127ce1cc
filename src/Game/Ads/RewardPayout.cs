using Frostpeak.Game.Run;
using Frostpeak.Game.Shell;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Rendering;
using Frostpeak.Platform.Store;

namespace Frostpeak.Game.Ads;

/// <summary>
/// What a paid rewarded video gives, by the reward kind stored under "adReward" (read once per test,
/// in order): "revive" revives the run's climber; "gems" plays "gemCollected" and adds the rewarded
/// gem amount; "RVChars" counts one unlock video on the character picker; "gemsGift" collects the
/// free gift at 150 gems. Another kind, or none, pays nothing. The picker and the menu are reached
/// by message name, so this needs neither class to exist; the run controller directly.
/// </summary>
public static class RewardPayout
{
    public const string Revive = "revive";
    public const string Gems = "gems";
    public const string RVChars = "RVChars";
    public const string GemsGift = "gemsGift";

    public const string GemCollectedSound = "gemCollected";

    /// <summary>Gems of the free gift when it is doubled by a video.</summary>
    public const int GiftWithVideo = 150;

    public static void Pay(Engine engine)
    {
        IPersistentStore store = engine.Store;
        GameObject? camera = Camera.Main(engine)?.GameObject;
        LevelManager? run = camera?.GetComponent<LevelManager>();

        if (store.GetString(PrefKeys.AdReward) == Revive)
        {
            // the run controller's revive stands the climber up and also undoes what the death changed
            // (layer, gravity, camera); it does nothing for a climber that is not dying
            if (run?.character != null && run.character.Exists)
            {
                run.Revive();
            }
            else
            {
                engine.Log.Warning("ads: a revive was paid but the main camera has no run controller with a climber");
            }
        }

        if (store.GetString(PrefKeys.AdReward) == Gems)
        {
            GlobalValues values = GlobalValues.Of(engine);
            values.sfx.PlaySound(GemCollectedSound);
            store.SetInt(PrefKeys.Gems, store.GetInt(PrefKeys.Gems) + values.gemsReward);
            run?.RefreshGems();

            if (LivePicker(engine) is Component picker)
            {
                engine.Messages.Invoke(picker, "RefreshGems");
            }
        }

        if (store.GetString(PrefKeys.AdReward) == RVChars && LivePicker(engine) is Component unlockPicker)
        {
            engine.Messages.Invoke(unlockPicker, "RVCharVideoWatched");
        }

        if (store.GetString(PrefKeys.AdReward) == GemsGift)
        {
            if (camera != null)
            {
                engine.Messages.Send(camera, "OnCollectGift", GiftWithVideo);
            }
            else
            {
                engine.Log.Warning("ads: a doubled gift was paid but there is no main camera with the menu");
            }
        }
    }

    private static Component? LivePicker(Engine engine)
    {
        Component? picker = GlobalValues.Of(engine).characterPicker;
        return picker != null && picker.Exists ? picker : null;
    }
}
