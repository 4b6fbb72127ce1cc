/*
 * Checks ShapePainter by painting small pictures and comparing single pixels with values worked
 * out from the geometry. The tests read the canvas through GetPixel, or through ToTexture where
 * the copy, the bleed colour or painting in bands matters. Pixel (x, y) is judged at its middle (x
 * + 0.5, y + 0.5), which is what the chosen points and distances rest on. Erasing is state on the
 * painter and affects the fills that follow, so a test switches it back off before it paints
 * colour again. The last test takes a finished panel sprite from UiSprites and checks its borders,
 * shadow and use on an Image.
 */
using System.Numerics;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Interface;
using Frostpeak.Platform.Rendering;

namespace Frostpeak.Platform.Tests.Interface;

public sealed class ShapePainterTests
{
    /// <summary>
    /// Each row names a shape from the switch below. Pixel (32, 47) has its middle 15.5 from the
    /// centre in y, so it lies in the ring's band, while (32, 62) at 30.5 lies beyond it. Pixel (1,
    /// 1) is about 20.5 from the corner's centre (16, 16), more than the radius 16, so the rounded
    /// corner leaves it clear.
    /// </summary>
    public static TheoryData<string, int, int, float, float> CoverageCases => new()
    {
        // shape, pixel x, y, least alpha, most alpha
        { "circle", 32, 32, 1f, 1f },
        { "circle", 2, 2, 0f, 0f },
        { "circle", 32, 51, 0.3f, 0.7f },
        { "ring", 32, 32, 0f, 0f },
        { "ring", 32, 47, 1f, 1f },
        { "ring", 32, 62, 0f, 0f },
        { "rounded", 1, 1, 0f, 0.05f },
        { "rounded", 1, 32, 1f, 1f },
        { "rounded", 32, 32, 1f, 1f },
        { "erased", 32, 32, 0f, 0f },
        { "erased", 8, 32, 1f, 1f },
        { "polygon", 32, 20, 1f, 1f },
        { "polygon", 5, 60, 0f, 0f },
        { "line", 32, 32, 1f, 1f },
        { "line", 32, 40, 0f, 0f },
        { "arc", 52, 32, 1f, 1f },
        { "arc", 12, 32, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(CoverageCases))]
    public void ShapesCoverInsideLeaveOutsideAndBlendTheirEdges(string shape, int x, int y, float min, float max)
    {
        var p = new ShapePainter(64, 64);
        var c = new Vector2(32, 32);
        // A shape name without a case here paints nothing, so a new name in the table needs its
        // own case.
        switch (shape)
        {
            case "circle":
                // the edge runs through the middle of pixel row 51
                p.FillCircle(c, 19.5f, Color.White);
                break;
            case "ring":
                p.FillRing(c, 20f, 10f, Color.White);
                break;
            case "rounded":
                p.FillRoundedRect(new Rect(0, 0, 64, 64), 16f, Color.White);
                break;
            case "erased":
                p.FillCircle(c, 30f, Color.White);
                // The second circle now removes what lies under it: the middle goes clear, while
                // pixel (8, 32), 23.5 out, stays between the radii 10 and 30.
                p.Erasing = true;
                p.FillCircle(c, 10f, Color.White);
                break;
            case "polygon":
                p.FillPolygon(new[] { new Vector2(8, 8), new Vector2(56, 8), new Vector2(32, 56) }, Color.White);
                break;
            case "line":
                // Width 6 reaches 3 to each side of y = 32, so the middle of row 40, 8.5 away,
                // stays clear.
                p.StrokeLine(new Vector2(8, 32), new Vector2(56, 32), 6f, Color.White);
                break;
            case "arc":
                // the right half of a circle of radius 20
                p.StrokeArc(c, 20f, 6f, -90f, 90f, Color.White);
                break;
        }

        Assert.InRange(p.GetPixel(x, y).A, min, max);
    }

    [Fact]
    public void ColoursBlendOverWhatIsThere()
    {
        var p = new ShapePainter(8, 8);
        p.FillRoundedRect(new Rect(0, 0, 8, 8), 0f, Color.Red);
        // With a corner radius of 0 both rectangles fill the whole canvas. Half blue over opaque
        // red gives 0.5 × blue + 0.5 × red, and alpha 0.5 + 1 × 0.5 = 1.
        p.FillRoundedRect(new Rect(0, 0, 8, 8), 0f, Color.Blue.WithAlpha(0.5f));

        Color c = p.GetPixel(4, 4);

        Assert.Equal(1f, c.A, 3);
        // Three decimals are finer than an 8-bit step: 128 / 255 = 0.502 would fail, so GetPixel
        // has to keep more precision than that.
        Assert.Equal(0.5f, c.R, 3);
        Assert.Equal(0.5f, c.B, 3);
    }

    [Fact]
    public void TransparentPixelsTakeTheBleedColourSoEdgesFilterCleanly()
    {
        var p = new ShapePainter(16, 16);
        p.FillCircle(new Vector2(8, 8), 4f, Color.White);

        // Filtering mixes neighbouring texels, clear ones included, so their hidden colour can
        // show as a fringe along an edge. The bleed gives them white at alpha 0.
        Texture2D t = p.ToTexture(bleed: Color.White.WithAlpha(0f));

        Color corner = t.GetPixel(0, 0);
        Assert.Equal(0f, corner.A);
        Assert.Equal(1f, corner.R);
        Assert.Equal(1f, t.GetPixel(8, 8).A);
    }

    [Fact]
    public void ATextureShowsTheShapesAsTheyWereGivenWhateverTheCallerDoesAfter()
    {
        var p = new ShapePainter(32, 32);
        // The list stays in the test's hands so that it can be changed after FillPolygon; the
        // painter must not depend on it staying the same.
        var points = new List<Vector2> { new(2, 2), new(30, 2), new(16, 30) };
        p.FillPolygon(points, Color.White);
        p.FillCircle(new Vector2(16, 12), 8f, Color.Red);
        p.Erasing = true;
        p.FillCircle(new Vector2(16, 12), 3f, Color.White);
        p.Erasing = false;

        Texture2D before = p.ToTexture();

        // after the texture was taken: the list changes, more shapes come, erasing is left on
        points.Clear();
        points.Add(new Vector2(0, 0));
        p.Erasing = true;
        p.FillCircle(new Vector2(16, 24), 6f, Color.White);
        // The second texture has to hold the old shapes and the later erasing, although the list
        // now holds a single point.
        Texture2D after = p.ToTexture();

        // the triangle's tip, the red ring around the erased hole
        Assert.Equal(1f, before.GetPixel(16, 24).A);
        // Row 12 is inside the erased radius 3. Row 17 has its middle 5.5 below the circle's
        // centre, between 3 and 8, so it is still red.
        Assert.Equal(0f, before.GetPixel(16, 12).A);
        Assert.Equal(1f, before.GetPixel(16, 17).R, 2);
        Assert.Equal(0f, before.GetPixel(16, 17).G, 2);
        Assert.Equal(0f, after.GetPixel(16, 24).A);
        // The late hole has radius 6 around (16, 24). This pixel's middle is about 6.52 away, just
        // outside it, so it stays opaque.
        Assert.Equal(1f, after.GetPixel(16, 17).A);
        Assert.Equal(p.GetPixel(16, 24), Color.Clear);
        Assert.Equal(before.Width, after.Width);
    }

    [Theory]
    [InlineData(40, 300)]
    [InlineData(700, 90)]
    [InlineData(5000, 3)]
    public void APicturePaintedBandByBandMatchesTheWholeCanvas(int width, int height)
    {
        // shapes across the bands' edges, an erased hole, a tint of what is there, then more colour
        var p = new ShapePainter(width, height);
        var centre = new Vector2(width * 0.5f, height * 0.5f);
        // The shorter side sets the radius, so the shapes scale with each size: 5000 × 3 gives r =
        // 1.35, 700 × 90 gives 40.5.
        float r = MathF.Min(width, height) * 0.45f;
        p.FillRoundedRect(new Rect(1, 1, width - 2, height - 2), r * 0.3f, Color.FromHex("#3366CC"));
        p.FillCircle(centre, r, Color.FromHex("#FFAA22").WithAlpha(0.8f));
        p.Erasing = true;
        p.FillRing(centre, r * 0.6f, r * 0.3f, Color.White.WithAlpha(0.7f));
        p.Erasing = false;
        p.Tint(new Color(0.9f, 1f, 0.8f, 0.95f));
        p.StrokeLine(new Vector2(0, 0), new Vector2(width, height), 3f, Color.Red);
        p.FillPolygon(new[] { new Vector2(0, height), new Vector2(width, height * 0.2f), new Vector2(width * 0.3f, 0) }, Color.Green.WithAlpha(0.4f));

        Texture2D texture = p.ToTexture();

        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                Color whole = p.GetPixel(x, y);
                Color band = texture.GetPixel(x, y);
                // Half of one 8-bit step is the most that rounding a value to the nearest of 255
                // steps can move it.
                Assert.True(MathF.Abs(whole.A - band.A) <= 0.5f / 255f, $"alpha at {x},{y}: {whole.A} painted whole, {band.A} in bands");
                // Nearly clear pixels are compared by alpha alone, as their colour adds next to
                // nothing to a picture.
                if (whole.A > 0.05f)
                {
                    Assert.True(MathF.Abs(whole.R - band.R) + MathF.Abs(whole.G - band.G) + MathF.Abs(whole.B - band.B) <= 3.5f / 255f, $"colour at {x},{y}");
                }
            }
        }
    }

    [Fact]
    public void RoundedPanelIsSlicedAroundItsCornersAndShadow()
    {
        SlicedSprite panel = UiSprites.RoundedPanel(20f, Color.White, shadow: 10f);
        Texture2D t = panel.Sprite.Texture;

        Assert.Equal(t.Width, t.Height);
        // A border has to hold the corner radius 20 and the shadow 10, so 30 is the least that
        // keeps both out of the stretched middle.
        Assert.All(new[] { panel.Border.X, panel.Border.Y, panel.Border.Z, panel.Border.W }, b => Assert.True(b >= 30f));
        // Left and right borders together must leave some width over, or there would be no middle
        // to stretch.
        Assert.True(panel.Border.X + panel.Border.Z < t.Width);

        // the middle is the panel, the very corner is clear, just below the body there is shadow
        Assert.Equal(1f, t.GetPixel(t.Width / 2, t.Height / 2).A, 2);
        Assert.Equal(0f, t.GetPixel(0, t.Height - 1).A, 2);
        Assert.InRange(t.GetPixel(t.Width / 2, 4).A, 0.02f, 0.9f);

        var image = new Image();
        panel.ApplyTo(image);
        Assert.Equal(ImageType.Sliced, image.Type);
        Assert.Equal(panel.Border, image.SliceBorder);
    }
}
