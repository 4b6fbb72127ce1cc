using System.Text.Json.Serialization;

namespace Frostpeak.Content.Terrain;

/// <summary>The packet writer's JSON strings (names and template names, quoted and escaped), made when the game is compiled.</summary>
[JsonSerializable(typeof(string))]
internal sealed partial class PacketJsonContext : JsonSerializerContext;
