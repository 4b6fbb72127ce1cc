using System.Globalization;
using Frostpeak.Game.Menus;
using Frostpeak.Game.Run;
using Frostpeak.Game.Shell;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Rendering;
using Frostpeak.Platform.Store;

namespace Frostpeak.Game.Ads;

/// <summary>
/// The interstitial decision the menu runs first on every way back to the start screen, on the object
/// "Ads". The tests run in order and the first that fails ends it with nothing changed: enough game
/// time since the last interstitial, more runs started than the configured number, enough level
/// progress (level mode with the progress switch on), the play-again switch, an interstitial loaded.
/// Then it shows the interstitial and notes the game time after showing it.
/// </summary>
public sealed class InterstitialPolicy : Component, IInterstitialPolicy
{
    public void ShowInterstitial(UIManager menu) => Decide(Progress(menu));

    /// <summary>The decision for a run that ended at <paramref name="progress"/> (0..1); true when an interstitial was shown.</summary>
    public bool Decide(float progress)
    {
        IPersistentStore store = Engine.Store;
        AdPacing pacing = AdPacing.Of(Engine);
        float now = (float)Engine.Time.Time;
        float since = now - pacing.timeAdShown;
        int wait = store.GetInt(PrefKeys.ConfigTimeBetweenInterstitials);
        if (since < wait)
        {
            return Refuse(string.Create(CultureInfo.InvariantCulture, $"{since:0.0} s since the last, {wait} s needed"));
        }

        int rounds = store.GetInt(PrefKeys.TotalRoundsCounter);
        int before = store.GetInt(PrefKeys.ConfigRoundsBeforeInterstitial);
        if (rounds <= before)
        {
            return Refuse($"{rounds} runs started, more than {before} needed");
        }

        if (store.GetBool(PrefKeys.LevelMode) && store.GetBool(PrefKeys.ConfigAdDependsOnProgress))
        {
            int needed = store.GetInt(PrefKeys.ConfigLevelProgressionBeforeAd);
            if (!(needed < progress * 100f))
            {
                return Refuse(string.Create(CultureInfo.InvariantCulture, $"level progress {progress * 100f:0.#} %, more than {needed} % needed"));
            }
        }

        if (!store.GetBool(PrefKeys.ConfigInterstitialOnPlayAgain))
        {
            return Refuse("interstitials on play-again are off");
        }

        GlobalManager manager = GlobalManager.GetInstance(Engine);
        if (!manager.shouldShowInterstitialAd())
        {
            return Refuse("none loaded");
        }

        manager.ShowInterstitialAd();
        pacing.timeAdShown = (float)Engine.Time.Time;
        Engine.Log.Info(string.Create(CultureInfo.InvariantCulture, $"ads: interstitial shown at {pacing.timeAdShown:0.0} s of game time (run {rounds})"));
        return true;
    }

    /// <summary>The level progress the run controller's bar holds; 0 without one.</summary>
    private float Progress(UIManager menu)
    {
        LevelManager? run = menu.GetComponent<LevelManager>() ?? Camera.Main(Engine)?.GameObject.GetComponent<LevelManager>();
        float progress = run?.progressBar?.Progress ?? 0f;
        return float.IsFinite(progress) ? progress : 0f;
    }

    private bool Refuse(string why)
    {
        Engine.Log.Info($"ads: no interstitial: {why}");
        return false;
    }
}
