/*
 * Shows a rewarded ad over a plain sky scene in a real window and judges the saved screenshot by
 * its colours. The ad is requested before the window opens; its loaded event then shows the card
 * while RaylibHost runs the frames. ShareNear measures how much of a band of rows is close to a
 * given colour, and the test asks for enough backdrop, white and orange and almost no sky. Without
 * a display the test is skipped.
 */
using Frostpeak.Platform.Ads;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Logging;
using Frostpeak.Platform.Raylib;
using Frostpeak.Platform.Rendering;
using Xunit.Abstractions;

namespace Frostpeak.App.Tests.Windowed;

[Collection(WindowCollection.Name)]
public sealed class AdCardSmokeTests
{
    private readonly ITestOutputHelper _output;

    public AdCardSmokeTests(ITestOutputHelper output)
    {
        _output = output;
    }

    /// <summary>Share of the sampled pixels in the rows (and columns up to <paramref name="toColumn"/>) that are near <paramref name="target"/>.</summary>
    private static float ShareNear(Texture2D image, int fromRow, int toRow, Color target, float tolerance, int toColumn = int.MaxValue)
    {
        int near = 0;
        int all = 0;
        // Steps of three in both directions look at about one pixel in nine, enough for a share
        // and much quicker than all of them.
        for (int y = fromRow; y < toRow; y += 3)
        {
            for (int x = 0; x < Math.Min(image.Width, toColumn); x += 3)
            {
                Color c = image.GetPixel(x, y);
                all++;
                // The three channel differences are added up. Against white with tolerance 0.12, a
                // pixel of 0.95, 0.97, 0.98 differs by 0.05 + 0.03 + 0.02 = 0.10 and counts as
                // near.
                if (MathF.Abs(c.R - target.R) + MathF.Abs(c.G - target.G) + MathF.Abs(c.B - target.B) < tolerance)
                {
                    near++;
                }
            }
        }

        // With no sampled pixel this is 0 / 0, which is NaN; each threshold check on it is false,
        // so an empty band fails the test.
        return near / (float)all;
    }

    [SkippableFact]
    public void A_rewarded_card_covers_the_window_with_its_backdrop_white_card_and_orange_call_to_action()
    {
        using VirtualDisplay? display = VirtualDisplay.Ensure(out string reason);
        Skip.If(display == null, reason);

        string dir = Path.Combine(Path.GetTempPath(), "frostpeak-adcard-" + Guid.NewGuid().ToString("N"));
        string shot = Path.Combine(dir, "card.png");
        var sink = new MemoryLogSink();
        try
        {
            var engine = new Engine(new EngineServices { Log = new Log(sink) });
            engine.Scenes.Register("Sky", e =>
            {
                // The gradient's two colours serve as a marker: finding them in the screenshot
                // means that the card left part of the game uncovered.
                var camera = new GameObject(e, "Main Camera") { Tag = Camera.MainCameraTag };
                camera.AddComponent(new Camera { Clear = CameraClear.SkyGradient, SkyTopColor = Color.FromHex("#1E4E8C"), SkyBottomColor = Color.FromHex("#BFE3F5") });
            });
            engine.LoadSceneNow("Sky");
            AdNetwork network = AdNetwork.Of(engine);
            // 0.05 s is three frames of 1/60 s, which leaves most of the 90-frame run for the card
            // to be on screen.
            network.LoadDelaySeconds = 0.05f;
            network.Initialize("smoke");
            // Attached before LoadAd, so the event cannot be missed.
            network.RewardedVideo.OnAdLoaded += (_, _) => network.RewardedVideo.Show();
            network.RewardedVideo.LoadAd(new AdRequest(), "smoke-rewarded");

            RunResult result = RaylibHost.Run(engine, new RaylibHostOptions
            {
                Width = 540,
                Height = 960,
                MaxFrames = 90,
                TargetFps = 0,
                VSync = false,
                FixedFrameSeconds = 1f / 60f,
                ScreenshotPath = shot,
            });

            Assert.True(result.Failure == null, $"window failed: {result.Failure}; log: {string.Join(" | ", sink.Lines)}");
            Assert.True(result.ScreenshotWritten);
            Assert.True(network.IsShowing, "the card should still be up after 1.5 s");
            Texture2D? image = Texture2D.FromFile(shot);
            Assert.NotNull(image);

            // rows from the bottom: the backdrop's night blue at the very top, the white card in the
            // middle, the orange call to action inside it; beside the card, none of the game's sky
            float backdrop = ShareNear(image!, 880, 960, Color.FromHex("#141B3A"), 0.35f);
            float white = ShareNear(image!, 300, 700, Color.White, 0.12f);
            float orange = ShareNear(image!, 200, 320, Color.FromHex("#FF9F1C"), 0.25f);
            // Looks at the left edge over the full height, for both ends of the gradient, and
            // keeps the larger share. Columns 0 to 39 give 14 samples in each of 320 rows, 4480 in
            // all, so the 1 % limit lets at most 44 stray pixels through.
            float sky = Math.Max(ShareNear(image!, 0, 960, Color.FromHex("#BFE3F5"), 0.3f, toColumn: 40), ShareNear(image!, 0, 960, Color.FromHex("#1E4E8C"), 0.1f, toColumn: 40));
            _output.WriteLine($"backdrop {backdrop:P0}, white {white:P0}, orange {orange:P0}, sky {sky:P0} on {display!.Display}");
            Assert.True(backdrop > 0.6f, $"the top should be the card's backdrop, {backdrop:P0} is");
            Assert.True(white > 0.2f, $"the card's white panel should fill the middle, {white:P0} does");
            Assert.True(orange > 0.08f, $"the orange install button should show, {orange:P0} does");
            Assert.True(sky < 0.01f, $"the game's sky shows beside the card ({sky:P0})");
        }
        finally
        {
            if (Directory.Exists(dir))
            {
                Directory.Delete(dir, recursive: true);
            }
        }
    }
}
