using System.Collections;
using System.Globalization;
using Frostpeak.Game.Menus;
using Frostpeak.Game.Shell;
using Frostpeak.Platform.Ads;
using Frostpeak.Platform.Animation;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Interface;
using Frostpeak.Platform.Routines;
using Frostpeak.Platform.Tweens;

namespace Frostpeak.Game.Progression;

/// <summary>
/// The gift overlay of the gameplay scene, beside the menu controller whose panels it uses: the gift
/// button opens it, collect (75 gems) or a doubling video (150) starts the gift routine, which hits
/// the gift once per 5 gems and closes the overlay when the last gem has landed. The gems are paid
/// and the gift time stored the moment the gift is collected, so leaving mid-routine loses nothing;
/// one gift is paid once, however the collect and the video's reward arrive.
/// </summary>
public sealed class GiftOverlay : Component
{
    public const int giftAmount = 75;
    public const int doubledGiftAmount = 150;
    public const string RewardGemsGift = "gemsGift";

    public UIManager? ui;
    public GiftScene? giftScene;
    public GiftManager? giftManager;

    private readonly Dictionary<Graphic, Color> _beforeDim = new();
    private bool _doubleRemoved;

    /// <summary>A gift routine is under way; another collect is refused until it ends.</summary>
    public bool IsCollecting { get; private set; }

    /// <summary>The doubling video was asked for and has not ended yet; the panel takes no presses meanwhile.</summary>
    public bool IsWaitingForVideo { get; private set; }

    public void OnGift()
    {
        if (ui == null)
        {
            Engine.Log.Error($"{this}: no menu controller; the gift cannot open");
            return;
        }

        // the button takes presses only when the gift is due; a press that slips through opens nothing
        if (giftManager != null && giftManager.Remaining() > TimeSpan.FromSeconds(1))
        {
            Engine.Log.Info($"gift: not due for {GiftManager.Format(giftManager.Remaining())}; nothing opened");
            return;
        }

        ui.adsManager?.HideBanner();
        SetButtonsInteractable(true);
        foreach (GameObject? hidden in new[] { ui.panelStart, ui.panelEnd, ui.buttonSettings, ui.logo, ui.bestText, ui.letterChallenge })
        {
            hidden?.SetActive(false);
        }

        ui.HideTutorHandForOverlay();
        if (ui.run != null)
        {
            ui.run.InputEnabled = false;
        }

        giftScene?.BeginCount(Engine.Store.GetInt(PrefKeys.Gems));
        giftScene?.GameObject.SetActive(true);
        if (!_doubleRemoved && ui.adsManager?.IsRewardedLoaded != true)
        {
            _doubleRemoved = true;
            ui.buttonGift2x?.SetActive(false);
        }

        ui.panelGift?.SetActive(true);
    }

    public void OnCollectGift(int amount)
    {
        if (IsCollecting)
        {
            Engine.Log.Info($"gift: a collect of {amount} refused; one is under way");
            return;
        }

        if (amount <= 0 || ui == null)
        {
            Engine.Log.Warning($"gift: a collect of {amount} ignored");
            return;
        }

        IsCollecting = true;
        IsWaitingForVideo = false;
        int before = Engine.Store.GetInt(PrefKeys.Gems);
        Dim();
        SetButtonsInteractable(false);
        if (ui.giftRewardText != null)
        {
            ui.giftRewardText.SetActive(true);
            if (ui.giftRewardText.GetComponentInChildren<Text>(includeInactive: true) is Text text)
            {
                text.Value = "+" + amount.ToString(CultureInfo.InvariantCulture);
            }
        }

        // paid now, shown as the gems land: a quit during the flight must not lose the gift
        Engine.Store.SetInt(PrefKeys.Gems, before + amount);
        giftScene?.BeginCount(before);
        Engine.Log.Info($"gift: {amount} gems collected");
        StartRoutine(GiftFlow(amount));
        Engine.Messages.Send(GameObject, "OnGiftMessage");
    }

    public void OnRewardedAdGift()
    {
        if (IsCollecting || IsWaitingForVideo)
        {
            return;
        }

        Engine.Store.SetString(PrefKeys.AdReward, RewardGemsGift);
        if (ui?.adsManager?.IsRewardedLoaded != true)
        {
            Engine.Log.Info("gift: no rewarded video loaded; nothing shown");
            return;
        }

        // from the request on, collect is locked: the video's reward is the collect
        IsWaitingForVideo = true;
        SetButtonsInteractable(false);
        ui.adsManager.ShowRewardedAd(result =>
        {
            if (result != ShowResult.Finished && !IsCollecting)
            {
                IsWaitingForVideo = false;
                SetButtonsInteractable(true);
            }
        });
    }

    /// <summary>The close button without collecting: back to the start screen.</summary>
    public void OnCloseGift()
    {
        if (IsCollecting || IsWaitingForVideo)
        {
            return;
        }

        ui?.OnCloseSettings();
    }

    public IEnumerator GiftFlow(int amount)
    {
        for (int i = 0; i < amount / GiftScene.GemValue; i++)
        {
            giftScene?.HitGift();
            yield return new WaitForSeconds(0.03f + Engine.Random.Range(0f, 0.02f));
        }

        Tween.DelayedCall(GameObject, 0.3f, () =>
        {
            giftScene?.gift?.GetComponent<Animator>()?.SetTrigger("disappear");
            GlobalValues.Of(Engine).sfx.PlaySound("0hammerHit");
        });
        ui?.giftRewardText?.SetActive(false);
        yield return new WaitForSeconds(2f);

        giftManager?.Refresh();
        Restore();
        SetButtonsInteractable(true);
        giftScene?.gift?.GetComponent<Animator>()?.SetTrigger("default");
        ui?.OnCloseSettings();
        ui?.run?.RefreshGems();
        yield return new WaitForSeconds(1f);
        IsCollecting = false;
    }

    /// <summary>The gift button stands beside the start panel and is shown exactly while the panel is.</summary>
    protected override void LateUpdate()
    {
        GameObject? button = giftManager?.buttonGift;
        bool shown = ui?.panelStart?.ActiveSelf ?? false;
        if (button != null && button.ActiveSelf != shown)
        {
            button.SetActive(shown);
        }
    }

    // One rule for dimming and restoring: the close button and everything under it are left alone,
    // and each dimmed graphic gets back exactly the colour it had.
    private void Dim()
    {
        _beforeDim.Clear();
        foreach (Graphic graphic in PanelGraphics())
        {
            _beforeDim[graphic] = graphic.Color;
            graphic.Color = new Color(graphic.Color.R, graphic.Color.G, graphic.Color.B, graphic.Color.A - 0.6f);
        }
    }

    private void Restore()
    {
        foreach ((Graphic graphic, Color color) in _beforeDim)
        {
            graphic.Color = color;
        }

        _beforeDim.Clear();
    }

    private IEnumerable<Graphic> PanelGraphics()
    {
        if (ui?.panelGift == null)
        {
            yield break;
        }

        Transform? close = ui.buttonCloseGift?.Transform;
        foreach (Graphic graphic in ui.panelGift.GetComponentsInChildren<Graphic>(includeInactive: true))
        {
            if (close != null && graphic.Transform.IsChildOf(close))
            {
                continue;
            }

            yield return graphic;
        }
    }

    private void SetButtonsInteractable(bool interactable)
    {
        if (ui?.panelGift == null)
        {
            return;
        }

        foreach (Button button in ui.panelGift.GetComponentsInChildren<Button>(includeInactive: true))
        {
            button.Interactable = interactable;
        }
    }
}
