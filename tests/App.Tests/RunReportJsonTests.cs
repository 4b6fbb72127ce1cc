using System.Text.Json;
using Frostpeak.App;

namespace Frostpeak.App.Tests;

/// <summary>
/// The report is written through a source-generated context (the native build has no reflection-based
/// JSON); readers of earlier reports rely on its text, so it must stay what the reflection-based
/// writer made of the same values.
/// </summary>
public sealed class RunReportJsonTests
{
    public static TheoryData<string, object?> Values => new()
    {
        { "int", 3600 },
        { "negative int", -7 },
        { "long", 9_000_000_000L },
        { "rounded double", Math.Round(79.61803, 3) },
        { "double with many digits", 0.1 + 0.2 },
        { "huge double", 1e300 },
        { "negative zero", -0.0 },
        { "float", 1.1f },
        { "true", true },
        { "false", false },
        { "null", null },
        { "plain string", "ClimberLab" },
        { "string to escape", "a\"b\\c<d>&e'f\u00e9\u2028\u0001\ud83c\udfd4\n" },
        { "empty string", string.Empty },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Each_kind_of_value_is_written_as_the_reflection_writer_wrote_it(string what, object? value)
    {
        var report = new Dictionary<string, object?> { ["frames"] = 1, [what] = value, ["logErrors"] = 0 };

        string expected = JsonSerializer.Serialize(report, new JsonSerializerOptions { WriteIndented = true });

        Assert.Equal(expected, RunReport.ToJson(report));
    }
}
