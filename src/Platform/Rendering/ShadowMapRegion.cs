using System.Numerics;

namespace Frostpeak.Platform.Rendering;

/// <summary>
/// Which part of a sun's shadow map has to be drawn again when, under an unchanged view of the sun,
/// some casters moved: the texels under where each changed caster stood and where it stands now.
/// The rest of the map holds what a full redraw would put there, since nothing there changed.
/// </summary>
public static class ShadowMapRegion
{
    // texels added round a caster's footprint: its triangles fill only texels whose centres they
    // cover, but the box is carried through the projection in floating point
    private const int Margin = 2;

    /// <summary>
    /// The texels of a <paramref name="mapSize"/>² map whose view-projection (row vectors, clip
    /// space −1…1) is <paramref name="lightViewProjection"/> that a box can reach; empty when it
    /// lies beside the map.
    /// </summary>
    public static TexelRect Covered(Bounds world, Matrix4x4 lightViewProjection, int mapSize)
    {
        Bounds clip = world.Transformed(lightViewProjection);
        float x0 = (clip.Min.X * 0.5f + 0.5f) * mapSize;
        float x1 = (clip.Max.X * 0.5f + 0.5f) * mapSize;
        float y0 = (clip.Min.Y * 0.5f + 0.5f) * mapSize;
        float y1 = (clip.Max.Y * 0.5f + 0.5f) * mapSize;
        if (!(x1 >= 0f && y1 >= 0f && x0 <= mapSize && y0 <= mapSize))
        {
            // beside the map, or not a number at all
            return !float.IsFinite(x0 + x1 + y0 + y1) ? new TexelRect(0, 0, mapSize, mapSize) : TexelRect.Empty;
        }

        int left = Math.Max(0, (int)MathF.Floor(x0) - Margin);
        int bottom = Math.Max(0, (int)MathF.Floor(y0) - Margin);
        int right = Math.Min(mapSize, (int)MathF.Ceiling(x1) + Margin);
        int top = Math.Min(mapSize, (int)MathF.Ceiling(y1) + Margin);
        return right > left && top > bottom ? new TexelRect(left, bottom, right - left, top - bottom) : TexelRect.Empty;
    }

    /// <summary>
    /// The texels to draw again going from the casters <paramref name="drawn"/> to <paramref name="now"/>:
    /// empty when nothing changed, none (a full redraw) when the two lists do not pair up caster by
    /// caster (one came, one went, or a mesh changed its geometry), else the union of the changed
    /// casters' footprints, old and new.
    /// </summary>
    public static TexelRect? ToRedraw(IReadOnlyList<ShadowCasterState> drawn, IReadOnlyList<ShadowCasterState> now, Matrix4x4 lightViewProjection, int mapSize)
    {
        if (drawn.Count != now.Count)
        {
            return null;
        }

        TexelRect region = TexelRect.Empty;
        for (int i = 0; i < now.Count; i++)
        {
            ShadowCasterState before = drawn[i];
            ShadowCasterState after = now[i];
            if (before.Equals(after))
            {
                continue;
            }

            if (!ReferenceEquals(before.Mesh, after.Mesh) || before.MeshVersion != after.MeshVersion)
            {
                return null;
            }

            region = region.Union(Covered(before.WorldBounds, lightViewProjection, mapSize))
                .Union(Covered(after.WorldBounds, lightViewProjection, mapSize));
        }

        return region;
    }
}
