namespace Frostpeak.Content.Terrain;

/// <summary>One terrain packet as authored: its name and its pieces from the bottom of the climb up.</summary>
public sealed record PacketData(string Name, IReadOnlyList<PieceData> Pieces);
