/*
 * Checks packets as files and as finished courses. The first tests feed JSON text to
 * PacketFormat.Parse and PacketLibrary.Register, to see how a bad file is named and skipped, and
 * then compare written text with what was read or generated. The rest measure the courses
 * themselves, taken from PacketLibrary.Shipped or straight from a TerrainGenerator: which names
 * exist, whether shapes repeat, and how height, hazards and climbable reach change along each
 * series. Because the shipped files must equal the generator's output, a change to the generator
 * means writing those files again.
 */
using System.Numerics;
using Frostpeak.Content.Terrain;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Hosting;

namespace Frostpeak.Content.Tests.Terrain;

public sealed class PacketFilesTests
{
    /// <summary>
    /// A small packet that must register. It leaves out cave, position and objects, so it also
    /// shows that a piece may omit them.
    /// </summary>
    private const string Good = """
        { "name": "Terrain00", "pieces": [
          { "type": "Ice", "outline": [[2, 1.3], [0, 0], [0, -5], [2, -3.7]],
            "placeholders": [ { "kind": "Gem", "position": [1, 0.9] } ] } ] }
        """;

    /// <summary>
    /// Each row gives the JSON, how the reported field starts and part of the problem text. Indexes
    /// in a field path count from zero, so pieces[0].outline[1][1] is the y of the second point.
    /// The last row is cut off in mid-array, and there a line is reported because no field can be
    /// named.
    /// </summary>
    [Theory]
    [InlineData("""{ "pieces": [] }""", "name", "is missing")]
    [InlineData("""{ "name": 7, "pieces": [] }""", "name", "expected a string, found the number 7")]
    [InlineData("""{ "name": "A", "pieces": {} }""", "pieces", "expected an array")]
    [InlineData("""{ "name": "A", "pieces": [ { "outline": [] } ] }""", "pieces[0].type", "is missing")]
    [InlineData("""{ "name": "A", "pieces": [ { "type": "Lava", "outline": [] } ] }""", "pieces[0].type", "\"Lava\" is not one of")]
    [InlineData("""{ "name": "A", "pieces": [ { "type": "Ice", "outline": [[0, 0], [1, "a"]] } ] }""", "pieces[0].outline[1][1]", "expected a number")]
    [InlineData("""{ "name": "A", "pieces": [ { "type": "Ice", "outline": [[0, 0, 0]] } ] }""", "pieces[0].outline[0]", "expected [x, y]")]
    [InlineData("""{ "name": "A", "pieces": [ { "type": "Ice", "cave": "yes", "outline": [] } ] }""", "pieces[0].cave", "expected true or false")]
    [InlineData("""{ "name": "A", "pieces": [ { "type": "Ice", "outline": [], "placeholders": [ { "kind": "Gem" } ] } ] }""", "pieces[0].placeholders[0].position", "is missing")]
    [InlineData("""{ "name": "A", "pieces": [ { "type": "Ice", "outline": [], "objects": [ { "position": [0, 0] } ] } ] }""", "pieces[0].objects[0].template", "is missing")]
    [InlineData("""{ "name": "A", "pieces": [ """, "line", "not valid JSON")]
    public void ABadFileIsReportedWithItsFileAndField(string json, string field, string problem)
    {
        PacketFormatException e = Assert.Throws<PacketFormatException>(() => PacketFormat.Parse("Broken.json", json));

        Assert.Equal("Broken.json", e.File);
        // Only the start is compared, which lets the syntax error row match on the word line
        // without fixing where the parser stopped.
        Assert.StartsWith(field, e.Field, StringComparison.Ordinal);
        Assert.Contains(problem, e.Problem, StringComparison.Ordinal);
    }

    [Fact]
    public void ABadFileIsSkippedWithALogLineAndTheRestRegister()
    {
        using HeadlessHost host = HeadlessHost.Start();
        Engine engine = host.Engine;

        // The bad file must not throw out of Register, or one broken packet would stop the others
        // from loading.
        PacketLibrary.Register(engine, new[]
        {
            new PacketFile("Terrain00.json", Good),
            new PacketFile("Terrain01.json", """{ "name": "Terrain01", "pieces": [ { "type": 3, "outline": [] } ] }"""),
        });

        Assert.True(engine.Templates.Contains("Terrain00"));
        Assert.False(engine.Templates.Contains("Terrain01"));
        Assert.Contains(host.LogSink.Lines, l => l.Contains("Terrain01.json: pieces[0].type: expected a string", StringComparison.Ordinal));
        // The skip is logged but must not raise the error count.
        Assert.Equal(0, engine.Log.ErrorCount);
    }

    /// <summary>
    /// Writing has to reproduce the layout and number format of the stored text exactly, not just
    /// equal data, or rewriting a packet would change files whose content is the same.
    /// </summary>
    [Fact]
    public void WritingWhatWasReadGivesTheSameBytes()
    {
        PacketFile file = PacketLibrary.ShippedFiles().First(f => f.FileName == "Level25.json");

        PacketData packet = PacketFormat.Parse(file.FileName, file.Text);

        Assert.Equal(file.Text, PacketFormat.Write(packet));
    }

    [Fact]
    public void TheShippedPacketsAreTheGeneratorsOutputAndARerunWritesTheSameBytes()
    {
        // A fresh name for each run keeps parallel or aborted runs from reading each other's
        // files.
        string dir = Path.Combine(Path.GetTempPath(), "frostpeak-gen-" + Guid.NewGuid().ToString("N"));
        try
        {
            new TerrainGenerator().WriteAll(dir);
            Dictionary<string, string> shipped = PacketLibrary.ShippedFiles().ToDictionary(f => f.FileName, f => f.Text);
            IReadOnlyList<PacketFile> fresh = PacketLibrary.FolderFiles(dir);

            // The names are compared before the texts, which catches a shipped file that is no
            // longer generated and makes the lookup in the loop certain to succeed. Only the
            // shipped names are sorted here, so FolderFiles must return ordinal order itself, with
            // Level10.json before Level2.json.
            Assert.Equal(shipped.Keys.Order(StringComparer.Ordinal), fresh.Select(f => f.FileName));
            foreach (PacketFile f in fresh)
            {
                Assert.True(shipped[f.FileName] == f.Text, $"{f.FileName} differs from the generator's output: rerun --generate-terrain");
            }

            // Another seed must give another Level10. Without this check, a generator that ignored
            // its seed would still pass the comparison above.
            Assert.NotEqual(PacketFormat.Write(new TerrainGenerator(7).Level(10, newLevels: false)), PacketFormat.Write(new TerrainGenerator().Level(10, newLevels: false)));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// The endless packets are named by group and then by number, Terrain00 to Terrain37, which
    /// makes 32 names. The caves need only a minimum count, so more may be added freely.
    /// </summary>
    [Fact]
    public void EveryCourseOfTheGameIsShipped()
    {
        var names = PacketLibrary.Shipped.Select(p => p.Name).ToHashSet();

        Assert.Contains("StartArea", names);
        Assert.All(Enumerable.Range(1, 50), n => Assert.Contains($"Level{n}", names));
        Assert.All(Enumerable.Range(1, 81), n => Assert.Contains($"eLevel{n}", names));
        Assert.All(Enumerable.Range(0, 4), g => Assert.True(Enumerable.Range(0, 8).All(k => names.Contains($"Terrain{g}{k}")), $"group {g} has fewer than 8 packets"));
        Assert.True(names.Count(n => n.StartsWith("CaveInterior", StringComparison.Ordinal)) >= 3);
    }

    [Fact]
    public void NoTwoCoursesAreShapedAlike()
    {
        var shapes = new Dictionary<string, string>();
        foreach (PacketData p in PacketLibrary.Shipped)
        {
            // The key is each piece's type and the first half of its outline, which is the surface
            // that is climbed. Undersides, positions and objects are left out, so two courses that
            // differ only in their eagles or gems still count as alike.
            string shape = string.Join(";", p.Pieces.Select(x => x.Type + ":" + string.Join(",", x.Outline.Take(x.Outline.Count / 2))));
            Assert.False(shapes.TryGetValue(shape, out string? twin), $"{p.Name} is shaped like {twin}");
            shapes[shape] = p.Name;
        }
    }

    [Fact]
    public void LevelsGrowLongerAndHarderAsTheyRise()
    {
        static (float Height, float Hazards) Measure(PacketData p)
        {
            // Pieces run from the bottom up and an outline starts at its upper end, so the last
            // piece's first point is the top of the course.
            float height = p.Pieces[^1].Position.Y + p.Pieces[^1].Outline[0].Y;
            // Stone counts as a hazard here, as does any type but ice. The cast keeps the division
            // from being done in integers, which would give 0 for any course with some ice.
            float hazards = p.Pieces.Count(x => x.Type != Game.Terrain.TerrainType.Ice) / (float)p.Pieces.Count;
            return (height, hazards);
        }

        var gen = new TerrainGenerator();
        foreach (bool newLevels in new[] { false, true })
        {
            // The middle level is half of this rounded down: 25 of 50, and 40 of 81.
            int last = newLevels ? 81 : 50;
            (float h1, float z1) = Measure(gen.Level(1, newLevels));
            (float hMid, _) = Measure(gen.Level(last / 2, newLevels));
            (float hEnd, float zEnd) = Measure(gen.Level(last, newLevels));
            Assert.True(h1 < hMid && hMid < hEnd, $"heights {h1}, {hMid}, {hEnd}");
            // The limits are shares of the pieces: one piece in eight that is not ice (0.125)
            // still passes for the first level, one in six (0.167) does not.
            Assert.True(z1 < 0.15f && zEnd > 0.3f, $"hazard shares {z1}, {zEnd}");
        }

        Assert.True(gen.Level(1, false).Pieces.All(p => p.Type is Game.Terrain.TerrainType.Ice or Game.Terrain.TerrainType.Stone), "Level1 teaches the strike on ice and stone only");
    }

    [Fact]
    public void EaglesAndBreakingIceWaitFromTheMiddleOfEachCurveAndInTheHarderEndlessGroups()
    {
        var byName = PacketLibrary.Shipped.ToDictionary(p => p.Name);
        static int Count(PacketData p, string template) => p.Pieces.Sum(x => x.Objects.Count(o => o.Template == template));
        string[] hazards = { "Eagle", "BreakingIce" };
        foreach ((string prefix, int last) in new[] { ("Level", 50), ("eLevel", 81) })
        {
            // The first fifth, rounded down: levels 1 to 10 of 50 and 1 to 16 of 81.
            var early = Enumerable.Range(1, last / 5).Select(n => byName[prefix + n]).ToList();
            // From two thirds on, last level included: 33 to 50 is 18 levels, and 54 to 81 is 28.
            // The + 1 is what brings the last level in. Nothing is asked of the levels between the
            // two ranges.
            var late = Enumerable.Range(last * 2 / 3, last - last * 2 / 3 + 1).Select(n => byName[prefix + n]).ToList();
            foreach (string h in hazards)
            {
                Assert.True(early.Sum(p => Count(p, h)) == 0, $"{h} on the first {prefix} levels");
                // More than half must have the hazard, so at least 10 of 18 or 15 of 28, counted
                // separately for eagles and for breaking ice.
                Assert.True(late.Count(p => Count(p, h) > 0) > late.Count / 2, $"{h} on too few of the last {prefix} levels");
            }
        }

        for (int g = 0; g < 4; g++)
        {
            var group = byName.Values.Where(p => p.Name.StartsWith($"Terrain{g}", StringComparison.Ordinal)).ToList();
            foreach (string h in hazards)
            {
                int n = group.Sum(p => Count(p, h));
                // Group 0 must be free of both hazards. In each of the other groups one of each
                // kind, anywhere in the group, is enough.
                Assert.True(g == 0 ? n == 0 : n > 0, $"group {g} has {n} {h}");
            }
        }
    }

    [Fact]
    public void ABreakingIceLedgeLiesAlongItsPiecesTop()
    {
        foreach (PacketData p in PacketLibrary.Shipped)
        {
            foreach (PieceData piece in p.Pieces)
            {
                foreach (ObjectData ledge in piece.Objects.Where(o => o.Template == "BreakingIce"))
                {
                    // The lower end of the top and the next point up, indexes 2 and 1 of a
                    // six-point outline. A ledge is therefore accepted only on the lowest segment
                    // of its piece.
                    Vector2 a = piece.Outline[piece.Outline.Count / 2 - 1];
                    Vector2 b = piece.Outline[piece.Outline.Count / 2 - 2];
                    float angle = MathF.Atan2(b.Y - a.Y, b.X - a.X) * 180f / MathF.PI;
                    float along = Vector2.Dot(ledge.Position - a, Vector2.Normalize(b - a));
                    // The cross product divided by the segment's length is the distance from the
                    // line. With a = (0, 0) and b = (3, 4), a ledge at (1.5, 2) gives (1.5 * 4 - 2
                    // * 3) / 5 = 0, and lies 2.5 along.
                    float off = MathF.Abs((ledge.Position - a).X * (b - a).Y - (ledge.Position - a).Y * (b - a).X) / Vector2.Distance(a, b);
                    Assert.True(MathF.Abs(angle - ledge.RotationDegrees) < 0.05f && off < 0.02f, $"{p.Name}: the ledge at {ledge.Position} turned {ledge.RotationDegrees} does not lie on the top from {a} to {b}");
                    // The ledge's position must be more than 1.2 from both ends, so a segment that
                    // carries one has to be longer than 2.4.
                    Assert.True(along > 1.2f && Vector2.Distance(a, b) - along > 1.2f, $"{p.Name}: the ledge at {ledge.Position} overhangs its segment from {a} to {b}");
                }
            }
        }
    }

    [Fact]
    public void LaterLevelsLeaveFewerReachesThatClimb()
    {
        // the share of charge lengths that climb, over a sample of resting places: harder levels
        // narrow the ice a stroke can bite (stone bands, small bites, spikes beside the landings)
        static double MedianClimbingSteps(string name)
        {
            var byName = PacketLibrary.Shipped.ToDictionary(p => p.Name);
            var surface = new CourseSurface();
            surface.AddPacket(byName["StartArea"]);
            // Taken after the start area and before the level, so that the start area gives ground
            // to climb from but its own places are not measured.
            int first = surface.PieceCount;
            surface.AddPacket(byName[name], surface.End);
            var reach = new StrokeReach(surface);
            // Every seventh resting place is enough for a comparison and saves work. Sorting is
            // needed because the next line picks values by rank.
            var steps = reach.Places(first, surface.PieceCount).Where((_, i) => i % 7 == 0).Select(reach.ClimbingSteps).Order().ToList();
            // The result is the median plus the lower quartile, so the poorer places weigh in as
            // well. With eight sorted values these are indexes 4 and 2.
            return steps[steps.Count / 2] + steps[steps.Count / 4];
        }

        foreach (string prefix in new[] { "Level", "eLevel" })
        {
            double early = MedianClimbingSteps(prefix + "2");
            double late = MedianClimbingSteps(prefix + (prefix == "Level" ? "48" : "78"));
            // Late levels must come out more than 15 percent lower: 100 early needs less than 85
            // late.
            Assert.True(late < early * 0.85, $"{prefix}: {early} climbing steps early, {late} late");
        }
    }
}
