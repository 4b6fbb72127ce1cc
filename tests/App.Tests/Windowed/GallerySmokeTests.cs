/*
 * Runs the gallery scene for sixty frames in a real window and checks from its screenshot that
 * something was drawn. The run itself must end without a failure or a logged error. The picture is
 * then judged by its number of distinct colours and by the mean colours of a band near the top and
 * one near the bottom, with no reference image to keep up to date. Without a display the test is
 * skipped.
 */
using Frostpeak.Content.Labs;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Logging;
using Frostpeak.Platform.Raylib;
using Frostpeak.Platform.Rendering;
using Xunit.Abstractions;

namespace Frostpeak.App.Tests.Windowed;

[Collection(WindowCollection.Name)]
public sealed class GallerySmokeTests
{
    private readonly ITestOutputHelper _output;

    /// <summary>
    /// Averages each channel over whole rows, fromRow included and toRow not, so single bright or
    /// dark pixels hardly count. An empty range divides by zero and gives NaN, which fails the
    /// later comparisons.
    /// </summary>
    private static Color MeanOfRows(Texture2D image, int fromRow, int toRow)
    {
        float r = 0f;
        float g = 0f;
        float b = 0f;
        int n = 0;
        for (int y = fromRow; y < toRow; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                Color c = image.GetPixel(x, y);
                r += c.R;
                g += c.G;
                b += c.B;
                n++;
            }
        }

        return new Color(r / n, g / n, b / n);
    }

    public GallerySmokeTests(ITestOutputHelper output)
    {
        _output = output;
    }

    [SkippableFact]
    public void Gallery_runs_sixty_frames_in_a_window_and_its_screenshot_shows_a_picture()
    {
        using VirtualDisplay? display = VirtualDisplay.Ensure(out string reason);
        // no display and none could be started: nothing to look at here, which is not a fault
        Skip.If(display == null, reason);

        string dir = Path.Combine(Path.GetTempPath(), "frostpeak-gallery-" + Guid.NewGuid().ToString("N"));
        string shot = Path.Combine(dir, "gallery.png");
        var sink = new MemoryLogSink();
        try
        {
            var engine = new Engine(new EngineServices { Log = new Log(sink) });
            Gallery.Register(engine);
            engine.LoadSceneNow(Gallery.SceneName);

            RunResult result = RaylibHost.Run(engine, new RaylibHostOptions
            {
                Width = 540,
                Height = 960,
                MaxFrames = 60,
                TargetFps = 0,
                VSync = false,
                FixedFrameSeconds = 1f / 60f,
                ScreenshotPath = shot,
            });

            Assert.True(result.Failure == null, $"window failed: {result.Failure}; log: {string.Join(" | ", sink.Lines)}");
            // Ending at exactly the frame limit shows that the window did not close early.
            Assert.Equal(60, result.Frames);
            Assert.True(result.ScreenshotWritten);
            Assert.Equal(0, engine.Log.ErrorCount);

            Texture2D? image = Texture2D.FromFile(shot);
            Assert.NotNull(image);
            // The row bands below are fixed numbers that fit this size; change them together with
            // the window's height.
            Assert.Equal((540, 960), (image!.Width, image.Height));

            // a picture, not a cleared screen: many distinct colours, the sky's blue at the top, and
            // the lit world below it different from the sky
            var colours = new HashSet<Color>();
            // Every seventh pixel both ways gives 138 rows of 78, or 10764 samples, of which more
            // than 200 must differ in colour. A cleared screen would give one.
            for (int y = 0; y < image.Height; y += 7)
            {
                for (int x = 0; x < image.Width; x += 7)
                {
                    colours.Add(image.GetPixel(x, y));
                }
            }

            // Row 0 is at the bottom, so rows 930 to 954 lie just under the top edge.
            Color top = MeanOfRows(image, 930, 955);
            Color bottom = MeanOfRows(image, 60, 120);
            _output.WriteLine($"{colours.Count} distinct colours; top {top}, bottom {bottom}; mean frame {result.MeanFrameMs:0.00} ms on {display.Display}");
            Assert.True(colours.Count > 200, $"only {colours.Count} distinct colours");
            Assert.True(top.B > top.R + 0.2f, $"the top of the view should be sky blue, got {top}");
            // For example, a sky of 0.4, 0.6, 0.9 over ground of 0.5, 0.5, 0.7 differs by 0.1 +
            // 0.1 + 0.2 = 0.4 and passes.
            Assert.True(MathF.Abs(top.R - bottom.R) + MathF.Abs(top.G - bottom.G) + MathF.Abs(top.B - bottom.B) > 0.3f, $"sky {top} and ground {bottom} look alike");
        }
        finally
        {
            // The test never creates the folder itself, so it may be missing if the run failed
            // before the screenshot.
            if (Directory.Exists(dir))
            {
                Directory.Delete(dir, recursive: true);
            }
        }
    }
}
