namespace Frostpeak.Bench;

/// <summary>A named scenario that prints its figures, one a line, with unit and conditions.</summary>
public interface IBenchmark
{
    string Name { get; }

    string Description { get; }

    void Run(IReadOnlyList<string> args);
}
