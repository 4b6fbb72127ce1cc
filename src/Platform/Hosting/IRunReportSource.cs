namespace Frostpeak.Platform.Hosting;

/// <summary>A component that adds its fields (climber state, score…) to the run report written at exit.</summary>
public interface IRunReportSource
{
    void FillReport(IDictionary<string, object?> report);
}
