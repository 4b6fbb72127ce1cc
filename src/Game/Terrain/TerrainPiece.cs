using Frostpeak.Platform.Core;

namespace Frostpeak.Game.Terrain;

/// <summary>
/// One piece of the mountain. Its colliders sit on this object or below it, so a contact finds the
/// piece by looking up the struck collider's parents.
/// </summary>
public sealed class TerrainPiece : Component
{
    /// <summary>What the piece is made of; ice holds the hammer, stone and volcano rock do not.</summary>
    public TerrainType type;

    /// <summary>The live gem placed on the piece, or none (also once it has been taken).</summary>
    public GameObject? gem;

    /// <summary>The piece belongs to a cave interior: landings on it score nothing, its spikes lead out.</summary>
    public bool cave;

    /// <summary>The piece a collider belongs to, or none for anything that is not terrain.</summary>
    public static TerrainPiece? Of(Platform.Physics.Collider? collider)
    {
        return collider == null ? null : collider.GetComponentInParent<TerrainPiece>();
    }
}
