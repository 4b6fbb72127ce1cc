/*
 * Gives displayer tests a small working scene without downloads or a real browser. The constructor
 * wires the scene; a test then makes a placement, buffers its pictures, lets the displayer show it
 * and taps at screen points. Results are read from the open panels, from the delegate's ordered
 * call list and from the addresses the launcher recorded. Both recorders are created by property
 * initialisers, which run before the constructor body that hands them out.
 */
using System.Numerics;
using Frostpeak.Game.Kelp;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Hosting;
using Frostpeak.Platform.Interface;
using Frostpeak.Platform.Rendering;
using Frostpeak.Platform.Services;
using Frostpeak.Platform.Video;

namespace Frostpeak.Game.Tests.Kelp;

/// <summary>
/// A kit manager with the displayer beside it on a headless engine, the two panel templates reduced
/// to what the displayer relies on (picture or player in the first child, the clicks on the root, a
/// close button), a recording delegate and a store opener that records instead of launching.
/// </summary>
internal sealed class DisplayerFixture : IDisposable
{
    /// <summary>
    /// The order matters: screen size, services and panel templates are in place before the
    /// components that may use them are added, and the manager has its delegate and store opener
    /// before the displayer joins it. The default size is an upright screen.
    /// </summary>
    public DisplayerFixture(int width = 1080, int height = 1920)
    {
        Host = HeadlessHost.Start();
        Engine engine = Host.Engine;
        Screen.Of(engine).Set(width, height);
        engine.AddSystem(new PlatformServices { Opener = new UrlOpener(Launcher, engine.Log, opener: "xdg-open") });
        engine.Templates.Register(KelpDisplayer.FullscreenPanelTemplate, e => Panel(e, video: false));
        engine.Templates.Register(KelpDisplayer.VideoPanelTemplate, e => Panel(e, video: true));
        KelpLogs.Of(engine).SetLevel(LogLevel.ALL_EVENTS);
        var kit = new GameObject(engine, "KelpManager");
        Manager = kit.AddComponent<KelpManager>();
        Manager.kelpdelegate = Delegate;
        Manager.storeOpener = kit.AddComponent<KelpStoreOpener>();
        Displayer = kit.AddComponent<KelpDisplayer>();
    }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public KelpManager Manager { get; }

    public KelpDisplayer Displayer { get; }

    public RecordingDelegate Delegate { get; } = new();

    public RecordingLauncher Launcher { get; } = new();

    /// <summary>
    /// Builds a placement as if its files had already arrived. The file names must match those in
    /// BufferPictures. With landscape false, both the landscape address and its file are left out,
    /// so only the upright picture exists.
    /// </summary>
    public static KelpPlacement ImagePlacement(string name = "level_end", int id = 13, bool landscape = true)
    {
        var app = new AppInfos { title = "Avalanche Dash", storeId = "com.frostpeak.avalanche" };
        var placement = new KelpPlacement(id, KelpPlacementType.FULLSCREEN, name, app, "http://127.0.0.1/icon.png");
        placement.SetMedia("http://127.0.0.1/portrait.png", landscape ? "http://127.0.0.1/landscape.png" : null);
        placement.SetIcon("/kit/icon.png");
        placement.SetPortrait("portrait.png");
        if (landscape)
        {
            placement.SetLandscape("landscape.png");
        }

        return placement;
    }

    /// <summary>
    /// Puts the pictures straight into the displayer's cache under the names ImagePlacement uses.
    /// The swapped sizes, 384 by 512 and 512 by 384, and the texture names let a test tell which
    /// one is shown.
    /// </summary>
    public void BufferPictures()
    {
        Displayer.PutInCache("portrait.png", new Texture2D(384, 512) { Name = "portrait" });
        Displayer.PutInCache("landscape.png", new Texture2D(512, 384) { Name = "landscape" });
    }

    /// <summary>
    /// Needs the canvas to exist already. Children whose object no longer exists are left out, so a
    /// closed panel is not counted.
    /// </summary>
    public List<GameObject> Panels() =>
        Displayer.KelpCanvas!.Transform.Children.Select(c => c.GameObject).Where(g => g.Exists).ToList();

    /// <summary>
    /// Relies on the picture being child 0, which Panel ensures by creating it before the close
    /// button.
    /// </summary>
    public RawImage Picture(GameObject panel) => panel.Transform.GetChild(0)!.GameObject.GetComponent<RawImage>()!;

    /// <summary>A tap at a point in pixels from the lower-left, as the player would make it.</summary>
    public void Tap(Vector2 at)
    {
        // Press and release are put in separate frames so that the input is seen as down before it
        // goes up; the frames after the release let the click take effect.
        Host.Input.Press(at);
        Host.Step();
        Host.Input.Release();
        Host.Step(2);
    }

    public void Dispose() => Host.Dispose();

    private static GameObject Panel(Engine engine, bool video)
    {
        var root = new GameObject(engine, "panel", isRect: true);
        // Anchors at opposite corners with a zero size delta stretch the root over its whole
        // parent, so a tap beside the picture still lands on the panel.
        root.RectTransform!.AnchorMin = Vector2.Zero;
        root.RectTransform.AnchorMax = Vector2.One;
        root.RectTransform.SizeDelta = Vector2.Zero;
        root.AddComponent(new Image());
        // Added before the buttons because their Clicked handlers are bound to this instance.
        KelpPanelClicks clicks = root.AddComponent<KelpPanelClicks>();
        root.AddComponent<Button>().Clicked += clicks.OnVoidClick;
        // Must be the first child. Its click is the ad click, while the root and the close button
        // both report a void click.
        var picture = new GameObject(engine, "picture", root.Transform, isRect: true);
        picture.AddComponent<RawImage>();
        picture.AddComponent<Button>().Clicked += clicks.OnAdClick;
        if (video)
        {
            picture.AddComponent<VideoPlayer>();
        }

        var close = new GameObject(engine, "close", root.Transform, isRect: true);
        // Anchors and pivot all sit at the upper right, so the 80 by 80 button extends left and
        // down from that corner and stays inside the panel.
        close.RectTransform!.AnchorMin = Vector2.One;
        close.RectTransform.AnchorMax = Vector2.One;
        close.RectTransform.Pivot = Vector2.One;
        close.RectTransform.SizeDelta = new Vector2(80f, 80f);
        close.AddComponent(new Image());
        close.AddComponent<Button>().Clicked += clicks.OnVoidClick;
        return root;
    }

    internal sealed class RecordingDelegate : KelpDelegate
    {
        /// <summary>
        /// One list for all callbacks keeps their relative order, with entries such as "WillShowAd
        /// level_end".
        /// </summary>
        public List<string> Calls { get; } = new();

        public void SdkReady() => Calls.Add("SdkReady");

        public void PlacementReady(KelpPlacement placement) => Calls.Add("PlacementReady " + placement.name);

        public void WillShowAd(KelpPlacement placement) => Calls.Add("WillShowAd " + placement.name);

        public void DidShowAd(KelpPlacement placement) => Calls.Add("DidShowAd " + placement.name);

        public void DidClickOnAd(KelpPlacement placement) => Calls.Add("DidClickOnAd " + placement.name);

        public void DidCloseAd(KelpPlacement placement) => Calls.Add("DidCloseAd " + placement.name);
    }

    internal sealed class RecordingLauncher : IProcessLauncher
    {
        public List<string> Opened { get; } = new();

        public bool Launch(string program, string argument)
        {
            // Keeps only the argument, not the program name, and reports success so the caller
            // carries on as after a real launch.
            Opened.Add(argument);
            return true;
        }
    }
}
