/*
 * Checks textures whose pixels come from a paint callback that runs later than creation: it must
 * run once however many threads ask, and the result must take edits like any other texture.
 */
using Frostpeak.Platform.Rendering;

namespace Frostpeak.Platform.Tests.Rendering;

public sealed class PaintedTextureTests
{
    [Fact]
    public void PixelsArePaintedOnceEvenWhenAWorkerAndSeveralReadersAskAtOnce()
    {
        int paints = 0;
        using var release = new ManualResetEventSlim(false);
        Texture2D texture = Texture2D.Painted(4, 2, pixels =>
        {
            Interlocked.Increment(ref paints);
            // Holds the painter at the gate so that readers can arrive while the pixels are
            // unfinished. The time limit keeps a failing test from hanging.
            release.Wait(TimeSpan.FromSeconds(10));
            pixels.Fill(200);
        }, "slow");

        Assert.False(texture.IsMade);
        Assert.Equal(1, texture.Version);
        texture.MakeInBackground();
        Task<byte>[] readers = Enumerable.Range(0, 4).Select(_ => Task.Run(() => texture.Pixels[5])).ToArray();
        release.Set();

        Assert.All(readers, r => Assert.Equal(200, r.Result));
        Assert.True(texture.IsMade);
        Assert.Equal(1, paints);
        // 4 × 2 pixels at four bytes each.
        Assert.Equal(8 * 4, texture.Pixels.Length);
        Assert.Equal("slow", texture.Name);
    }

    [Fact]
    public void APaintedTextureCanBeChangedLikeAnyOther()
    {
        Texture2D texture = Texture2D.Painted(2, 2, pixels => pixels.Fill(255));

        texture.SetPixel(0, 0, Frostpeak.Platform.Core.Color.Clear);
        texture.Apply();

        Assert.Equal(0f, texture.GetPixel(0, 0).A);
        Assert.Equal(1f, texture.GetPixel(1, 1).A);
        // The version starts at 1 and only the applied edit raises it; the painting itself does
        // not count.
        Assert.Equal(2, texture.Version);
    }
}
