using Frostpeak.Platform.Core;

namespace Frostpeak.Game.Terrain;

/// <summary>
/// A marker an author leaves as a direct child of a piece: where a gem, a cave entrance or a flag
/// goes. It has no behaviour; <see cref="TerrainManager"/> replaces it as it appends the piece.
/// </summary>
public sealed class TerrainPlaceholder : Component
{
    public PlaceholderKind kind;

    /// <summary>The active placeholder of that kind among the piece's direct children, or none.</summary>
    public static TerrainPlaceholder? Find(TerrainPiece piece, PlaceholderKind kind)
    {
        foreach (Transform child in piece.Transform.Children)
        {
            TerrainPlaceholder? p = child.GameObject.GetComponent<TerrainPlaceholder>();
            if (p != null && p.kind == kind && child.GameObject.ActiveSelf && child.GameObject.Exists)
            {
                return p;
            }
        }

        return null;
    }
}
