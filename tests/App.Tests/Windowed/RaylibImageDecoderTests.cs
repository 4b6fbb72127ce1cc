/*
 * Checks image decoding through the raylib backend, on a small JPEG held as base64 and on byte
 * arrays that cannot be decoded. Each test hands the decoder its bytes, a log over an in-memory
 * sink and a label, then judges the returned texture and, for broken input, the logged lines. The
 * class joins the window collection, so its tests do not run in parallel with others.
 */
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Logging;
using Frostpeak.Platform.Raylib;
using Frostpeak.Platform.Rendering;

namespace Frostpeak.App.Tests.Windowed;

[Collection(WindowCollection.Name)]
public sealed class RaylibImageDecoderTests
{
    // an 8×8 baseline JPEG: the upper half blue (30, 60, 220), the lower half red (200, 40, 30)
    private const string SplitJpeg = "/9j/4AAQSkZJRgABAQAAAQABAAD/2wBDAAIBAQEBAQIBAQECAgICAgQDAgICAgUEBAMEBgUGBgYFBgYGBwkIBgcJBwYGCAsICQoKCgoKBggLDAsKDAkKCgr/2wBDAQICAgICAgUDAwUKBwYHCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgr/wAARCAAIAAgDASIAAhEBAxEB/8QAHwAAAQUBAQEBAQEAAAAAAAAAAAECAwQFBgcICQoL/8QAtRAAAgEDAwIEAwUFBAQAAAF9AQIDAAQRBRIhMUEGE1FhByJxFDKBkaEII0KxwRVS0fAkM2JyggkKFhcYGRolJicoKSo0NTY3ODk6Q0RFRkdISUpTVFVWV1hZWmNkZWZnaGlqc3R1dnd4eXqDhIWGh4iJipKTlJWWl5iZmqKjpKWmp6ipqrKztLW2t7i5usLDxMXGx8jJytLT1NXW19jZ2uHi4+Tl5ufo6erx8vP09fb3+Pn6/8QAHwEAAwEBAQEBAQEBAQAAAAAAAAECAwQFBgcICQoL/8QAtREAAgECBAQDBAcFBAQAAQJ3AAECAxEEBSExBhJBUQdhcRMiMoEIFEKRobHBCSMzUvAVYnLRChYkNOEl8RcYGRomJygpKjU2Nzg5OkNERUZHSElKU1RVVldYWVpjZGVmZ2hpanN0dXZ3eHl6goOEhYaHiImKkpOUlZaXmJmaoqOkpaanqKmqsrO0tba3uLm6wsPExcbHyMnK0tPU1dbX2Nna4uPk5ebn6Onq8vP09fb3+Pn6/9oADAMBAAIRAxEAPwD43/4V9/1F/wDyX/8AsqKKK5P+JlvGz/oa/wDlDDf/ACk/tf8A4lz8Gv8AoV/+V8R/8uP/2Q==";

    [Fact]
    public void Jpeg_decodes_through_the_backend_with_the_bottom_row_first()
    {
        var sink = new MemoryLogSink();
        var decoder = new RaylibImageDecoder();

        Texture2D? texture = decoder.Decode(Convert.FromBase64String(SplitJpeg), new Log(sink), "split.jpg");

        Assert.NotNull(texture);
        Assert.Equal((8, 8), (texture!.Width, texture.Height));
        Assert.Equal(TextureFormat.Rgb24, texture.Format);
        // Row 0 is the bottom of the texture, so y = 0 must be the red half and y = 7 the blue
        // one; without a vertical flip the two would be swapped.
        Color bottom = texture.GetPixel(1, 0);
        Color top = texture.GetPixel(1, 7);
        // JPEG is lossy, so the colours are bounded, not matched: red 200/255 is about 0.78
        // against the 0.6 floor, and blue 30/255 about 0.12 against the 0.3 ceiling.
        Assert.True(bottom.R > 0.6f && bottom.B < 0.3f, $"bottom row should be red, got {bottom}");
        Assert.True(top.B > 0.6f && top.R < 0.3f, $"top row should be blue, got {top}");
    }

    [Theory]
    [InlineData(new byte[] { 0xFF, 0xD8, 0xFF, 0xE0, 1, 2, 3 })]   // a JPEG header and nothing after it
    [InlineData(new byte[] { (byte)'B', (byte)'M', 0, 0 })]          // a bitmap header cut short
    [InlineData(new byte[] { 1, 2, 3, 4, 5 })]                       // no known format at all
    public void Broken_image_gives_no_texture_and_one_log_line_of_ours(byte[] bytes)
    {
        var sink = new MemoryLogSink();
        var decoder = new RaylibImageDecoder();

        Texture2D? texture = decoder.Decode(bytes, new Log(sink), "broken");

        Assert.Null(texture);
        // Lines holding "raylib:" are left out of the count, so the backend may add its own;
        // exactly one other line must carry the label given to Decode.
        Assert.Single(sink.Lines, l => l.Contains("broken") && !l.Contains("raylib:"));
    }
}
