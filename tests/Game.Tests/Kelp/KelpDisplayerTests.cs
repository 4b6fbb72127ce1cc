/*
 * Drives KelpDisplayer on a screen of a chosen size and checks its canvas measure, picture
 * fitting, choice of picture by orientation, and taps. A show is judged by signs that must agree:
 * the returned bool, the count of did-show callbacks and the placement's seen flag.
 * DisplayerFixture supplies the displayer, and BufferPictures has to run before ShowPlacement for
 * an image card to appear. Screen changes are asserted only after further Host.Step calls.
 */
using System.Numerics;
using Frostpeak.Game.Kelp;
using Frostpeak.Platform.Interface;

namespace Frostpeak.Game.Tests.Kelp;

public sealed class KelpDisplayerTests
{
    // The drawing area keeps the screen's aspect and matches the 768 × 1024 reference by the geometric mean.
    [Theory]
    [InlineData(1080, 1920, 0.6158f, 665.1f, 1182.4f)]
    [InlineData(1920, 1080, 0.6158f, 1182.4f, 665.1f)]
    [InlineData(768, 1024, 1f, 768f, 1024f)]
    [InlineData(540, 960, 1.2317f, 665.1f, 1182.4f)]
    public void The_drawing_area_follows_the_screen(int width, int height, float ratio, float areaWidth, float areaHeight)
    {
        // For 1080 × 1920 the ratio is the square root of (768 / 1080) × (1024 / 1920), about
        // 0.6158. Multiplying the screen by it gives 665.1 × 1182.4.
        using var kit = new DisplayerFixture(width, height);

        Assert.Equal(ratio, kit.Displayer.canvasScalerRatio, 3);
        // Precision 0 rounds both sides to whole units, because the rows carry only one decimal.
        Assert.Equal(areaWidth, kit.Displayer.RealCanvasWidth, 0);
        Assert.Equal(areaHeight, kit.Displayer.RealCanvasHeight, 0);
        Assert.True(kit.Displayer.fullscreenPanelFound);
        Assert.True(kit.Host.LogSink.Contains("Kelpdisplayer is ready True"));
    }

    [Theory]
    [InlineData(1200, 800, 665.1f, 443.4f)]
    [InlineData(384, 512, 665.1f, 886.8f)]
    [InlineData(100, 1000, 118.2f, 1182.4f)]
    public void Pictures_fit_the_drawing_area_keeping_their_aspect(int width, int height, float expectedWidth, float expectedHeight)
    {
        using var kit = new DisplayerFixture();
        var rect = new Platform.Core.GameObject(kit.Engine, "r", kit.Displayer.KelpCanvas!.Transform, isRect: true).RectTransform!;

        // The tighter side sets the scale within 665.1 × 1182.4. A 1200 × 800 picture is bound by
        // width, so its height is 800 × 665.1 / 1200 = 443.4; a 100 × 1000 one is bound by height
        // and becomes 118.2 wide. The 384 × 512 row shows that small pictures are enlarged too.
        kit.Displayer.Fit(rect, width, height);

        Assert.Equal(expectedWidth, rect.SizeDelta.X, 0);
        Assert.Equal(expectedHeight, rect.SizeDelta.Y, 0);
        Assert.Equal(new Vector2(0.5f, 0.5f), rect.AnchorMin);
    }

    [Theory]
    [InlineData(1080, 1920, true, "portrait")]
    [InlineData(1920, 1080, true, "landscape")]
    [InlineData(1920, 1080, false, "portrait")] // no landscape picture: the portrait one in landscape
    public void An_image_card_shows_the_picture_for_the_orientation(int width, int height, bool hasLandscape, string expected)
    {
        using var kit = new DisplayerFixture(width, height);
        kit.BufferPictures();
        KelpPlacement placement = DisplayerFixture.ImagePlacement(landscape: hasLandscape);
        int shown = 0;

        bool result = kit.Displayer.ShowPlacement(placement, () => shown++);

        Assert.True(result);
        Assert.Equal(1, shown);
        Assert.True(placement.AlreadySeen());
        Assert.Same(kit.Displayer.currentPlacement, placement);
        // The buffered textures carry their orientation as their name, which tells the two
        // pictures apart.
        Assert.Equal(expected, kit.Picture(kit.Displayer.currentPanel!).Texture!.Name);
        Assert.True(kit.Host.LogSink.Contains("Show fullscreen interstitial level_end, ID 13"));
    }

    // Each row a card that cannot be drawn: refused, nothing on screen, no impression, not marked seen.
    [Theory]
    [InlineData("no-picture")]
    [InlineData("no-template")]
    [InlineData("embed")]
    [InlineData("app_page")]
    public void A_card_that_cannot_be_drawn_reports_it_was_not_shown(string how)
    {
        using var kit = new DisplayerFixture();
        // The other rows get their pictures, so a missing picture cannot be what refuses them.
        if (how != "no-picture")
        {
            kit.BufferPictures();
        }

        if (how == "no-template")
        {
            // Registers a throwing builder under the panel's template name; ShowPlacement has to
            // turn that exception into a plain false.
            kit.Engine.Templates.Register(KelpDisplayer.FullscreenPanelTemplate, _ => throw new InvalidOperationException("broken panel"));
        }

        KelpPlacement placement = DisplayerFixture.ImagePlacement();
        placement.type = how switch { "embed" => KelpPlacementType.EMBED, "app_page" => KelpPlacementType.APP_PAGE, _ => KelpPlacementType.FULLSCREEN };
        int shown = 0;

        bool result = kit.Displayer.ShowPlacement(placement, () => shown++);
        // A step passes before the panels are counted, so one that appears or goes away with the
        // next frame is counted correctly.
        kit.Host.Step();

        Assert.False(result);
        Assert.Equal(0, shown);
        Assert.False(placement.AlreadySeen());
        Assert.Empty(kit.Panels());
        // A null placement is answered with false and does not throw.
        Assert.False(kit.Displayer.ShowPlacement(null, () => shown++));
    }

    [Fact]
    public void Turning_the_screen_swaps_the_picture_without_a_second_impression()
    {
        using var kit = new DisplayerFixture();
        kit.BufferPictures();
        KelpPlacement placement = DisplayerFixture.ImagePlacement();
        int shown = 0;
        kit.Displayer.ShowPlacement(placement, () => shown++);
        kit.Host.Step();

        // The card is already on screen when the size changes, so the swap has to come from the
        // displayer itself; ShowPlacement is not called again.
        Screen.Of(kit.Engine).Set(1920, 1080);
        kit.Host.Step(2);

        Assert.Equal(1, shown);
        // A single panel means the portrait card was not left behind the landscape one.
        Assert.Single(kit.Panels());
        Assert.Equal("landscape", kit.Picture(kit.Displayer.currentPanel!).Texture!.Name);
        // The canvas is measured again as well: its width is now what the height was in portrait.
        Assert.Equal(1182.4f, kit.Displayer.RealCanvasWidth, 0);
        Assert.True(kit.Host.LogSink.Contains("KelpOrientation : Orientation changed from Portrait to Landscape"));
    }

    // Where the player taps: the picture is the ad, the overlay and the close button close.
    [Theory]
    [InlineData(540, 960, "DidClickOnAd level_end", 1)]
    [InlineData(40, 40, "DidCloseAd level_end", 0)]
    [InlineData(1040, 1880, "DidCloseAd level_end", 0)]
    public void A_tap_on_the_card_clicks_or_closes_once_and_removes_it(float x, float y, string expected, int storePages)
    {
        using var kit = new DisplayerFixture();
        kit.BufferPictures();
        KelpPlacement placement = DisplayerFixture.ImagePlacement();
        // The did-show callback is optional; null is accepted.
        kit.Displayer.ShowPlacement(placement, null);
        kit.Host.Step(30); // past the fade-in

        // On a 1080 × 1920 screen (540, 960) is the centre, where the picture lies. The other two
        // points sit near opposite corners, outside it.
        kit.Tap(new Vector2(x, y));

        // Comparing the whole list also proves that a click is not followed by a close call, or
        // the reverse.
        Assert.Equal(new[] { expected }, kit.Delegate.Calls);
        Assert.Equal(storePages, kit.Launcher.Opened.Count);
        if (storePages > 0)
        {
            Assert.Contains("com.frostpeak.avalanche", kit.Launcher.Opened[0]);
        }

        Assert.Empty(kit.Panels());
    }
}
