/*
 * Checks which part of a shadow map ShadowMapRegion asks to have redrawn when the casters change
 * between the drawn state and the present one. ToRedraw has three kinds of answer: null for the
 * whole map, an empty rectangle for nothing, and otherwise the rectangle to redraw. Covered gives
 * the texels one box falls on, clamped to the map. The tests share one fixed sun, so At can place
 * casters in world units and Texels can work out the expected rectangles independently of the code
 * under test.
 */
using System.Numerics;
using Frostpeak.Platform.Rendering;

namespace Frostpeak.Platform.Tests.Rendering;

public sealed class ShadowMapRegionTests
{
    private const int MapSize = 1024;

    // a sun looking straight down -z onto a 20 x 20 square: world x, y in -10..10 fill the map
    private static readonly Matrix4x4 Sun = Matrix4x4.CreateOrthographic(20f, 20f, 0.1f, 100f);

    /// <summary>
    /// Builds a caster as a cube with edge length size around position. Bounds takes half extents,
    /// hence the 0.5: a caster of size 1 at x = -4 spans -4.5 to -3.5. Unless a version is given,
    /// the mesh's present one is recorded.
    /// </summary>
    private static ShadowCasterState At(Mesh mesh, Vector3 position, float size = 1f, int? version = null)
    {
        Matrix4x4 m = Matrix4x4.CreateTranslation(position);
        var local = new Bounds(Vector3.Zero, new Vector3(size * 0.5f));
        return new ShadowCasterState(mesh, version ?? mesh.Version, m, false, local.Transformed(m));
    }

    private static TexelRect Texels(float x0, float y0, float x1, float y1)
    {
        // world to texel under the sun above: 10 units either side of the middle across the map
        static int T(float world) => (int)((world / 10f * 0.5f + 0.5f) * MapSize);
        return new TexelRect(T(x0), T(y0), T(x1) - T(x0), T(y1) - T(y0));
    }

    private static bool Holds(TexelRect outer, TexelRect inner) =>
        inner.X >= outer.X && inner.Y >= outer.Y && inner.X + inner.Width <= outer.X + outer.Width && inner.Y + inner.Height <= outer.Y + outer.Height;

    [Fact]
    public void AMovedCasterRedrawsWhereItWasAndWhereItIsAndLittleElse()
    {
        var rock = new Mesh("rock");
        var tree = new Mesh("tree");
        // The same state goes into both lists, so the tree counts as unchanged and only the rock,
        // at the same index in each, has moved.
        ShadowCasterState still = At(tree, new Vector3(5f, 5f, 0f));
        var drawn = new[] { At(rock, new Vector3(-4f, -4f, 0f)), still };
        var now = new[] { At(rock, new Vector3(-2f, -4f, 0f)), still };

        // A null answer, meaning the whole map, would throw at Value and so fail the test.
        TexelRect region = ShadowMapRegion.ToRedraw(drawn, now, Sun, MapSize)!.Value;

        Assert.True(Holds(region, Texels(-4.5f, -4.5f, -3.5f, -3.5f)), $"{region} misses where the rock stood");
        Assert.True(Holds(region, Texels(-2.5f, -4.5f, -1.5f, -3.5f)), $"{region} misses where the rock stands");
        Assert.False(Holds(region, Texels(4.5f, 4.5f, 5.5f, 5.5f)), $"{region} redraws the tree that stood still");
        // The rock's old and new places together span x -4.5 to -1.5 and y -4.5 to -3.5, about 154
        // by 51 texels or 7,900. The bound is 52,428, which leaves room for a margin around them.
        Assert.True(region.Area < MapSize * MapSize / 20, $"{region} is most of the map");
    }

    public static TheoryData<string, int> Changes => new()
    {
        // what changed, and what the map must do: 0 nothing, 1 part of it, 2 all of it
        { "nothing", 0 },
        { "a caster turned double-sided", 1 },
        { "a caster came into the sun's view", 2 },
        { "another mesh stands in a caster's place", 2 },
        { "a caster's geometry changed", 2 },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void OnlyCastersThatPairUpAreRedrawnInPart(string change, int expected)
    {
        var rock = new Mesh("rock");
        ShadowCasterState a = At(rock, new Vector3(1f, 1f, 0f));
        var drawn = new List<ShadowCasterState> { a };
        var now = new List<ShadowCasterState> { a };
        // "nothing" matches no case and leaves both lists equal. Every other case changes only the
        // present list, so the drawn one remains the reference.
        switch (change)
        {
            case "a caster turned double-sided":
                // Mesh, version and place still match, so the two states pair up and only the
                // texels under this caster need drawing again.
                now[0] = a with { DoubleSided = true };
                break;
            case "a caster came into the sun's view":
                now.Add(At(new Mesh("new"), Vector3.Zero));
                break;
            case "another mesh stands in a caster's place":
                now[0] = a with { Mesh = new Mesh("other") };
                break;
            case "a caster's geometry changed":
                // Only the recorded version differs; the mesh object and the bounds are the same.
                // That alone must rule out a partial redraw.
                now[0] = a with { MeshVersion = a.MeshVersion + 1 };
                break;
        }

        TexelRect? region = ShadowMapRegion.ToRedraw(drawn, now, Sun, MapSize);

        // Null has to be tested first, since Value would throw on it. An empty rectangle is a
        // valid answer and means no work, not all of it.
        int got = region == null ? 2 : region.Value.IsEmpty ? 0 : 1;
        Assert.True(expected == got, $"{change}: expected {expected}, got {got} ({region})");
    }

    [Theory]
    [InlineData(30f, 0f, true)]
    [InlineData(9.9f, 9.9f, false)]
    [InlineData(-10.4f, 0f, false)]
    public void ABoxBesideTheMapCoversNoTexelsAndOneAtItsEdgeIsClampedToIt(float x, float y, bool beside)
    {
        var box = new Bounds(new Vector3(x, y, 0f), new Vector3(0.5f));

        TexelRect covered = ShadowMapRegion.Covered(box, Sun, MapSize);

        Assert.Equal(beside, covered.IsEmpty);
        if (!beside)
        {
            Assert.True(covered.X >= 0 && covered.Y >= 0 && covered.X + covered.Width <= MapSize && covered.Y + covered.Height <= MapSize, $"{covered} leaves the map");
        }
    }
}
