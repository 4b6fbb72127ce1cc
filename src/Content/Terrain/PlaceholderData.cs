using System.Numerics;
using Frostpeak.Game.Terrain;

namespace Frostpeak.Content.Terrain;

/// <summary>A gem, cave-entrance or flag marker on a piece, in the piece's coordinates; rotation in degrees about z.</summary>
public sealed record PlaceholderData(PlaceholderKind Kind, Vector2 Position, float RotationDegrees);
