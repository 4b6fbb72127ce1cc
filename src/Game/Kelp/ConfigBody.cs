namespace Frostpeak.Game.Kelp;

/// <summary>The campaign server's answer to the placements request.</summary>
public sealed class ConfigBody
{
    public bool success;
    public MyConfig? results;
}
