using System.Text.Json.Serialization;

namespace Frostpeak.App;

/// <summary>
/// The run report's writer, made when the game is compiled (no reflection at run time). The report
/// is one object of named values; each kind of value a report source may put in it is listed here.
/// </summary>
[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(Dictionary<string, object?>))]
[JsonSerializable(typeof(bool))]
[JsonSerializable(typeof(int))]
[JsonSerializable(typeof(long))]
[JsonSerializable(typeof(float))]
[JsonSerializable(typeof(double))]
[JsonSerializable(typeof(string))]
internal sealed partial class ReportJsonContext : JsonSerializerContext;
