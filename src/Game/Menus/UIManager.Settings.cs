using System.Collections;
using Frostpeak.Game.Challenge;
using Frostpeak.Game.Climber;
using Frostpeak.Game.Shell;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Interface;
using Frostpeak.Platform.Rendering;
using Frostpeak.Platform.Services;
using Frostpeak.Platform.Store;
using Frostpeak.Platform.Tweens;
using Image = Frostpeak.Platform.Interface.Image;

namespace Frostpeak.Game.Menus;

/// <summary>The settings overlay, the rating prompt, consent, the social buttons, sharing and the store reset.</summary>
public sealed partial class UIManager
{
    public const string AskLikeText = "Do you like the game?";
    public const string AskRateText = "Do you want to rate it 5 stars?";
    public const string ScreenshotFile = "screenshot.png";

    /// <summary>Opens the settings: the background blurs and, half a second later, the run pauses.</summary>
    public void OnSettings()
    {
        if (_leaving)
        {
            return;
        }

        FadeIn(true);
        SetActive(panelStart, false);
        SetActive(panelEnd, false);
        SetActive(buttonSettings, false);
        SetActive(logo, false);
        SetActive(bestText, false);
        HideTutorHandForOverlay();
        if (run != null)
        {
            run.InputEnabled = false;
        }

        Tween.DelayedCall(_fades, 0.05f, () =>
        {
            SetActive(panelSettings, true);
            SwitcherIn(buttonMute)?.Activate(Mixer.MasterVolume > 0f);
            SwitcherIn(buttonVibro)?.Activate(!Store.GetBool(PrefKeys.NoVibro));
        });
        SetActive(buttonGDPR, RunInProgress);

        PostEffect? effect = Camera.Main(Engine)?.GetComponent<PostEffect>();
        if (effect != null)
        {
            PostEffect? own = GetComponent<PostEffect>();
            Tween.Value(_fades, () => effect.intensity, v => effect.intensity = v, 0f, 1f)
                .SetEase(Ease.OutQuad)
                .SetIgnoreTimeScale()
                .SetOnComplete(() =>
                {
                    if (own != null)
                    {
                        own.Enabled = false;
                    }
                });
        }
    }

    public void OnCloseSettings()
    {
        // the hand comes back as it was: the tap that opened the overlay has finished the tutorial
        // by now, but the hand still points at Play until the run starts
        bool handWasUp = _handUnderOverlay;
        _handUnderOverlay = false;
        if (!Store.GetBool(PrefKeys.TutorialFinished) || (handWasUp && !RunInProgress))
        {
            SetActive(tutorHand, true);
        }

        Engine.Time.TimeScale = 1f;
        FadeOut();
        SetActive(panelSettings, false);
        SetActive(panelGift, false);
        if (run != null)
        {
            run.InputEnabled = true;
        }

        bool atStart = !RunInProgress;
        SetActive(panelStart, atStart);
        SetActive(logo, atStart);
        SetActive(bestText, atStart);
        SetLogoAlpha(1f);
        SetActive(buttonSettings, true);
        SetActive(giftScene, false);
        if (atStart)
        {
            // the word widget follows the same daily rule as at scene start
            SetActive(letterChallenge, LetterChallenge.ShouldShowWidget(Engine));
        }
        else
        {
            // the settings may have cut the score's fade-in short (it waits 1 s into the run)
            FadeGO(scoreText, 1f, 0.3f);
            if (Store.GetBool(PrefKeys.LevelMode))
            {
                FadeGO(progressBar, 1f, 0.3f);
            }
        }
    }

    /// <summary>
    /// Takes the tutorial hand off the start screen while an overlay (settings, gift) stands over it;
    /// <see cref="OnCloseSettings"/> puts it back.
    /// </summary>
    public void HideTutorHandForOverlay()
    {
        if (tutorHand != null && tutorHand.Exists && tutorHand.ActiveSelf)
        {
            _handUnderOverlay = true;
            tutorHand.SetActive(false);
        }
    }

    /// <summary>The sound switch: anything but full volume fades up to full; full fades to silence.</summary>
    public void OnMute()
    {
        float v = Mixer.MasterVolume;
        bool up = v != 1f;
        Tween.Cancel(_volumeTween);

        // on its own owner: the overlay's fades must not cut a volume change short
        _volumeTween = Tween.Value(_transitions, v, up ? 1f : 0f, 1f, x => Mixer.MasterVolume = x).SetIgnoreTimeScale();
        SwitcherIn(buttonMute)?.Activate(up);
        Store.SetFloat(PrefKeys.Vol, up ? 1f : 0f);
    }

    public void OnVibro()
    {
        bool noVibro = !Store.GetBool(PrefKeys.NoVibro);
        Store.SetBool(PrefKeys.NoVibro, noVibro);
        SwitcherIn(buttonVibro)?.Activate(!noVibro);
    }

    /// <summary>True until the player has agreed; every player is asked.</summary>
    public static bool ShouldAskConsent(IPersistentStore store) => store.GetInt(PrefKeys.AgreedGdpr) != 1;

    public void OnGDPRConsent()
    {
        Store.SetInt(PrefKeys.AgreedGdpr, 1);
        FadeAway(GDPRPopup);
    }

    public void OnPolicy() => MenuLinks.Open(Engine, MenuLinks.PolicyKey);

    public void AskToRate()
    {
        if (popup == null)
        {
            return;
        }

        SetActive(ButtonRateYes, true);
        SetActive(ButtonRateYesOk, false);
        popup.GameObject.SetActive(true);
        if (popup.text != null)
        {
            popup.text.Value = AskLikeText;
        }

        FadeIn(false);
    }

    public void RateButtonOnClickYes()
    {
        if (popup == null)
        {
            return;
        }

        popup.GameObject.SetActive(false);
        popup.GameObject.SetActive(true);
        if (popup.text != null)
        {
            popup.text.Value = AskRateText;
        }

        SetActive(ButtonRateYes, false);
        SetActive(ButtonRateYesOk, true);
    }

    public void RateButtonOnClickYesOk()
    {
        Store.SetBool(PrefKeys.NeverAskToRate, true);
        MenuLinks.Open(Engine, MenuLinks.StorePageKey);
        FadeOut();
        SetActive(popup?.GameObject, false);
        BringBackCutFades();
    }

    public void RateButtonOnClickNo()
    {
        SetActive(popup?.GameObject, false);
        Store.SetBool(PrefKeys.NeverAskToRate, true);
        FadeOut();
        BringBackCutFades();
    }

    /// <summary>
    /// The prompt's blur cancelled the menu's fades: after a death early in the run the score (and the
    /// best text under it) stood half faded in under the game-over heading, so they finish now.
    /// </summary>
    private void BringBackCutFades()
    {
        if (scoreText != null && scoreText.Exists && scoreText.ActiveInHierarchy)
        {
            FadeGO(scoreText, 1f, 0.3f);
        }
    }

    /// <summary>The settings' rate button: stored as rated (nothing reads it back) and the store page opens when one is configured.</summary>
    public void OnRate()
    {
        Store.SetBool(PrefKeys.Rated, true);
        MenuLinks.Open(Engine, MenuLinks.StorePageKey);
    }

    public void OnFacebook() => FollowPage(ref buttonFacebook, PrefKeys.ClickedFacebook, MenuLinks.FacebookKey, GlobalManager.fbReward);

    public void OnInstagram() => FollowPage(ref buttonInsta, PrefKeys.ClickedInsta, MenuLinks.InstagramKey, GlobalManager.instaReward);

    /// <summary>Writes the picture taken at the last death into the data folder as screenshot.png.</summary>
    public void OnShare()
    {
        Texture2D? picture = run?.ScreenShot;
        if (picture == null)
        {
            Engine.Log.Info("share: no picture yet (nothing is captured before the first death)");
            return;
        }

        byte[] png = picture.EncodeToPng();
        if (PlatformServices.Of(Engine).Files.WriteBytes(ScreenshotFile, png))
        {
            Engine.Log.Info($"share: wrote {ScreenshotFile} ({picture.Width}×{picture.Height})");
        }
    }

    public void OnAchievements() => GameObject.SendMessage("ShowAchievements");

    public void OnLeaderboard() => GameObject.SendMessage("ShowLeaderboard");

    /// <summary>Empties the store and loads the scene afresh, so nothing keeps a value read before the reset.</summary>
    public void OnResetStore()
    {
        if (_leaving)
        {
            return;
        }

        _leaving = true;
        Store.DeleteAll();
        Engine.Log.Info("store reset: every key deleted; reloading the scene");
        Engine.Time.TimeScale = 1f;
        Engine.LoadScene(SceneToReload);
    }

    /// <summary>
    /// A social page: the flag is stored and the reward paid at once, and the button locks before the
    /// link opens, so a second press pays nothing and leaving the game cannot lose the reward.
    /// </summary>
    private void FollowPage(ref GameObject? button, string flagKey, string linkKey, int reward)
    {
        Button? b = button?.GetComponentInChildren<Button>(includeInactive: true);
        if (button == null || !button.Exists || Store.GetBool(flagKey))
        {
            return;
        }

        if (b != null)
        {
            b.Interactable = false;
        }

        Store.SetBool(flagKey, true);
        Store.SetInt(PrefKeys.Gems, Store.GetInt(PrefKeys.Gems) + reward);
        run?.RefreshGems();
        GlobalValues.Of(Engine).sfx.PlaySound("gemCollected");

        // the press is what pays: a page that cannot be opened changes nothing else
        MenuLinks.Open(Engine, linkKey);
        GameObject pressed = button;
        button = null;
        Tween.Scale(pressed, 0f, 0.25f).SetEase(Ease.InQuad).SetIgnoreTimeScale().SetOnComplete(() => Engine.Destroy(pressed));
    }

    /// <summary>Fades a shown object out and then hides it.</summary>
    private void FadeAway(GameObject? go)
    {
        if (go == null || !go.Exists || !go.ActiveSelf)
        {
            return;
        }

        CanvasGroup group = go.GetComponent<CanvasGroup>() ?? go.AddComponent<CanvasGroup>();
        group.Interactable = false;
        Tween.Value(_transitions, group.Alpha, 0f, 0.3f, a => group.Alpha = a).SetIgnoreTimeScale().SetOnComplete(() =>
        {
            go.SetActive(false);
            group.Alpha = 1f;
            group.Interactable = true;
        });
    }
}
