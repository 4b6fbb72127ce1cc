/*
 * Runs PacketChecker.Check over packets written as JSON text and reads the problem strings it
 * returns. A packet is nested text: Piece writes one piece, with Flag, Gem or Bird entries inside
 * it, and Packet or Solo wraps the pieces under a name. The shipped files must give no problems,
 * while each Broken fixture must give one that opens with its file name and the expected rule. The
 * tests between them cover what a single row cannot hold: a seam between two files, an eagle
 * problem that must be absent, and a reach limit taken from the climber.
 */
using System.Numerics;
using Frostpeak.Content.Terrain;
using Frostpeak.Game.Terrain;

namespace Frostpeak.Content.Tests.Terrain;

public sealed class PacketCheckerTests
{
    /// <summary>
    /// The outline order that the fixtures start from: the first half is the top, from its upper
    /// end down to the piece's origin, and the second half is the underside, from below the origin
    /// back up. The upper end (2, 1.3) is where a following piece must stand, hence the repeated
    /// position of (2, 1.3) in the fixtures.
    /// </summary>
    private static readonly Vector2[] Good = { new(2f, 1.3f), new(1f, 0.6f), new(0f, 0f), new(0f, -5f), new(1f, -4.4f), new(2f, -3.7f) };

    [Fact]
    public void EveryShippedPacketPasses()
    {
        IReadOnlyList<string> problems = PacketChecker.Check(PacketLibrary.ShippedFiles());

        // The problems are joined into the failure message, so one run lists all of them instead
        // of just a count.
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// Each row holds a label, the packet JSON and the rule that must be named. Later pieces stand
    /// where the one below ends: in the stone wall row the wall starts at (2, 1.3) and its upper
    /// end is (1.2, 4.5), so the finish piece stands at (3.2, 5.8). A new row should keep its joins
    /// exact unless the join is what it breaks, or the failure may come from another cause.
    /// </summary>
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
        { "a nearly flat shelf", Solo(Piece("Ice", new[] { Good[0], new Vector2(1f, 1.27f), Good[2], Good[3], Good[4], Good[5] })), "top-grade" },
        { "a stone shelf wider than the hammer reaches before the finish", Packet("Level5", Piece("Ice", Good), Shelf("Stone", 7f, 0.9f, at: new Vector2(2f, 1.3f)), Piece("Ice", Good, at: new Vector2(9f, 2.2f), marks: new[] { Flag("FinishFlag") })), "reach" },
        { "a stone wall taller than the hammer reaches", Packet("Level5", Piece("Ice", Good), Piece("Stone", new[] { new Vector2(1.2f, 4.5f), new Vector2(0f, 0f), new Vector2(0f, -12f), new Vector2(1.2f, -7.5f) }, at: new Vector2(2f, 1.3f)), Piece("Ice", Good, at: new Vector2(3.2f, 5.8f), marks: new[] { Flag("FinishFlag") })), "reach" },
        { "an eagle low over the slope", Packet("Level5", Piece("Ice", Good, objects: new[] { Bird(1f, 1.8f) }), Piece("Ice", Good, at: new Vector2(2f, 1.3f), marks: new[] { Flag("FinishFlag") })), "eagle" },
        { "an eagle over every vault off a ledge", Packet("Level5", Shelf("Ice", 3f, 0.9f, objects: new[] { Bird(6.5f, 4.5f) }), Shelf("Stone", 2.4f, 0.8f, at: new Vector2(3f, 0.9f)), Shelf("Ice", 4f, 2f, at: new Vector2(5.4f, 1.7f), marks: new[] { Flag("FinishFlag") })), "reach" },
        { "a cave floor with its exit out of reach", Packet("CaveInterior7", Piece("Ice", Shift(Good, -1f, -1f), cave: true), Shelf("Stone", 7f, 0.9f, at: new Vector2(1f, 0.3f), cave: true), Piece("Spikes", Good, at: new Vector2(8f, 1.2f), cave: true)), "reach" },
    };

    /// <summary>
    /// Terrain00 ends at (4, 2.6), two Good ramps up, and the checker has to try Terrain01's
    /// seven-wide stone shelf from there. Neither file shows the problem when read by itself.
    /// </summary>
    [Fact]
    public void AnEndlessSeamIsProvedWithEveryPacketThatCanFollow()
    {
        // each packet alone climbs, but the stone shelf opening Terrain01 is out of reach from the top of Terrain00
        var files = new[]
        {
            new PacketFile("Terrain00.json", Packet("Terrain00", Piece("Ice", Good), Piece("Ice", Good, at: new Vector2(2f, 1.3f)))),
            new PacketFile("Terrain01.json", Packet("Terrain01", Shelf("Stone", 7f, 0.9f), Piece("Ice", Good, at: new Vector2(7f, 0.9f)))),
        };

        // Both files go into one call, because the seam can be tried only when the checker holds
        // the packet that follows.
        IReadOnlyList<string> problems = PacketChecker.Check(files);

        // The problem is charged to the lower packet, at its top piece (index 1), and names the
        // follower in its text. Other problems may be in the list too, as one match is enough.
        Assert.Contains(problems, p => p.StartsWith("Terrain00.json: reach: pieces[1] (Ice)", StringComparison.Ordinal) && p.Contains("followed by Terrain01", StringComparison.Ordinal));
    }

    /// <summary>
    /// The shelf's top is 0.15 high at x = 0.6, so the bird hangs 2.3 above it. The expected result
    /// is a reach problem on the shelf itself, which means that a strike on the eagle is not
    /// counted as progress when no climb comes after it.
    /// </summary>
    [Fact]
    public void StrikingAnEagleDownHelpsOnlyWhenAClimbFollows()
    {
        // from the stone shelf the hammer can reach the eagle above it, but with the eagle gone
        // nothing bites: only stone lies ahead, up to a stone finish
        var file = new PacketFile("Level5.json", Packet("Level5",
            Piece("Ice", Good),
            Shelf("Stone", 1.2f, 0.3f, at: new Vector2(2f, 1.3f), objects: new[] { Bird(0.6f, 2.45f) }),
            Shelf("Stone", 6f, 1.2f, at: new Vector2(3.2f, 1.6f), marks: new[] { Flag("FinishFlag") })));

        IReadOnlyList<string> problems = PacketChecker.Check(new[] { file });

        Assert.Contains(problems, p => p.StartsWith("Level5.json: reach: pieces[1] (Stone)", StringComparison.Ordinal));
        // The bird's own placement must be accepted, so the reach problem above cannot be put down
        // to a badly placed eagle.
        Assert.DoesNotContain(problems, p => p.Contains(": eagle: ", StringComparison.Ordinal));
    }

    /// <summary>
    /// The band rises 0.3 for each unit of width, so both calls test the same slope and only the
    /// length differs. The results are filtered to the reach rule, which keeps problems of other
    /// rules from deciding either assertion.
    /// </summary>
    [Fact]
    public void TheReachRuleTakesTheClimbersOwnHammerLength()
    {
        // a stone band just under the longest reach can be crossed, one well over it cannot
        static IReadOnlyList<string> Check(float width) => PacketChecker.Check(new[]
        {
            new PacketFile("Level5.json", Packet("Level5", Piece("Ice", Good), Shelf("Stone", width, width * 0.3f, at: new Vector2(2f, 1.3f)), Piece("Ice", Good, at: new Vector2(2f + width, 1.3f + width * 0.3f), marks: new[] { Flag("FinishFlag") }))),
        }).Where(p => p.Contains(": reach: ", StringComparison.Ordinal)).ToList();

        // The length is read from a real Character, so the test follows a change to jointMaxLength
        // without being edited.
        var climber = new Frostpeak.Game.Climber.Character();
        Assert.Empty(Check(climber.jointMaxLength * 0.5f));
        // Along its slope the band is about 1.04 times its width, so the two calls try roughly
        // 0.52 and 1.67 of the joint length. Where exactly the limit lies between them is left
        // open.
        Assert.NotEmpty(Check(climber.jointMaxLength * 1.6f));
    }

    [Theory]
    [MemberData(nameof(Broken))]
    public void ABrokenFixtureFailsNamingTheFileAndTheRule(string what, string json, string rule)
    {
        // The file takes its name from the JSON, so the name rule stays quiet in the other rows.
        // The one row about that rule is picked out by its label, and must keep that exact text to
        // be filed as Level9 while its JSON says Level8.
        string name = what == "name differs from the file" ? "Level9" : System.Text.Json.JsonDocument.Parse(json).RootElement.GetProperty("name").GetString()!;
        var file = new PacketFile(name + ".json", json);

        IReadOnlyList<string> problems = PacketChecker.Check(new[] { file });

        // One matching problem is enough, since a broken outline may well upset several rules. On
        // failure the message shows what was reported instead.
        Assert.True(problems.Any(p => p.StartsWith($"{file.FileName}: {rule}: ", StringComparison.Ordinal)), $"{what}: {string.Join(" / ", problems)}");
    }

    /// <summary>A piece rising <paramref name="rise"/> over <paramref name="width"/> in two even segments.</summary>
    private static string Shelf(string type, float width, float rise, Vector2? at = null, bool cave = false, string[]? marks = null, string[]? objects = null) => Piece(type, new[]
    {
        new Vector2(width, rise), new Vector2(width / 2f, rise / 2f), Vector2.Zero, new Vector2(0f, -12f), new Vector2(width / 2f, rise / 2f - 12f), new Vector2(width, rise - 12f),
    }, at, cave, marks, objects);

    private static string Bird(float x, float y) => $$"""{ "template": "Eagle", "position": [{{x}}, {{y}}] }""";

    /// <summary>
    /// The position is relative to the piece, like the outline: Gem(0.5, -0.5) on Good lies 0.8
    /// below the top, which is 0.3 high there.
    /// </summary>
    private static string Gem(float x, float y) => $$"""{ "kind": "Gem", "position": [{{x}}, {{y}}] }""";

    /// <summary>
    /// The fixed spot suits the shapes used here: at x = 1 the top of Good is 0.6 high, so the flag
    /// stands 0.3 above it.
    /// </summary>
    private static string Flag(string kind) => $$"""{ "kind": "{{kind}}", "position": [1, 0.9] }""";

    /// <summary>
    /// Moves the outline but not the piece's position, so the lower end no longer lies at the
    /// origin. Shift(Good, -1, -1) puts the upper end at (1, 0.3), which is where the next cave
    /// piece is placed.
    /// </summary>
    private static Vector2[] Shift(Vector2[] outline, float x, float y) => outline.Select(p => p + new Vector2(x, y)).ToArray();

    /// <summary>A one-piece packet named "Fixture".</summary>
    private static string Solo(string piece) => Packet("Fixture", piece);

    /// <summary>
    /// The pieces are written in the order given, and the checker expects the lowest first.
    /// </summary>
    private static string Packet(string name, params string[] pieces) => $$"""{ "name": "{{name}}", "pieces": [{{string.Join(", ", pieces)}}] }""";

    private static string Piece(string type, IEnumerable<Vector2> outline, Vector2? at = null, bool cave = false, string[]? marks = null, string[]? objects = null)
    {
        Vector2 p0 = at ?? Vector2.Zero;
        string points = string.Join(", ", outline.Select(p => $"[{p.X}, {p.Y}]"));
        // The comma belongs to the optional fragment, so leaving the fragment out still gives
        // valid JSON. The same holds for the objects below.
        string list = marks == null || marks.Length == 0 ? string.Empty : $", \"placeholders\": [{string.Join(", ", marks)}]";
        string things = objects == null || objects.Length == 0 ? string.Empty : $", \"objects\": [{string.Join(", ", objects)}]";
        return $$"""{ "type": "{{type}}", "cave": {{(cave ? "true" : "false")}}, "position": [{{p0.X}}, {{p0.Y}}], "outline": [{{points}}]{{list}}{{things}} }""";
    }
}
