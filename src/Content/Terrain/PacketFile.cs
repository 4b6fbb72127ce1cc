namespace Frostpeak.Content.Terrain;

/// <summary>A packet file's name and text, from the shipped set or a folder.</summary>
public sealed record PacketFile(string FileName, string Text);
