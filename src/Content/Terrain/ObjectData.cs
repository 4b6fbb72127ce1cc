using System.Numerics;

namespace Frostpeak.Content.Terrain;

/// <summary>A hazard or prop an author stands on a piece (a volcano, an eagle…): a template by name, in the piece's coordinates.</summary>
public sealed record ObjectData(string Template, Vector2 Position, float RotationDegrees);
