using System.Text.Json;
using System.Text.Json.Serialization;

namespace Frostpeak.Game.Kelp;

/// <summary>
/// The campaign documents' readers and writers, made when the game is compiled (no reflection at
/// run time, so a trimmed, ahead-of-time compiled game reads them the same). Strict: exact field
/// names, no strings for numbers, no comments or trailing commas, at most 16 levels deep.
/// </summary>
[JsonSourceGenerationOptions(
    IncludeFields = true,
    PropertyNameCaseInsensitive = false,
    NumberHandling = JsonNumberHandling.Strict,
    ReadCommentHandling = JsonCommentHandling.Disallow,
    AllowTrailingCommas = false,
    MaxDepth = 16)]
[JsonSerializable(typeof(ConfigBody))]
[JsonSerializable(typeof(MyConfig))]
internal sealed partial class KelpJsonContext : JsonSerializerContext;
