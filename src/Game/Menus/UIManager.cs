using System.Collections;
using System.Globalization;
using System.Numerics;
using Frostpeak.Game.Challenge;
using Frostpeak.Game.Climber;
using Frostpeak.Game.Run;
using Frostpeak.Game.Shell;
using Frostpeak.Platform.Audio;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Interface;
using Frostpeak.Platform.Rendering;
using Frostpeak.Platform.Routines;
using Frostpeak.Platform.Store;
using Frostpeak.Platform.Tweens;
using Image = Frostpeak.Platform.Interface.Image;

namespace Frostpeak.Game.Menus;

/// <summary>
/// The gameplay scene's menu controller, on the main camera's object beside the run controller: the
/// start screen, the in-run display, game over, level complete, the fades and blur, and the two ways
/// out of the scene (a reload for every new run, the character scene). It answers the run's
/// "GameplayStart", "GameOver" and "LevelComplete". The settings, rating, consent, social and share
/// operations are in the other half of this class.
/// </summary>
public sealed partial class UIManager : Component, IGameplayMenu, IRunMenu
{
    public const string GameplayScene = "GamePlayScene";
    public const string CharacterScene = "CharSelectorScene";
    public const string RateLogPrefix = "============================++ ";
    public const string NewRecordText = "New record!";
    public const string BestPrefix = "Best: ";
    public const string LevelPrefix = "Level ";
    public const int FirstLaunchGems = 50;
    public const string RewardGems = "gems";
    public const string RewardRevive = "revive";

    /// <summary>Counter values (before the increment) at which a new record asks for a rating.</summary>
    public static readonly IReadOnlyList<int> RateAtRecordCounts = new[] { 3, 5, 8, 11, 15, 20 };

    // ---- scene references, in declaration order ----
    public IAdsManager? adsManager;
    public GameObject? panelStart;
    public GameObject? panelEnd;
    public GameObject? panelComplete;
    public GameObject? panelSettings;
    public GameObject? panelGift;
    public GameObject? tutorHand;
    public GameObject? buttonCloseGift;
    public GameObject? buttonGift2x;
    public GameObject? buttonGDPR;
    public GameObject? buttonRewardedAd;
    public GameObject? buttonRewardedAdLevelMode;
    public GameObject? buttonMute;
    public GameObject? buttonVibro;
    public GameObject? logo;
    public GameObject? giftRewardText;
    public GameObject? scoreText;
    public GameObject? bestText;
    public GameObject? giftScene;
    public GameObject? buttonSettings;
    public GameObject? buttonFacebook;
    public GameObject? buttonInsta;
    public GameObject? progressBar;
    public GameObject? buttonMode;
    public Popup? popup;
    public GameObject? letterChallenge;
    public GameObject? GDPRPopup;
    public GameObject? ButtonRateYes;
    public GameObject? ButtonRateYesOk;
    public GameObject? ButtonRateNo;

    /// <summary>The gem counter's text (the run writes the balance); its parent carries the counter's background.</summary>
    public GameObject? gemsText;

    /// <summary>The run controller on the same object.</summary>
    public IRunControl? run;

    /// <summary>Buttons that start the next run; they are locked once one has been pressed.</summary>
    public List<GameObject> restartButtons = new();

    private GameObject _fades = null!;
    private GameObject _transitions = null!;
    private Tween? _volumeTween;
    private bool _leaving;

    // the tutorial hand was up when an overlay hid it
    private bool _handUnderOverlay;

    /// <summary>
    /// Owner of the menu's fades: <see cref="FadeIn"/> and <see cref="FadeOut"/> cancel these and only
    /// these, never the run's tweens on the shared camera object.
    /// </summary>
    public GameObject FadeOwner => _fades;

    /// <summary>True once a restart or the way to the character scene has begun; the scene is on its way out.</summary>
    public bool IsLeaving => _leaving;

    private IPersistentStore Store => Engine.Store;

    private bool RunInProgress => run?.GameStarted ?? false;

    /// <summary>Master volume, the blur and the pause all belong to this engine.</summary>
    private AudioMixer Mixer => AudioMixer.Of(Engine);

    // ---- messages from the run ----

    public void GameplayStart()
    {
        Store.SetInt(PrefKeys.TotalRoundsCounter, Store.GetInt(PrefKeys.TotalRoundsCounter) + 1);
        HideBanner();
        if (panelStart != null && panelStart.ActiveSelf)
        {
            panelStart.GetComponent<ButtonsAnimator>()?.HidePanel();
        }

        SetActive(tutorHand, false);
        float from = LogoAlpha();
        Tween.Value(_fades, from, 0f, 0.5f, a =>
        {
            SetLogoAlpha(a);
            SetTextWhite(bestText, a);
        }).SetOnComplete(() =>
        {
            SetActive(logo, false);
            SetActive(bestText, false);
            ShowBanner();
        });

        SwitcherIn(buttonSettings)?.Activate(true);
        SetActive(scoreText, true);
        SetTextWhite(scoreText, 0f);
        if (Store.GetBool(PrefKeys.LevelMode))
        {
            SetActive(progressBar, true);
            FadeGO(progressBar, 0f, 0f);
        }

        Tween.DelayedCall(_fades, 1f, () =>
        {
            FadeGO(progressBar, 1f, 2f);
            FadeGO(scoreText, 1f, 2f);
        });
        SetActive(letterChallenge, false);
    }

    public void GameOver()
    {
        SetFirstText(buttonRewardedAd, "+" + GlobalValues.Of(Engine).gemsReward.ToString(CultureInfo.InvariantCulture));
        int s = Store.GetInt(PrefKeys.Score);
        Store.SetInt(PrefKeys.TotalScore, Store.GetInt(PrefKeys.TotalScore) + s);
        Store.SetInt(PrefKeys.LastScore, s);
        GameObject.SendMessage("ReportScore", s);

        SetActive(buttonSettings, false);
        ShowPanel(panelEnd);
        if (bestText != null && scoreText != null)
        {
            bestText.Transform.SetParent(scoreText.Transform, false);
            bestText.Transform.LocalPosition = new Vector3(0f, -110f, 0f);
        }

        SetActive(bestText, !Store.GetBool(PrefKeys.LevelMode));
        if (!RewardedLoaded())
        {
            RemoveObject(ref buttonRewardedAd);
            RemoveObject(ref buttonRewardedAdLevelMode);
        }

        if (s > Store.GetInt(PrefKeys.BestScore))
        {
            Store.SetInt(PrefKeys.BestScore, s);
            int c = Store.GetInt(PrefKeys.BestScoreCounter);
            Store.SetInt(PrefKeys.BestScoreCounter, c + 1);
            SetText(bestText, NewRecordText);
            Engine.Log.Debug($"new record: {s}, record counter was {c}");
            if (!Store.GetBool(PrefKeys.NeverAskToRate) && RateAtRecordCounts.Contains(c))
            {
                AskToRate();
            }
        }
        else
        {
            SetText(bestText, BestPrefix + Store.GetInt(PrefKeys.BestScore).ToString(CultureInfo.InvariantCulture));
        }

        SetTextWhite(bestText, 0f);
        Tween.Value(_fades, 0f, 1f, 2f, a => SetTextWhite(bestText, a));
    }

    public void LevelComplete()
    {
        SetFirstText(buttonRewardedAdLevelMode, "+" + GlobalValues.Of(Engine).gemsReward.ToString(CultureInfo.InvariantCulture));
        int n = Store.GetInt(PrefKeys.Level);

        // the settings would bring back the start panel over the finished level
        SetActive(buttonSettings, false);
        StartRoutine(ShowLevelComplete(n));
    }

    // ---- operations bound to buttons ----

    /// <summary>Starts the run from the start button.</summary>
    public void OnStartGame()
    {
        if (_leaving || RunInProgress)
        {
            return;
        }

        run?.StartGame();
    }

    /// <summary>Restart: the interstitial decision, then the scene fades and reloads for the next run.</summary>
    public void GoToStart()
    {
        if (_leaving)
        {
            // a second press during the fade would load the scene twice
            return;
        }

        _leaving = true;
        LockRestartButtons();
        ShowInterstitial();
        Engine.Time.TimeScale = 1f;
        SetActive(panelSettings, false);

        AudioSource? music = Music();
        if (music != null)
        {
            Tween.Value(_transitions, music.Volume, 0f, 1f, v => music.Volume = v);
        }

        HidePanel(panelEnd);
        HidePanel(panelComplete);

        PostEffect? effect = GetComponent<PostEffect>();
        if (effect != null)
        {
            effect.Enabled = true;
        }

        PostEffect? giftEffect = giftScene?.GetComponentInChildren<PostEffect>(includeInactive: true);
        Image? gemsBack = GemsBackground();
        Tween.Value(_transitions, 0f, 1f, 1f, v =>
        {
            if (effect != null)
            {
                effect.intensity = v;
            }

            if (giftEffect != null)
            {
                giftEffect.intensity = v;
            }

            if (gemsBack != null)
            {
                gemsBack.Color = Color.White.WithAlpha(1f - v);
            }
        }).SetEase(Ease.InQuad).SetOnComplete(() =>
        {
            Engine.LoadScene(SceneToReload);
            HideBanner();
        });

        FadeGO(progressBar, 0f, 0.25f);
        FadeGO(panelStart, 0f, 0.25f);
    }

    /// <summary>To the character scene; while that scene does not exist the start screen stays.</summary>
    public void GoToSelector()
    {
        if (_leaving)
        {
            return;
        }

        if (!Engine.Scenes.Contains(CharacterScene))
        {
            Engine.Log.Warning($"{this}: there is no scene {CharacterScene} yet; staying on the start screen");
            return;
        }

        _leaving = true;
        LockRestartButtons();
        HideBanner();
        panelStart?.GetComponent<ButtonsAnimator>()?.HidePanel();

        PostEffect? effect = GetComponent<PostEffect>();
        if (effect != null)
        {
            effect.Enabled = true;
        }

        AudioSource? music = Music();
        Tween.Value(_transitions, 1f, 0f, 0.5f, v =>
        {
            if (music != null)
            {
                music.Volume = v;
            }

            if (effect != null)
            {
                effect.intensity = 1f - v;
            }
        }).SetOnComplete(() => Engine.LoadScene(CharacterScene));

        FadeGO(gemsText, 0f, 0.25f);
        FadeGO(letterChallenge, 0f, 0.25f);
    }

    /// <summary>Level mode and endless mode share one best-score slot; the endless best waits aside.</summary>
    public void OnSwitchMode()
    {
        if (_leaving)
        {
            return;
        }

        if (Store.GetBool(PrefKeys.LevelMode))
        {
            Store.SetInt(PrefKeys.BestScore, Store.GetInt(PrefKeys.BestScoreEndless));
        }
        else
        {
            Store.SetInt(PrefKeys.BestScoreEndless, Store.GetInt(PrefKeys.BestScore));
            Store.SetInt(PrefKeys.BestScore, 0);
        }

        GlobalManager.SetLevelMode(Engine, !Store.GetBool(PrefKeys.LevelMode));
        GoToStart();
    }

    /// <summary>Plays the level typed into the first text input under <paramref name="button"/>.</summary>
    public void SetLevel(GameObject? button)
    {
        if (_leaving)
        {
            return;
        }

        TextInput? input = button?.GetComponentInChildren<TextInput>(includeInactive: true);
        string typed = input?.Value ?? string.Empty;
        int highest = ShippedMaxLevel(Store);
        if (!int.TryParse(typed.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n <= 0 || n > highest)
        {
            Engine.Log.Info($"level pick \"{typed}\" ignored: not a level from 1 to {highest}");

            // the field goes back to the level that stays, rather than show one that was not taken
            if (input != null)
            {
                input.Value = Store.GetInt(PrefKeys.Level).ToString(CultureInfo.InvariantCulture);
            }

            return;
        }

        if (!Store.GetBool(PrefKeys.LevelMode))
        {
            // leaving endless mode: the endless best must survive the level's fresh best
            Store.SetInt(PrefKeys.BestScoreEndless, Store.GetInt(PrefKeys.BestScore));
        }

        GlobalManager.SetLevelMode(Engine, true);
        Store.SetInt(PrefKeys.Level, n);
        Store.SetInt(PrefKeys.BestScore, 0);
        Store.SetInt(PrefKeys.LastScore, 0);
        GoToStart();
    }

    /// <summary>The gameplay scene, or the lab that is built on it (a fresh copy of the scene that is running).</summary>
    public string SceneToReload => string.IsNullOrEmpty(Engine.ActiveScene) ? GameplayScene : Engine.ActiveScene;

    /// <summary>
    /// The last level that ships: 81 with the new levels, else 50. The class-wide maximum is only set
    /// by a level run, so before the first one it would let a pick run past the last packet.
    /// </summary>
    public static int ShippedMaxLevel(IPersistentStore store) => store.GetBool(PrefKeys.ConfigNewLevels) ? 81 : 50;

    public void OnButtonDown() => GlobalValues.Of(Engine).sfx.PlaySound("buttonDown");

    public void OnButtonUp() => GlobalValues.Of(Engine).sfx.PlaySound("buttonUp");

    /// <summary>Gems for a rewarded video; both of the menu's video buttons go, whether or not one was shown.</summary>
    public void OnRewardedAd()
    {
        ShowRewarded(RewardGems);
        FadeAwayAndRemove(ref buttonRewardedAd);
        FadeAwayAndRemove(ref buttonRewardedAdLevelMode);
    }

    /// <summary>The second chance: a rewarded video that revives the climber.</summary>
    public void OnSecondChance() => ShowRewarded(RewardRevive);

    /// <summary>A death hides the settings button until the next screen.</summary>
    public void HideSettingsButton() => SetActive(buttonSettings, false);

    /// <summary>A revive brings the settings button back in its in-run look, unless the run is over meanwhile.</summary>
    public void ShowSettingsButton()
    {
        if (!RunInProgress || _leaving)
        {
            return;
        }

        SetActive(buttonSettings, true);
        SwitcherIn(buttonSettings)?.Activate(true);
    }

    /// <summary>The interstitial decision on the way back to the start screen (the ads' pacing rules).</summary>
    public void ShowInterstitial()
    {
        if (Kelp.CrossPromoBreak.Of(Engine).TakeCardShown())
        {
            // the kit's level-end card was this break's full-screen card
            Engine.Log.Info("a cross-promotion card showed in this break: no interstitial");
            return;
        }

        IInterstitialPolicy? policy = Engine.Find(GlobalManager.AdsObjectName)?.GetComponent<IInterstitialPolicy>()
            ?? GetComponent<IInterstitialPolicy>();
        policy?.ShowInterstitial(this);
    }

    // ---- fades ----

    /// <summary>
    /// Fades every active text, then every active image under <paramref name="go"/> (itself included)
    /// to <paramref name="alpha"/>, keeping their colours; 0 seconds sets it at once.
    /// </summary>
    public void FadeGO(GameObject? go, float alpha, float duration)
    {
        if (go == null || !go.Exists)
        {
            return;
        }

        foreach (Text text in go.GetComponentsInChildren<Text>())
        {
            FadeGraphic(text, alpha, duration);
        }

        foreach (Image image in go.GetComponentsInChildren<Image>())
        {
            FadeGraphic(image, alpha, duration);
        }
    }

    /// <summary>Blurs the background in over 0.5 s; with <paramref name="pause"/> the game then stops.</summary>
    public void FadeIn(bool pause)
    {
        Tween.Cancel(_fades);
        ScreenEffects effects = ScreenEffects.Of(Engine);
        effects.BlurEnabled = true;
        Tween.Value(_fades, 0f, 1f, 0.5f, v => effects.BlurAmount = v)
            .SetEase(Ease.OutQuad)
            .SetOnComplete(() =>
            {
                if (pause)
                {
                    Engine.Time.TimeScale = 0f;
                }
            });
    }

    /// <summary>Runs the game again and clears the blur over 0.5 s; a pause still pending from <see cref="FadeIn"/> is dropped.</summary>
    public void FadeOut()
    {
        Engine.Time.TimeScale = 1f;
        Tween.Cancel(_fades);
        ScreenEffects effects = ScreenEffects.Of(Engine);
        Tween.Value(_fades, effects.BlurAmount, 0f, 0.5f, v => effects.BlurAmount = v)
            .SetEase(Ease.OutQuad)
            .SetOnComplete(() => effects.BlurEnabled = false);
    }

    // ---- scene start and frame ----

    protected override void Awake()
    {
        GlobalManager.GetInstance(Engine);
        _fades = new GameObject(Engine, "Menu Fades", Transform);
        _transitions = new GameObject(Engine, "Menu Transitions", Transform);
    }

    protected override void Start()
    {
        Engine.Time.TimeScale = 1f;
        HideBanner();
        LetterChallenge.RepairStoredWord(Engine);

        if (Store.GetBool(PrefKeys.TutorialFinished))
        {
            if (panelStart != null)
            {
                panelStart.SetActive(false);
                panelStart.SetActive(true);
            }

            SetActive(logo, true);
            SetLogoAlpha(0f);
            Tween.Value(_fades, 0f, 1f, 2f, SetLogoAlpha).SetDelay(1f);
        }
        else
        {
            Store.SetInt(PrefKeys.Gems, FirstLaunchGems);
            run?.RefreshGems();
            SetActive(tutorHand, true);
            Store.SetFloat(PrefKeys.Vol, 0f);
            Mixer.MasterVolume = 0f;
            OnMute();
        }

        SetActive(bestText, false);
        SetActive(scoreText, false);

        if (Store.GetBool(PrefKeys.ClickedInsta))
        {
            RemoveObject(ref buttonInsta);
        }
        else
        {
            RemoveObject(ref buttonFacebook);
        }

        if (Store.GetBool(PrefKeys.ClickedFacebook))
        {
            RemoveObject(ref buttonFacebook);
        }

        buttonMode?.GetComponentInChildren<ButtonAvailSwitcher>(includeInactive: true)?.Activate(Store.GetBool(PrefKeys.LevelMode));
        bool word = LetterChallenge.ShouldShowWidget(Engine);
        SetActive(letterChallenge, word);
        Engine.Log.Info($"word challenge: {(word ? "shown" : "hidden")} (word {Store.GetInt(PrefKeys.WordUnlocked)}, {Store.GetInt(PrefKeys.LetterUnlocked)} letters found)");
        SetActive(GDPRPopup, ShouldAskConsent(Store));
        adsManager ??= Engine.Find(GlobalManager.AdsObjectName)?.GetComponent<IAdsManager>();
        Engine.Log.Info(RateLogPrefix + (Store.GetBool(PrefKeys.NeverAskToRate) ? "True" : "False"));
    }

    protected override void Update()
    {
        if (Engine.Input.PointerUp && !Store.GetBool(PrefKeys.TutorialFinished))
        {
            Store.SetBool(PrefKeys.TutorialFinished, true);
        }
    }

    // ---- helpers ----

    private IEnumerator ShowLevelComplete(int level)
    {
        if (!RewardedLoaded())
        {
            RemoveObject(ref buttonRewardedAdLevelMode);
        }

        FadeGO(progressBar, 0f, 1f);
        FadeGO(scoreText, 0f, 1f);
        yield return new WaitForSeconds(2f);
        if (panelComplete == null)
        {
            yield break;
        }

        SetActive(panelComplete, true);
        if (panelComplete.Transform.ChildCount > 0)
        {
            SetText(panelComplete.Transform.GetChild(0)!.GameObject, LevelPrefix + level.ToString(CultureInfo.InvariantCulture));
        }

        FadeIn(false);
        FadeGO(panelComplete, 0f, 0f);
        FadeGO(panelComplete, 1f, 1f);
    }

    private void FadeGraphic(Graphic graphic, float alpha, float duration)
    {
        if (!graphic.IsActiveAndEnabled)
        {
            return;
        }

        if (duration <= 0f)
        {
            graphic.Color = graphic.Color.WithAlpha(alpha);
            return;
        }

        Tween.Value(_fades, graphic.Color.A, alpha, duration, a =>
        {
            if (graphic.Exists)
            {
                graphic.Color = graphic.Color.WithAlpha(a);
            }
        });
    }

    private bool RewardedLoaded() => adsManager?.IsRewardedLoaded ?? false;

    private void ShowRewarded(string kind)
    {
        Store.SetString(PrefKeys.AdReward, kind);
        if (RewardedLoaded())
        {
            adsManager!.ShowRewardedAd();
        }
    }

    private void ShowBanner() => GlobalManager.GetInstance(Engine).ShowBanner();

    private void HideBanner() => GlobalManager.GetInstance(Engine).HideBanner();

    private void FadeAwayAndRemove(ref GameObject? go)
    {
        GameObject? target = go;
        go = null;
        if (target == null || !target.Exists)
        {
            return;
        }

        Tween.Scale(target, 0f, 0.2f).SetEase(Ease.InQuad).SetIgnoreTimeScale().SetOnComplete(() => Engine.Destroy(target));
    }

    private AudioSource? Music() => GameObject.GetComponentInChildren<AudioSource>(includeInactive: true);

    private Image? GemsBackground() => gemsText?.Transform.Parent?.GameObject.GetComponent<Image>();

    private void LockRestartButtons()
    {
        foreach (GameObject button in restartButtons)
        {
            Button? b = button != null && button.Exists ? button.GetComponentInChildren<Button>(includeInactive: true) : null;
            if (b != null)
            {
                b.Interactable = false;
            }
        }
    }

    private float LogoAlpha() => logo?.GetComponent<Image>()?.Color.A ?? 0f;

    /// <summary>The logo's picture and its lettering fade together.</summary>
    private void SetLogoAlpha(float alpha)
    {
        if (logo == null || !logo.Exists)
        {
            return;
        }

        foreach (Graphic graphic in logo.GetComponentsInChildren<Graphic>(includeInactive: true))
        {
            graphic.Color = graphic is Image ? Color.White.WithAlpha(alpha) : graphic.Color.WithAlpha(alpha);
        }
    }

    private static void SetTextWhite(GameObject? go, float alpha)
    {
        Text? text = go?.GetComponent<Text>();
        if (text != null)
        {
            text.Color = Color.White.WithAlpha(alpha);
        }
    }

    private static void SetText(GameObject? go, string value)
    {
        Text? text = go?.GetComponent<Text>() ?? go?.GetComponentInChildren<Text>(includeInactive: true);
        if (text != null)
        {
            text.Value = value;
        }
    }

    private static void SetFirstText(GameObject? go, string value)
    {
        Text? text = go?.GetComponentInChildren<Text>(includeInactive: true);
        if (text != null)
        {
            text.Value = value;
        }
    }

    private static ButtonAvailSwitcher? SwitcherIn(GameObject? button)
    {
        if (button == null || button.Transform.ChildCount == 0)
        {
            return null;
        }

        return button.Transform.GetChild(0)!.GameObject.GetComponent<ButtonAvailSwitcher>();
    }

    private static void SetActive(GameObject? go, bool active)
    {
        if (go != null && go.Exists)
        {
            go.SetActive(active);
        }
    }

    /// <summary>Shows a panel; a popup on it pops in by itself.</summary>
    private static void ShowPanel(GameObject? panel) => SetActive(panel, true);

    private static void HidePanel(GameObject? panel)
    {
        if (panel != null && panel.Exists && panel.ActiveSelf)
        {
            panel.SetActive(false);
        }
    }

    /// <summary>Removes a button for the rest of the scene.</summary>
    private void RemoveObject(ref GameObject? go)
    {
        if (go != null)
        {
            Engine.Destroy(go);
            go = null;
        }
    }
}
