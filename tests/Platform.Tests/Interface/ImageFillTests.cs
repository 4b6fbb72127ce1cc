/*
 * Checks that ImageFill decides which part of an image is shown in the same way in its two forms:
 * Contains, which tests a point, and BuildFan, which produces the vertices to draw. Both work in a
 * unit square with y up. InFan bridges the two by asking whether a sample point lies in one of the
 * fan's triangles, using InTriangle and Cross. Separate tests cover the range of Image.FillAmount
 * and the rectangle drawn when the aspect is preserved.
 */
using System.Numerics;
using Frostpeak.Platform.Interface;
using Frostpeak.Platform.Rendering;

namespace Frostpeak.Platform.Tests.Interface;

public sealed class ImageFillTests
{
    /// <summary>Angles in degrees counter-clockwise from +x (right), as seen on screen with y up.</summary>
    [Theory]
    [InlineData(0.25f, FillOrigin.Bottom, true, -100f, true)]
    [InlineData(0.25f, FillOrigin.Bottom, true, -170f, true)]
    [InlineData(0.25f, FillOrigin.Bottom, true, -80f, false)]
    [InlineData(0.25f, FillOrigin.Bottom, true, 170f, false)]
    [InlineData(0.25f, FillOrigin.Bottom, false, -80f, true)]
    [InlineData(0.25f, FillOrigin.Bottom, false, -10f, true)]
    [InlineData(0.25f, FillOrigin.Bottom, false, -100f, false)]
    [InlineData(0.25f, FillOrigin.Bottom, false, 10f, false)]
    [InlineData(0.5f, FillOrigin.Top, true, 0f, true)]
    [InlineData(0.5f, FillOrigin.Top, true, -80f, true)]
    [InlineData(0.5f, FillOrigin.Top, true, 180f, false)]
    [InlineData(0.5f, FillOrigin.Top, false, 180f, true)]
    [InlineData(0.5f, FillOrigin.Top, false, 0f, false)]
    [InlineData(0.5f, FillOrigin.Left, true, 100f, true)]
    [InlineData(0.5f, FillOrigin.Left, true, -100f, false)]
    [InlineData(0.75f, FillOrigin.Right, true, -30f, true)]
    [InlineData(0.75f, FillOrigin.Right, true, 120f, true)]
    [InlineData(0.75f, FillOrigin.Right, true, 30f, false)]
    [InlineData(1f, FillOrigin.Bottom, true, 37f, true)]
    [InlineData(0f, FillOrigin.Bottom, true, -90f, false)]
    public void RadialFillShowsTheSweptAngles(float amount, FillOrigin origin, bool clockwise, float angle, bool filled)
    {
        // The sample lies 0.4 from the middle of the unit square, so no angle takes it outside:
        // -90° gives (0.5, 0.1). Bottom, clockwise, at 0.25 sweeps from -90° to -180°, which takes
        // in -100° and -170° but not -80° or 170°.
        float r = angle * MathF.PI / 180f;
        var uv = new Vector2(0.5f + 0.4f * MathF.Cos(r), 0.5f + 0.4f * MathF.Sin(r));

        Assert.Equal(filled, ImageFill.Contains(uv, FillMethod.Radial360, origin, amount, clockwise));
    }

    /// <summary>
    /// The amounts are multiples of an eighth so that swept angle and covered area agree. A
    /// sixteenth of a turn would cover about 0.052 of the square, not 0.0625, and miss the
    /// tolerance on the area.
    /// </summary>
    [Theory]
    [InlineData(0.25f, FillOrigin.Bottom, true)]
    [InlineData(0.25f, FillOrigin.Bottom, false)]
    [InlineData(0.5f, FillOrigin.Top, true)]
    [InlineData(0.625f, FillOrigin.Left, false)]
    [InlineData(0.875f, FillOrigin.Right, true)]
    [InlineData(1f, FillOrigin.Bottom, true)]
    [InlineData(0.125f, FillOrigin.Top, false)]
    [InlineData(0.375f, FillOrigin.Right, false)]
    public void TheDrawnFanCoversExactlyTheFilledPixels(float amount, FillOrigin origin, bool clockwise)
    {
        const int n = 64;
        var fan = new List<Vector2>();
        ImageFill.BuildFan(FillMethod.Radial360, origin, amount, clockwise, fan);

        int filled = 0;
        int mismatches = 0;
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                // Pixel centres avoid the square's border and middle lines, but some lie exactly
                // on the diagonals. A sweep of an odd number of eighths ends on a corner, so 32
                // samples can fall on that edge, where rounding may decide; n mismatches leaves
                // room for them.
                var uv = new Vector2((x + 0.5f) / n, (y + 0.5f) / n);
                bool byAngle = ImageFill.Contains(uv, FillMethod.Radial360, origin, amount, clockwise);
                bool byFan = InFan(fan, uv);
                filled += byFan ? 1 : 0;
                mismatches += byAngle != byFan ? 1 : 0;
            }
        }

        // the fan is what gets drawn: it must agree with the angle test (up to pixels on the edges);
        // from the middle of a side, every eighth of a turn sweeps an eighth of the square
        Assert.True(mismatches <= n, $"{mismatches} pixels differ");
        Assert.InRange(filled / (float)(n * n), amount - 0.01f, amount + 0.01f);
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 0.3f, 0.2f, 0.5f, true)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 0.3f, 0.4f, 0.5f, false)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 0.3f, 0.8f, 0.5f, true)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 0.3f, 0.6f, 0.5f, false)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, 0.5f, 0.5f, 0.4f, true)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, 0.5f, 0.5f, 0.4f, false)]
    public void LinearFillsShowTheirShare(FillMethod method, FillOrigin origin, float amount, float u, float v, bool filled)
    {
        // Right measures its share from the far side: 0.3 fills u from 0.7 to 1, so 0.8 is in and
        // 0.6 is out.
        Assert.Equal(filled, ImageFill.Contains(new Vector2(u, v), method, origin, amount, true));

        var fan = new List<Vector2>();
        ImageFill.BuildFan(method, origin, amount, true, fan);
        Assert.Equal(filled, InFan(fan, new Vector2(u, v)));
    }

    [Fact]
    public void NothingIsDrawnAtZero()
    {
        // The list starts with a vertex so that an empty result proves BuildFan clears it.
        var fan = new List<Vector2> { Vector2.One };
        ImageFill.BuildFan(FillMethod.Radial360, FillOrigin.Bottom, 0f, true, fan);

        Assert.Empty(fan);
    }

    [Fact]
    public void FillAmountIsKeptInRange()
    {
        // NaN has its own step because a plain clamp lets it through, comparisons with it being
        // false.
        var image = new Image { FillAmount = 3f };
        Assert.Equal(1f, image.FillAmount);
        image.FillAmount = float.NaN;
        Assert.Equal(1f, image.FillAmount);
        image.FillAmount = -1f;
        Assert.Equal(0f, image.FillAmount);
    }

    [Theory]
    [InlineData(200f, 100f, 50f, 0f, 100f, 100f)]
    [InlineData(100f, 200f, 0f, 50f, 100f, 100f)]
    public void PreserveAspectCentresTheLargestFit(float width, float height, float x, float y, float w, float h)
    {
        var texture = new Texture2D(32, 32);
        var image = new Image { Sprite = Sprite.Create(texture), PreserveAspect = true };

        Rect drawn = image.DrawRect(new Rect(0, 0, width, height));

        Assert.Equal(new Rect(x, y, w, h), drawn);
    }

    /// <summary>
    /// Triangles share vertex 0 and take neighbouring pairs after it; below three vertices the loop
    /// does not run, so nothing is inside.
    /// </summary>
    private static bool InFan(List<Vector2> fan, Vector2 p)
    {
        for (int i = 1; i + 1 < fan.Count; i++)
        {
            if (InTriangle(p, fan[0], fan[i], fan[i + 1]))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Mixed signs mean outside, so either winding works, as fans swept in both directions need. A
    /// zero counts for neither sign, which puts points on an edge inside.
    /// </summary>
    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float d1 = Cross(p, a, b);
        float d2 = Cross(p, b, c);
        float d3 = Cross(p, c, a);
        bool negative = d1 < 0 || d2 < 0 || d3 < 0;
        bool positive = d1 > 0 || d2 > 0 || d3 > 0;
        return !(negative && positive);
    }

    private static float Cross(Vector2 p, Vector2 a, Vector2 b) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
}
