namespace Frostpeak.Game.Kelp;

/// <summary>A native slot: its name and the placement id on the server.</summary>
public sealed class NativePlacement
{
    public string? type;
    public int id;
}
