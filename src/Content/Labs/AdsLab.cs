/*
 * Registers a scene made of a camera, falling snow and a canvas panel, with one driver component
 * on the canvas that asks for the ads. The buttons and the timed tour call the same three Show
 * methods, which go through GlobalManager. On each Update the driver starts any tour step that is
 * due, once, and then refreshes the status line. Pressing a button does not cancel the tour, so
 * its steps still come at their times.
 */
using System.Globalization;
using System.Numerics;
using Frostpeak.Content.Decor;
using Frostpeak.Game.Shell;
using Frostpeak.Platform.Ads;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Interface;
using Frostpeak.Platform.Rendering;
using Image = Frostpeak.Platform.Interface.Image;

namespace Frostpeak.Content.Labs;

/// <summary>
/// A look at the simulated ad network: a wintry sky with falling snow and a panel with three buttons
/// (a banner, an interstitial, a rewarded video) and a line that tells what the network holds. Left
/// alone it shows each of them in turn, so windowed runs can capture the banner and both cards.
/// </summary>
public static class AdsLab
{
    public const string SceneName = "AdsLab";

    /// <summary>Real seconds of the unattended tour: banner, rewarded video, interstitial.</summary>
    public const float BannerAt = 0.5f;
    public const float RewardedAt = 2.5f;
    /// <summary>
    /// Comes 7.5 seconds after the rewarded video is asked for. The driver does not wait for that
    /// video to end, so this gap is all that keeps the two apart.
    /// </summary>
    public const float InterstitialAt = 10f;

    private static readonly Color SkyTop = Color.FromHex("#1E4E8C");
    private static readonly Color Horizon = Color.FromHex("#BFE3F5");

    /// <summary>
    /// Hands over Build without running it, so the scene's name has to be registered before
    /// anything loads it.
    /// </summary>
    public static void Register(Engine engine) => engine.Scenes.Register(SceneName, Build);

    private static void Build(Engine engine)
    {
        var cameraObject = new GameObject(engine, "Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0f, 3f, -12f);
        // Eye and target are both at height 3, so the view is level, and the snow placed at z 4 is
        // 16 units ahead of the camera.
        cameraObject.Transform.LookAt(new Vector3(0f, 3f, 0f));
        cameraObject.AddComponent(new Camera { FieldOfView = 60f, Clear = CameraClear.SkyGradient, SkyTopColor = SkyTop, SkyBottomColor = Horizon });
        SnowFall.Build(engine, null, new Vector3(0f, 12f, 4f), new Vector3(24f, 12f, 1f), 40f, 400, new FloatRange(0.05f, 0.12f), new FloatRange(8f, 14f), 0.9f);

        var canvasObject = new GameObject(engine, "Lab Canvas", isRect: true);
        canvasObject.AddComponent(new CanvasScaler { ReferenceResolution = new Vector2(1080, 1920), MatchWidthOrHeight = 0.5f });
        canvasObject.AddComponent(new Canvas());
        // On a canvas 1920 units tall the panel's centre is about 1190 up, so it spans roughly 830
        // to 1550 and leaves the foot of the screen uncovered.
        RectTransform panel = Rect(engine, "Panel", canvasObject.Transform, new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(900f, 720f));
        UiSprites.RoundedPanel(44f, Color.White).ApplyTo(panel.GameObject.AddComponent(new Image { Color = Color.White.WithAlpha(0.92f) }));
        Rect(engine, "Title", panel, new Vector2(0.5f, 1f), new Vector2(0f, -80f), new Vector2(800f, 90f))
            .GameObject.AddComponent(new Text { Value = "Ad network", FontSize = 64f, Color = SkyTop, WordWrap = false });
        Text status = Rect(engine, "Status", panel, new Vector2(0.5f, 1f), new Vector2(0f, -155f), new Vector2(820f, 60f))
            .GameObject.AddComponent(new Text { Value = string.Empty, FontSize = 34f, Bold = false, Color = SkyTop.WithAlpha(0.8f), WordWrap = false });

        // Made after the status text, which it can take only while being initialised, and before
        // the buttons, which need its methods as handlers.
        var lab = canvasObject.AddComponent(new AdsLabDriver { Status = status });
        // The buttons are 150 apart and 120 high, leaving gaps of 30; the last one ends 70 above
        // the panel's foot.
        AddButton(engine, panel, "Banner", new Vector2(0f, 70f), lab.ShowBanner);
        AddButton(engine, panel, "Interstitial", new Vector2(0f, -80f), lab.ShowInterstitial);
        AddButton(engine, panel, "Rewarded video", new Vector2(0f, -230f), lab.ShowRewarded);
    }

    private static void AddButton(Engine engine, RectTransform panel, string label, Vector2 position, Action pressed)
    {
        RectTransform rect = Rect(engine, label, panel, new Vector2(0.5f, 0.5f), position, new Vector2(620f, 120f));
        UiSprites.RoundedPanel(60f, Color.White, shadow: 10f).ApplyTo(rect.GameObject.AddComponent(new Image { Color = Color.FromHex("#FF9F1C") }));
        rect.GameObject.AddComponent(new Button()).Clicked += pressed;
        // The label covers the whole button, so it must not take raycasts or it would stand
        // between the press and the button.
        Rect(engine, "Text", rect, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(620f, 120f))
            .GameObject.AddComponent(new Text { Value = label, FontSize = 48f, Color = Color.White, WordWrap = false, RaycastTarget = false });
    }

    private static RectTransform Rect(Engine engine, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = new GameObject(engine, name, parent, isRect: true);
        RectTransform rt = go.RectTransform!;
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    /// <summary>
    /// Loaded wins over loading: with both true the answer is "ready".
    /// </summary>
    private static string State(bool loaded, bool loading) => loaded ? "ready" : loading ? "loading" : "none";

    /// <summary>The lab's buttons and its unattended tour, through the global manager as the game does.</summary>
    private sealed class AdsLabDriver : Component
    {
        /// <summary>
        /// These three flags record which tour steps have started; they are never reset, so each
        /// step runs once per driver.
        /// </summary>
        private bool _banner;
        private bool _rewarded;
        private bool _interstitial;
        /// <summary>
        /// The text last written to Status, kept so that an unchanged line is not assigned again.
        /// </summary>
        private string _shown = string.Empty;

        public Text? Status { get; init; }

        public void ShowBanner() => GlobalManager.GetInstance(Engine).ShowBanner();

        public void ShowInterstitial() => GlobalManager.GetInstance(Engine).ShowInterstitialAd();

        public void ShowRewarded()
        {
            // The reward is stored before the ad is asked for, so it is already in place when the
            // video pays out. Without an ads manager no ad is shown, but the reward name is still
            // written.
            Engine.Store.SetString(PrefKeys.AdReward, "gems");
            GlobalManager.GetInstance(Engine).adsManager?.ShowRewardedAd();
        }

        protected override void Update()
        {
            // Compared with the tour times as it stands, not counted from the scene's opening. If
            // the clock already reads 12, the first Update starts the banner, the rewarded video
            // and the interstitial in that order.
            double now = Engine.Time.RealTime;
            // A frame rarely lands exactly on the set time, so the test is "at or after" and the
            // flag stops repeats. The flag is set before the call, so a step that throws is not
            // tried again on the next frame.
            if (!_banner && now >= BannerAt)
            {
                _banner = true;
                ShowBanner();
            }

            if (!_rewarded && now >= RewardedAt)
            {
                _rewarded = true;
                ShowRewarded();
            }

            if (!_interstitial && now >= InterstitialAt)
            {
                _interstitial = true;
                ShowInterstitial();
            }

            // May be null; the "== true" tests below then count as not loaded, so the interstitial
            // reads "none" and the video reads "loading" or "none" from the network alone.
            IAdsManager? ads = GlobalManager.GetInstance(Engine).adsManager;
            AdNetwork network = AdNetwork.Of(Engine);
            // Built anew on each Update, for example ending in "video loading  -  interstitial
            // none  -  12 gems". The video has three states, the interstitial only "ready" and
            // "none". The invariant culture keeps the number's form the same on every machine.
            string text = string.Create(CultureInfo.InvariantCulture,
                $"{network.Mode.ToString().ToLowerInvariant()}  -  video {State(ads?.IsRewardedLoaded == true, network.RewardedVideo.IsLoading)}  -  interstitial {(ads?.IsInterstitialLoaded == true ? "ready" : "none")}  -  {Engine.Store.GetInt(PrefKeys.Gems)} gems");
            if (Status != null && text != _shown)
            {
                _shown = text;
                Status.Value = text;
            }
        }
    }
}
