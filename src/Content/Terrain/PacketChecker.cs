using System.Globalization;
using System.Numerics;
using Frostpeak.Game.Terrain;

namespace Frostpeak.Content.Terrain;

/// <summary>
/// Proves what the stream relies on in a set of packet files. Each problem is one line:
/// "file: rule: detail". Rules: outline (even, at least 4 points), top-falling (the top runs from
/// its upper end strictly down), winding (simple and counter-clockwise), bottom-up (pieces listed from
/// the bottom of the climb), placeholder (at most one per kind per piece), finish-flag (exactly one per
/// level packet, on its top piece, none elsewhere), joint (no joint height on a whole number, so the
/// score marks' strict comparison always finds a piece), letter (a level that is a multiple of 3, and
/// the endless course, has an ice or stone piece above the highest letter height), cave (origin on the
/// entry floor, first floor not spikes, exit a spike bed), gem (its snap finds two consecutive top
/// points), name (the packet is named as its file), top-grade (every top segment climbs at least 1
/// in 20: no flat or level shelf), reach (from every place a climber can rest a stroke climbs; see
/// <see cref="StrokeReach"/>: a level after the starting area up to its finish piece, a cave up to
/// its exit, an endless packet followed by every packet that can come after it in a course), eagle
/// (an eagle hovers at least 2 from its packet's slope).
/// </summary>
public static class PacketChecker
{
    /// <summary>Highest letter height in level mode (drawn in [30, 50)) and in endless runs (in [100, 200)).</summary>
    public const float LevelLetterTop = 50f;
    public const float EndlessLetterTop = 200f;

    /// <summary>How close to a whole number a joint may come.</summary>
    public const float JointMargin = 0.05f;

    /// <summary>Least rise per unit of run of any top segment.</summary>
    public const float MinimumGrade = 0.05f;

    /// <summary>Least distance from an eagle to the slope.</summary>
    public const float EagleClearance = 2f;

    /// <summary>Places on pieces ending this close (in x) to a packet's upper end depend on what follows it.</summary>
    public const float SeamReach = 8f;

    public static IReadOnlyList<string> Check(IEnumerable<PacketFile> files)
    {
        var problems = new List<string>();
        var packets = new List<(string File, PacketData Packet)>();
        foreach (PacketFile f in files)
        {
            try
            {
                packets.Add((f.FileName, PacketFormat.Parse(f.FileName, f.Text)));
            }
            catch (PacketFormatException e)
            {
                problems.Add($"{e.File}: format: {e.Field}: {e.Problem}");
            }
        }

        PacketData? start = packets.Select(p => p.Packet).FirstOrDefault(p => p.Name == TerrainGenerator.StartAreaName);
        float startTop = start != null && start.Pieces.Count > 0 ? UpperEnd(start.Pieces[^1]).Y : TerrainGenerator.StartTop;
        foreach ((string file, PacketData packet) in packets)
        {
            CheckPacket(file, packet, startTop, problems);
        }

        CheckEndlessLetter(packets.Select(p => p.Packet).ToList(), startTop, problems);
        CheckReach(packets, start, problems);
        return problems;
    }

    private static void CheckPacket(string file, PacketData packet, float startTop, List<string> problems)
    {
        void Fail(string rule, string detail) => problems.Add($"{file}: {rule}: {detail}");

        if (Path.GetFileNameWithoutExtension(file) != packet.Name)
        {
            Fail("name", $"the packet is named \"{packet.Name}\"");
        }

        if (packet.Pieces.Count == 0)
        {
            Fail("outline", "the packet has no pieces");
            return;
        }

        bool shapesOk = true;
        for (int i = 0; i < packet.Pieces.Count; i++)
        {
            shapesOk &= CheckShape(packet.Pieces[i], $"pieces[{i}]", Fail);
        }

        if (!shapesOk)
        {
            return;
        }

        for (int i = 1; i < packet.Pieces.Count; i++)
        {
            if (!(LowerEnd(packet.Pieces[i]).Y > LowerEnd(packet.Pieces[i - 1]).Y))
            {
                Fail("bottom-up", $"pieces[{i}] starts no higher than pieces[{i - 1}]");
            }
        }

        for (int i = 0; i < packet.Pieces.Count; i++)
        {
            PieceData piece = packet.Pieces[i];
            foreach (IGrouping<PlaceholderKind, PlaceholderData> kind in piece.Placeholders.GroupBy(h => h.Kind))
            {
                if (kind.Count() > 1)
                {
                    Fail("placeholder", $"pieces[{i}] holds {kind.Count()} {kind.Key} placeholders");
                }
            }

            foreach (PlaceholderData gem in piece.Placeholders.Where(h => h.Kind == PlaceholderKind.Gem))
            {
                if (!GemSnaps(piece.Outline, gem.Position))
                {
                    Fail("gem", $"pieces[{i}]: the gem at {Format(gem.Position)} does not lie between two consecutive top points");
                }
            }
        }

        int? level = LevelNumber(packet.Name);
        int finishes = packet.Pieces.Sum(p => p.Placeholders.Count(h => h.Kind == PlaceholderKind.FinishFlag));
        if (level != null)
        {
            if (finishes != 1)
            {
                Fail("finish-flag", $"a level packet needs exactly one finish flag, found {finishes}");
            }
            else if (!packet.Pieces[^1].Placeholders.Any(h => h.Kind == PlaceholderKind.FinishFlag))
            {
                Fail("finish-flag", "the finish flag is not on the top piece");
            }
        }
        else if (finishes > 0)
        {
            Fail("finish-flag", "only level packets carry a finish flag");
        }

        if (packet.Name.StartsWith(TerrainGenerator.CavePrefix, StringComparison.Ordinal))
        {
            CheckCave(packet, Fail);
            return;
        }

        // joints as they fall in an assembled course: the starting area keeps its own place, every
        // other packet starts on the starting area's top (the endless groups follow in any order, so
        // an endless packet must also rise by a whole number)
        bool isStart = packet.Name == TerrainGenerator.StartAreaName;
        float y = isStart ? LowerEnd(packet.Pieces[0]).Y : startTop;
        for (int i = 0; i < packet.Pieces.Count; i++)
        {
            float rise = UpperEnd(packet.Pieces[i]).Y - LowerEnd(packet.Pieces[i]).Y;
            if (i == 0 && OnWhole(y))
            {
                Fail("joint", $"pieces[0] starts at the whole height {Format(y)}");
            }

            y += rise;
            if (OnWhole(y))
            {
                Fail("joint", $"pieces[{i}] ends at the whole height {Format(y)}");
            }
        }

        if (IsEndless(packet.Name))
        {
            float total = y - startTop;
            if (MathF.Abs(total - MathF.Round(total)) > 0.002f)
            {
                Fail("joint", $"an endless packet must rise by a whole number (rises {Format(total)}), or its joints move with the order");
            }
        }

        CheckEagles(packet, Fail);

        if (level is int n && n % 3 == 0 && HighestLetterPiece(packet, startTop) is not (float h and > LevelLetterTop))
        {
            Fail("letter", $"level {n} has no ice or stone piece with its origin above {LevelLetterTop}");
        }
    }

    /// <summary>An eagle hovers clear of the slope, so a climber standing anywhere is out of its talons' reach.</summary>
    private static void CheckEagles(PacketData packet, Action<string, string> fail)
    {
        var surface = new CourseSurface();
        surface.AddPacket(packet);
        for (int i = 0; i < packet.Pieces.Count; i++)
        {
            Vector2 lower = surface.Points[surface.SegmentsOf(i).First] - packet.Pieces[i].Outline[packet.Pieces[i].Outline.Count / 2 - 1];
            foreach (ObjectData o in packet.Pieces[i].Objects.Where(o => o.Template == Game.Terrain.Hazards.Eagle.TemplateName))
            {
                float clear = surface.Clearance(lower + o.Position);
                if (clear < EagleClearance)
                {
                    fail("eagle", $"pieces[{i}]: the eagle at {Format(o.Position)} hovers {Format(clear)} from the slope; a standing climber would be in its reach (needs {Format(EagleClearance)})");
                }
            }
        }
    }

    private static bool CheckShape(PieceData piece, string at, Action<string, string> fail)
    {
        IReadOnlyList<Vector2> p = piece.Outline;
        if (p.Count < 4 || p.Count % 2 != 0)
        {
            fail("outline", $"{at} has {p.Count} points; an outline needs an even number of at least 4");
            return false;
        }

        bool ok = true;
        int half = p.Count / 2;
        for (int k = 0; k + 1 < half; k++)
        {
            if (!(p[k + 1].Y < p[k].Y))
            {
                fail("top-falling", $"{at}: top point {k + 1} {Format(p[k + 1])} is not below point {k} {Format(p[k])}");
                ok = false;
                break;
            }

            if (p[k].X > p[k + 1].X && p[k].Y - p[k + 1].Y < MinimumGrade * (p[k].X - p[k + 1].X))
            {
                fail("top-grade", $"{at}: the top from point {k + 1} {Format(p[k + 1])} to {k} {Format(p[k])} runs (nearly) flat");
                break;
            }
        }

        if (!IsSimple(p))
        {
            fail("winding", $"{at}: the outline crosses itself");
            ok = false;
        }
        else if (!(SignedArea(p) > 0f))
        {
            fail("winding", $"{at}: the outline runs clockwise");
            ok = false;
        }

        return ok;
    }

    private static void CheckCave(PacketData packet, Action<string, string> fail)
    {
        PieceData first = packet.Pieces[0];
        if (first.Type == TerrainType.Spikes)
        {
            fail("cave", "the first floor is spikes: the climber would leave the cave on arrival");
        }

        if (packet.Pieces[^1].Type != TerrainType.Spikes)
        {
            fail("cave", "the exit (top piece) is not a spike bed");
        }

        if (packet.Pieces.Any(p => !p.Cave))
        {
            fail("cave", "every piece of a cave interior needs \"cave\": true");
        }

        Vector2 low = LowerEnd(first);
        Vector2 high = UpperEnd(first);
        if (!(low.X <= 0f && high.X >= 0f && low.Y < 0f && low.Y > -3f))
        {
            fail("cave", $"the packet's origin is not the entry: the first floor runs {Format(low)} to {Format(high)}, not just below (0, 0)");
        }
    }

    /// <summary>
    /// The endless course's letter height reaches 199: even the shortest course, with the group-3
    /// packet whose highest ice or stone piece sits lowest placed last, must have one above 200.
    /// </summary>
    private static void CheckEndlessLetter(List<PacketData> packets, float startTop, List<string> problems)
    {
        var groups = new List<List<PacketData>>();
        for (int g = 0; g < TerrainManager.EndlessGroups; g++)
        {
            var group = new List<PacketData>();
            for (int k = 0; ; k++)
            {
                PacketData? p = packets.FirstOrDefault(x => x.Name == $"{TerrainManager.EndlessPrefix}{g}{k}");
                if (p == null)
                {
                    break;
                }

                group.Add(p);
            }

            groups.Add(group);
        }

        if (groups.All(g => g.Count == 0))
        {
            return;
        }

        float Rise(PacketData p) => p.Pieces.Count == 0 ? 0f : UpperEnd(p.Pieces[^1]).Y - LowerEnd(p.Pieces[0]).Y;
        float floor = startTop;
        for (int g = 0; g < groups.Count - 1; g++)
        {
            floor += groups[g].Select(Rise).Order().Take(TerrainManager.PacketsPerGroup).Sum();
        }

        List<PacketData> last = groups.LastOrDefault(g => g.Count > 0) ?? new List<PacketData>();
        List<float> rises = last.Select(Rise).Order().ToList();
        float others = rises.Take(Math.Min(TerrainManager.PacketsPerGroup, rises.Count) - 1).Sum();
        float worst = float.MaxValue;
        foreach (PacketData p in last)
        {
            float within = HighestLetterPiece(p, 0f) ?? float.MinValue;
            worst = Math.Min(worst, floor + others + within);
        }

        if (!(worst > EndlessLetterTop))
        {
            problems.Add($"{TerrainManager.EndlessPrefix}*: letter: the shortest endless course has no ice or stone piece above {EndlessLetterTop} (highest {Format(worst)})");
        }
    }

    /// <summary>
    /// The reach rule over whole stretches of course as the stream lays them: every level after the
    /// starting area (which is tried from where the climber starts), every cave interior on its own,
    /// and every endless packet followed by each packet that can come next (one of its own group, or
    /// of the next), so the seams between random packets are proved too. One line per piece with a
    /// place from which no stroke climbs.
    /// </summary>
    private static void CheckReach(List<(string File, PacketData Packet)> packets, PacketData? start, List<string> problems)
    {
        var checks = new List<(string File, string? After, Func<(CourseSurface Surface, int First, int End, float FromX, int Offset)> Build)>();
        var byName = packets.Where(p => p.Packet.Pieces.Count > 0 && ShapesHold(p.Packet)).ToDictionary(p => p.Packet.Name, p => p);
        PacketData? startArea = start != null && byName.ContainsKey(start.Name) ? start : null;
        foreach ((string file, PacketData packet) in byName.Values)
        {
            if (LevelNumber(packet.Name) != null)
            {
                checks.Add((file, null, () =>
                {
                    var s = new CourseSurface();
                    int first = 0;
                    if (startArea != null)
                    {
                        s.AddPacket(startArea);
                        first = s.PieceCount;
                    }

                    s.AddPacket(packet, s.PieceCount > 0 ? s.End : null);
                    return (s, first, s.PieceCount, float.NegativeInfinity, first);
                }));
                if (startArea != null)
                {
                    string startFile = byName[startArea.Name].File;
                    checks.Add((startFile, packet.Name, () =>
                    {
                        var s = new CourseSurface();
                        s.AddPacket(startArea);
                        int end = s.PieceCount;
                        s.AddPacket(packet, s.End);
                        return (s, 0, end, TerrainGenerator.ClimberStart.X, 0);
                    }));
                }
            }
            else if (packet.Name.StartsWith(TerrainGenerator.CavePrefix, StringComparison.Ordinal))
            {
                checks.Add((file, null, () =>
                {
                    var s = new CourseSurface();
                    s.AddPacket(packet);
                    return (s, 0, s.PieceCount, float.NegativeInfinity, 0);
                }));
            }
            else if (IsEndless(packet.Name) && EndlessGroup(packet.Name) is int group)
            {
                List<PacketData> next = byName.Values.Select(p => p.Packet)
                    .Where(p => p != packet && EndlessGroup(p.Name) is int g && g >= group && g <= group + 1)
                    .OrderBy(p => p.Name, StringComparer.Ordinal).ToList();
                float end = UpperEnd(packet.Pieces[^1]).X;
                int inner = packet.Pieces.Count;
                while (inner > 0 && end - UpperEnd(packet.Pieces[inner - 1]).X < SeamReach)
                {
                    inner--;
                }

                // the stretch away from the end once; the seam with every packet that can follow
                checks.Add((file, next.FirstOrDefault()?.Name, () =>
                {
                    var s = new CourseSurface();
                    s.AddPacket(packet);
                    int count = s.PieceCount;
                    if (next.Count > 0)
                    {
                        s.AddPacket(next[0], s.End);
                    }

                    return (s, 0, next.Count > 0 ? count : inner, float.NegativeInfinity, 0);
                }));
                foreach (PacketData after in next.Skip(1))
                {
                    checks.Add((file, after.Name, () =>
                    {
                        var s = new CourseSurface();
                        s.AddPacket(packet);
                        int count = s.PieceCount;
                        s.AddPacket(after, s.End);
                        return (s, inner, count, float.NegativeInfinity, 0);
                    }));
                }

                if (startArea != null && group == 0)
                {
                    string startFile = byName[startArea.Name].File;
                    checks.Add((startFile, packet.Name, () =>
                    {
                        var s = new CourseSurface();
                        s.AddPacket(startArea);
                        int stop = s.PieceCount;
                        s.AddPacket(packet, s.End);
                        return (s, 0, stop, TerrainGenerator.ClimberStart.X, 0);
                    }));
                }
            }
        }

        var found = new string?[checks.Count][];
        Parallel.For(0, checks.Count, i =>
        {
            (string file, string? after, var build) = checks[i];
            (CourseSurface surface, int first, int endPiece, float fromX, int offset) = build();
            var reach = new StrokeReach(surface);
            var lines = new List<string>();
            int lastPiece = -1;
            foreach (StrokeReach.Place place in reach.Places(first, endPiece, fromX))
            {
                int piece = surface.PieceOfSegment(place.Segment);
                if (piece == lastPiece || reach.ClimbingWindow(place).Length > 0)
                {
                    continue;
                }

                lastPiece = piece;
                string followed = after == null ? string.Empty : $" (followed by {after})";
                lines.Add($"{file}: reach: pieces[{piece - offset}] ({surface.TypeOf(piece)}) at {Format(place.Contact)}{followed}: no stroke of the hammer climbs from here");
            }

            found[i] = lines.ToArray();
        });

        // a place the starting area shares with several courses is named once
        foreach (string line in found.SelectMany(l => l!).Select(l => l!).Distinct())
        {
            problems.Add(line);
        }
    }

    private static bool ShapesHold(PacketData packet)
    {
        bool ok = true;
        foreach (PieceData piece in packet.Pieces)
        {
            ok &= CheckShape(piece, string.Empty, (_, _) => { });
        }

        return ok;
    }

    private static int? EndlessGroup(string name)
    {
        if (!IsEndless(name))
        {
            return null;
        }

        string rest = name[TerrainManager.EndlessPrefix.Length..];
        return rest.Length >= 1 && char.IsAsciiDigit(rest[0]) ? rest[0] - '0' : null;
    }

    /// <summary>The highest origin of an ice or stone piece when the packet starts at <paramref name="base"/>; none without one.</summary>
    private static float? HighestLetterPiece(PacketData packet, float @base)
    {
        float? best = null;
        float y = @base;
        foreach (PieceData piece in packet.Pieces)
        {
            // the manager moves the piece so that its surface's lower end meets the joint
            float origin = y - piece.Outline[piece.Outline.Count / 2 - 1].Y;
            if (!piece.Cave && piece.Type is TerrainType.Ice or TerrainType.Stone)
            {
                best = best is float b ? Math.Max(b, origin) : origin;
            }

            y += UpperEnd(piece).Y - LowerEnd(piece).Y;
        }

        return best;
    }

    /// <summary>The manager's snap: nearest point below and above; they must be consecutive top points.</summary>
    private static bool GemSnaps(IReadOnlyList<Vector2> outline, Vector2 gem)
    {
        int below = -1;
        int above = -1;
        for (int i = 0; i < outline.Count; i++)
        {
            Vector2 p = outline[i];
            if (p.Y < gem.Y && (below < 0 || Vector2.Distance(p, gem) < Vector2.Distance(outline[below], gem)))
            {
                below = i;
            }
            else if (p.Y > gem.Y && (above < 0 || Vector2.Distance(p, gem) < Vector2.Distance(outline[above], gem)))
            {
                above = i;
            }
        }

        int half = outline.Count / 2;
        return below >= 0 && above >= 0 && below < half && above < half && below == above + 1;
    }

    private static Vector2 LowerEnd(PieceData p) => p.Position + p.Outline[p.Outline.Count / 2 - 1];

    private static Vector2 UpperEnd(PieceData p) => p.Position + p.Outline[0];

    private static bool OnWhole(float y) => MathF.Abs(y - MathF.Round(y)) < JointMargin;

    private static bool IsEndless(string name) => name.StartsWith(TerrainManager.EndlessPrefix, StringComparison.Ordinal);

    private static int? LevelNumber(string name)
    {
        foreach (string prefix in new[] { TerrainManager.NewLevelPrefix, TerrainManager.LevelPrefix })
        {
            if (name.StartsWith(prefix, StringComparison.Ordinal)
                && int.TryParse(name[prefix.Length..], NumberStyles.None, CultureInfo.InvariantCulture, out int n))
            {
                return n;
            }
        }

        return null;
    }

    private static float SignedArea(IReadOnlyList<Vector2> p)
    {
        float area = 0f;
        for (int i = 0; i < p.Count; i++)
        {
            Vector2 a = p[i];
            Vector2 b = p[(i + 1) % p.Count];
            area += a.X * b.Y - b.X * a.Y;
        }

        return area / 2f;
    }

    private static bool IsSimple(IReadOnlyList<Vector2> p)
    {
        int n = p.Count;
        for (int i = 0; i < n; i++)
        {
            Vector2 a = p[i];
            Vector2 b = p[(i + 1) % n];
            if (Vector2.DistanceSquared(a, b) < 1e-10f)
            {
                return false;
            }

            for (int j = i + 1; j < n; j++)
            {
                // neighbouring edges share a point by design
                if (j == i + 1 || (i == 0 && j == n - 1))
                {
                    continue;
                }

                if (SegmentsTouch(a, b, p[j], p[(j + 1) % n]))
                {
                    return false;
                }
            }
        }

        return true;
    }

    private static bool SegmentsTouch(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        float d1 = Cross(d - c, a - c);
        float d2 = Cross(d - c, b - c);
        float d3 = Cross(b - a, c - a);
        float d4 = Cross(b - a, d - a);
        if (((d1 > 0 && d2 < 0) || (d1 < 0 && d2 > 0)) && ((d3 > 0 && d4 < 0) || (d3 < 0 && d4 > 0)))
        {
            return true;
        }

        return (d1 == 0 && OnSegment(c, d, a)) || (d2 == 0 && OnSegment(c, d, b)) || (d3 == 0 && OnSegment(a, b, c)) || (d4 == 0 && OnSegment(a, b, d));
    }

    private static bool OnSegment(Vector2 p, Vector2 q, Vector2 r)
    {
        return r.X >= Math.Min(p.X, q.X) && r.X <= Math.Max(p.X, q.X) && r.Y >= Math.Min(p.Y, q.Y) && r.Y <= Math.Max(p.Y, q.Y);
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    private static string Format(Vector2 v) => $"({Format(v.X)}, {Format(v.Y)})";

    private static string Format(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}
