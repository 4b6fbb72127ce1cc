/*
 * Checks how ScreenCapture turns a screen rectangle into a texture: headless, partly off screen,
 * and asked for before a frame exists. Each test starts its own headless host, and the later two
 * swap in GradientReader as the source of pixels, so that a colour tells which screen position it
 * was read from. Capture returns a texture at once; if the reader has nothing yet, OnFrameDrawn
 * fills that same texture afterwards. The reader has to be set before Capture is called.
 */
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Hosting;
using Frostpeak.Platform.Interface;
using Frostpeak.Platform.Rendering;

namespace Frostpeak.Platform.Tests.Rendering;

public sealed class ScreenCaptureTests
{
    [Fact]
    public void Headless_capture_is_a_black_rgb_texture_of_the_asked_size()
    {
        using var host = HeadlessHost.Start();

        Texture2D shot = ScreenCapture.Capture(host.Engine, new Rect(0, 0, 540, 1010));

        Assert.Equal((540, 1010), (shot.Width, shot.Height));
        Assert.Equal(TextureFormat.Rgb24, shot.Format);
        Assert.Equal(Color.Black, shot.GetPixel(10, 10));
        // With no Reader set by the test, a black picture alone could pass for a real one, so the
        // log must also mention the capture.
        Assert.Contains(host.LogSink.Lines, l => l.Contains("screen capture"));
    }

    [Fact]
    public void Capture_copies_the_part_on_screen_and_leaves_the_rest_black()
    {
        using var host = HeadlessHost.Start();
        Screen.Of(host.Engine).Set(4, 4);
        ScreenCapture.Of(host.Engine).Reader = new GradientReader();

        // 3×3 from (2, 2): only the 2×2 corner (2..3, 2..3) is on the screen
        Texture2D shot = ScreenCapture.Capture(host.Engine, new Rect(2, 2, 3, 3));

        // Texture pixel (0, 0) is screen pixel (2, 2), whose bytes 2 and 2 become 2/255 in red and
        // green.
        Assert.Equal(new Color(2 / 255f, 2 / 255f, 0f, 1f), shot.GetPixel(0, 0));
        Assert.Equal(new Color(3 / 255f, 3 / 255f, 0f, 1f), shot.GetPixel(1, 1));
        Assert.Equal(Color.Black, shot.GetPixel(2, 2));
        Assert.Equal(1f, shot.GetPixel(1, 0).A);
    }

    [Fact]
    public void Capture_asked_before_the_frame_is_drawn_is_filled_once_it_is()
    {
        using var host = HeadlessHost.Start();
        Screen.Of(host.Engine).Set(4, 4);
        var reader = new GradientReader { Ready = false };
        ScreenCapture capture = ScreenCapture.Of(host.Engine);
        capture.Reader = reader;

        Texture2D shot = ScreenCapture.Capture(host.Engine, new Rect(1, 1, 2, 2));
        // Taken after the capture but before the fill, so the later comparison proves that filling
        // the pixels raises Version.
        int versionBefore = shot.Version;
        Assert.Equal(Color.Black, shot.GetPixel(1, 1));

        reader.Ready = true;
        capture.OnFrameDrawn();

        Assert.Equal(new Color(2 / 255f, 2 / 255f, 0f, 1f), shot.GetPixel(1, 1));
        Assert.True(shot.Version > versionBefore);

        // filled once: a later frame does not change it
        reader.Offset = 100;
        // Had the texture still been waiting, the offset would turn its pixel (1, 1) from 2/255
        // into 102/255.
        capture.OnFrameDrawn();
        Assert.Equal(new Color(2 / 255f, 2 / 255f, 0f, 1f), shot.GetPixel(1, 1));
    }

    // a fake frame whose pixel (x, y) is (x, y, 0) with alpha 0 (alpha must come out opaque)
    private sealed class GradientReader : IScreenReader
    {
        public bool Ready { get; set; } = true;

        public int Offset { get; set; }

        public bool TryRead(int x, int y, int width, int height, Span<byte> rgba)
        {
            if (!Ready)
            {
                return false;
            }

            for (int row = 0; row < height; row++)
            {
                for (int col = 0; col < width; col++)
                {
                    // Rows are packed without padding, four bytes a pixel: in a block 2 wide,
                    // column 1 of row 1 starts at (1 * 2 + 1) * 4 = 12.
                    int i = (row * width + col) * 4;
                    rgba[i] = (byte)(x + col + Offset);
                    rgba[i + 1] = (byte)(y + row + Offset);
                    rgba[i + 2] = 0;
                    rgba[i + 3] = 0;
                }
            }

            return true;
        }
    }
}
