/*
 * Checks the panels that KelpPanels builds and what a tap on a shown card reports. ShowImageCard
 * assembles a manager, a displayer and a cached picture, then shows a placement through the
 * displayer; the Journal set as the manager's delegate records the callbacks in order. The tap
 * tests register the panels first, show the card, press and release at a pixel position, and
 * compare the journal before checking that the panel is gone.
 */
using System.Numerics;
using Frostpeak.Content.Kelp;
using Frostpeak.Game.Kelp;
using Frostpeak.Platform.Ads;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Hosting;
using Frostpeak.Platform.Interface;
using Frostpeak.Platform.Rendering;
using Frostpeak.Platform.Video;

namespace Frostpeak.Content.Tests.Kelp;

/// <summary>The shipped fullscreen panels, driven through the displayer with taps where a player would make them.</summary>
public sealed class KelpPanelsTests
{
    /// <summary>
    /// Keeps the callbacks in call order. Tests compare the whole list, so an extra or repeated
    /// callback fails them as surely as a missing one.
    /// </summary>
    private sealed class Journal : KelpDelegate
    {
        public List<string> Calls { get; } = new();

        public void SdkReady() => Calls.Add("ready");

        public void PlacementReady(KelpPlacement placement) => Calls.Add("placement ready");

        public void WillShowAd(KelpPlacement placement) => Calls.Add("will show");

        public void DidShowAd(KelpPlacement placement) => Calls.Add("shown");

        public void DidClickOnAd(KelpPlacement placement) => Calls.Add("click");

        public void DidCloseAd(KelpPlacement placement) => Calls.Add("close");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Both_panels_keep_the_picture_first_and_their_clicks_on_the_root(bool video)
    {
        using var host = HeadlessHost.Start();

        GameObject panel = KelpPanels.Build(host.Engine, video);

        Transform first = panel.Transform.GetChild(0)!;
        Assert.NotNull(first.GameObject.GetComponent<RawImage>());
        // The first child always carries the picture, and it has a VideoPlayer exactly when the
        // video variant was asked for.
        Assert.Equal(video, first.GameObject.GetComponent<VideoPlayer>() != null);
        Assert.NotNull(panel.GetComponent<KelpPanelClicks>());
    }

    [Fact]
    public void A_card_covers_the_ad_networks_banner_and_takes_the_taps_over_it()
    {
        using var host = HeadlessHost.Start();
        KelpPanels.Register(host.Engine);
        AdNetwork network = AdNetwork.Of(host.Engine);
        BannerView banner = network.CreateBanner("banner", AdSize.AnchoredAdaptive(1080, ScreenOrientation.Portrait, 1920), AdPosition.Bottom);
        banner.LoadAd(new AdRequest());
        // Steps a tenth of a second past the network's load delay, so the banner has loaded before
        // Show is called.
        host.StepSeconds(network.LoadDelaySeconds + 0.1);
        banner.Show();
        Assert.True(banner.IsVisible);
        (KelpDisplayer displayer, Journal journal) = ShowImageCard(host);
        host.Step(30);

        // Later entries are drawn over earlier ones, so the card covers the banner only if its
        // first graphic comes after the banner's last.
        IReadOnlyList<Graphic> drawn = InterfaceSystem.Of(host.Engine).DrawList;
        int lastOfBanner = LastIndex(drawn, g => Under(g, "Ad Banner"));
        int firstOfCard = drawn.ToList().FindIndex(g => Under(g, "KelpCanvas"));
        // A missing banner would give -1, and any card index is greater than that, so the order
        // check alone would pass with no banner at all.
        Assert.True(lastOfBanner >= 0 && firstOfCard >= 0, "both the banner and the card are drawn");
        Assert.True(firstOfCard > lastOfBanner, "the banner is drawn over the kit's card");
        Image backdrop = displayer.currentPanel!.GetComponent<Image>()!;
        // Full alpha lets nothing of the banner show through, and anchors from zero to one stretch
        // the backdrop over its whole parent.
        Assert.Equal(1f, backdrop.Color.A);
        Assert.True(backdrop.RectTransform!.AnchorMin == Vector2.Zero && backdrop.RectTransform.AnchorMax == Vector2.One, "the card's backdrop fills the window");

        // a tap on the banner's strip at the bottom of the screen is the card's overlay
        host.Input.Press(new Vector2(540, 40));
        host.Step();
        host.Input.Release();
        host.Step(2);
        Assert.Equal(new[] { "close" }, journal.Calls);
        Assert.False(displayer.currentPanel!.Exists);
    }

    /// <summary>
    /// KelpPanels.Register must have run on this host before the call. The placement goes straight
    /// to the displayer, and the tests expect the journal to hold only the tap's result, with no
    /// "will show" or "shown" before it.
    /// </summary>
    private static (KelpDisplayer Displayer, Journal Journal) ShowImageCard(HeadlessHost host)
    {
        var kit = new GameObject(host.Engine, "KelpManager");
        var journal = new Journal();
        kit.AddComponent<KelpManager>().kelpdelegate = journal;
        KelpDisplayer displayer = kit.AddComponent<KelpDisplayer>();
        displayer.PutInCache("portrait.png", new Texture2D(384, 512));
        var placement = new KelpPlacement(13, KelpPlacementType.FULLSCREEN, "level_end", new AppInfos { storeId = "x" }, "http://127.0.0.1/i.png");
        placement.SetMedia("http://127.0.0.1/portrait.png", null);
        placement.SetIcon("/i.png");
        placement.SetPortrait("portrait.png");
        Assert.True(displayer.ShowPlacement(placement, null));
        return (displayer, journal);
    }

    /// <summary>
    /// Climbs to the topmost ancestor and compares only that name, so a match on an object in
    /// between does not count.
    /// </summary>
    private static bool Under(Graphic g, string rootName)
    {
        for (Transform? t = g.GameObject.Transform; t != null; t = t.Parent)
        {
            if (t.Parent == null)
            {
                return t.GameObject.Name == rootName;
            }
        }

        return false;
    }

    /// <summary>
    /// Searches from the end and returns -1 when nothing matches.
    /// </summary>
    private static int LastIndex(IReadOnlyList<Graphic> list, Func<Graphic, bool> match)
    {
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (match(list[i]))
            {
                return i;
            }
        }

        return -1;
    }

    // Where the player taps on a shown image card: (x, y) in pixels from the lower-left of a 1080 × 1920 screen.
    [Theory]
    [InlineData(540, 960, "click")]   // the picture
    [InlineData(540, 60, "close")]    // the overlay below it
    [InlineData(990, 1820, "close")]  // the close button
    public void A_tap_on_the_shipped_card_reaches_the_kit(float x, float y, string expected)
    {
        using var host = HeadlessHost.Start();
        KelpPanels.Register(host.Engine);
        (KelpDisplayer displayer, Journal journal) = ShowImageCard(host);
        host.Step(30);

        host.Input.Press(new Vector2(x, y));
        // A frame passes between press and release, so the interface sees the button go down and
        // then up as two separate changes.
        host.Step();
        host.Input.Release();
        host.Step(2);

        // A tap on the picture must report a click without a close, although the panel disappears
        // in both cases.
        Assert.Equal(new[] { expected }, journal.Calls);
        Assert.False(displayer.currentPanel!.Exists);
    }
}
