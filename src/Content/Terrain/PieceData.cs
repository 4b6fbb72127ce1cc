using System.Numerics;
using Frostpeak.Game.Terrain;

namespace Frostpeak.Content.Terrain;

/// <summary>
/// One authored piece: kind, cave flag, position inside its packet, outline (top surface from its
/// upper end down, then the underside back up) the placeholders standing on it and the
/// hazards or props authored on it.
/// </summary>
public sealed record PieceData(TerrainType Type, bool Cave, Vector2 Position, IReadOnlyList<Vector2> Outline, IReadOnlyList<PlaceholderData> Placeholders, IReadOnlyList<ObjectData> Objects);
