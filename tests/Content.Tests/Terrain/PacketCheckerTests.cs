using System.Numerics;
using Frostpeak.Content.Terrain;
using Frostpeak.Game.Terrain;

namespace Frostpeak.Content.Tests.Terrain;

public sealed class PacketCheckerTests
{
    private static readonly Vector2[] Good = { new(2f, 1.3f), new(1f, 0.6f), new(0f, 0f), new(0f, -5f), new(1f, -4.4f), new(2f, -3.7f) };

    [Fact]
    public void EveryShippedPacketPasses()
    {
        IReadOnlyList<string> problems = PacketChecker.Check(PacketLibrary.ShippedFiles());

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    public static TheoryData<string, string, string> Broken => new()
    {
        { "odd point count", Solo(Piece("Ice", Good.Take(5))), "outline" },
        { "too few points", Solo(Piece("Ice", Good.Take(2))), "outline" },
        { "clockwise", Solo(Piece("Ice", Good.Reverse())), "winding" },
        { "crossing itself", Solo(Piece("Ice", new[] { Good[0], Good[1], Good[2], Good[3], Good[5], Good[4] })), "winding" },
        { "rising top", Solo(Piece("Ice", new[] { Good[0], new Vector2(1f, 1.5f), Good[2], Good[3], Good[4], Good[5] })), "top-falling" },
        { "two finish flags", Packet("Level5", Piece("Ice", Good, marks: new[] { Flag("FinishFlag"), Flag("FinishFlag") })), "finish-flag" },
        { "no finish flag", Packet("Level5", Piece("Ice", Good)), "finish-flag" },
        { "finish flag below the top", Packet("Level5", Piece("Ice", Good, marks: new[] { Flag("FinishFlag") }), Piece("Ice", Good, at: new Vector2(2f, 1.3f))), "finish-flag" },
        { "finish flag outside a level", Packet("Terrain05", Piece("Ice", Good, marks: new[] { Flag("FinishFlag") })), "finish-flag" },
        { "whole-number joint", Packet("Level5", Piece("Ice", Good.Select(p => p == Good[0] ? new Vector2(2f, 1.5f) : p), marks: new[] { Flag("FinishFlag") })), "joint" },
        { "endless packet not rising a whole number", Packet("Terrain05", Piece("Ice", Good)), "joint" },
        { "spikes as a cave's first floor", Packet("CaveInterior7", Piece("Spikes", Shift(Good, -1f, -1f), cave: true)), "cave" },
        { "cave exit not spikes", Packet("CaveInterior7", Piece("Ice", Shift(Good, -1f, -1f), cave: true)), "cave" },
        { "cave origin off the entry", Packet("CaveInterior7", Piece("Ice", Shift(Good, 4f, -1f), cave: true), Piece("Spikes", Good, at: new Vector2(6f, 0.3f), cave: true)), "cave" },
        { "two gems on a piece", Solo(Piece("Ice", Good, marks: new[] { Gem(1.5f, 1f), Gem(0.5f, 0.4f) })), "placeholder" },
        { "gem inside the slab", Solo(Piece("Ice", Good, marks: new[] { Gem(0.5f, -0.5f) })), "gem" },
        { "pieces top-down", Packet("Terrain05", Piece("Ice", Good, at: new Vector2(2f, 1.3f)), Piece("Ice", Good)), "bottom-up" },
        { "no letter piece on level 3", Packet("Level3", Piece("Ice", Good, marks: new[] { Flag("FinishFlag") })), "letter" },
        { "name differs from the file", Packet("Level9", Piece("Ice", Good, marks: new[] { Flag("FinishFlag") })).Replace("\"Level9\"", "\"Level8\""), "name" },
        { "a type that is no type", Solo(Piece("Lava", Good)), "format" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void ABrokenFixtureFailsNamingTheFileAndTheRule(string what, string json, string rule)
    {
        string name = what == "name differs from the file" ? "Level9" : System.Text.Json.JsonDocument.Parse(json).RootElement.GetProperty("name").GetString()!;
        var file = new PacketFile(name + ".json", json);

        IReadOnlyList<string> problems = PacketChecker.Check(new[] { file });

        Assert.True(problems.Any(p => p.StartsWith($"{file.FileName}: {rule}: ", StringComparison.Ordinal)), $"{what}: {string.Join(" / ", problems)}");
    }

    private static string Gem(float x, float y) => $$"""{ "kind": "Gem", "position": [{{x}}, {{y}}] }""";

    private static string Flag(string kind) => $$"""{ "kind": "{{kind}}", "position": [1, 0.9] }""";

    private static Vector2[] Shift(Vector2[] outline, float x, float y) => outline.Select(p => p + new Vector2(x, y)).ToArray();

    /// <summary>A one-piece packet named "Fixture".</summary>
    private static string Solo(string piece) => Packet("Fixture", piece);

    private static string Packet(string name, params string[] pieces) => $$"""{ "name": "{{name}}", "pieces": [{{string.Join(", ", pieces)}}] }""";

    private static string Piece(string type, IEnumerable<Vector2> outline, Vector2? at = null, bool cave = false, string[]? marks = null)
    {
        Vector2 p0 = at ?? Vector2.Zero;
        string points = string.Join(", ", outline.Select(p => $"[{p.X}, {p.Y}]"));
        string list = marks == null || marks.Length == 0 ? string.Empty : $", \"placeholders\": [{string.Join(", ", marks)}]";
        return $$"""{ "type": "{{type}}", "cave": {{(cave ? "true" : "false")}}, "position": [{{p0.X}}, {{p0.Y}}], "outline": [{{points}}]{{list}} }""";
    }
}
