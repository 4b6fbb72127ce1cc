namespace Frostpeak.Content.Terrain;

/// <summary>A packet file that cannot be read: which file, which field, and what is wrong with it.</summary>
public sealed class PacketFormatException : Exception
{
    public PacketFormatException(string file, string field, string problem)
        : base($"{file}: {field}: {problem}")
    {
        File = file;
        Field = field;
        Problem = problem;
    }

    public string File { get; }

    public string Field { get; }

    public string Problem { get; }
}
