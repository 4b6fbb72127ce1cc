using System.Globalization;
using System.Numerics;
using System.Text;
using Frostpeak.Game.Terrain;
using Frostpeak.Game.Terrain.Hazards;
using Frostpeak.Platform.Random;

namespace Frostpeak.Content.Terrain;

/// <summary>
/// Writes every authored course from a seed: the starting area, the endless groups 0–3, Level1–50,
/// eLevel1–81 and the cave interiors. Each packet draws from its own stream (seed and name), so one
/// packet's change never shifts another. Levels grow longer and harder as they rise (short, mostly
/// ice at first; then stone, spikes, danger, avalanches, volcanoes, caves and steeper faces); the
/// "eLevel" set climbs a smoother curve; the endless groups rise in difficulty from 0 to 3.
///
/// Heights that the score marks compare are kept off whole numbers: the starting area ends at
/// a half, every packet rises by a whole number, and every joint inside a packet stays at least
/// 0.12 away from a whole number whatever order the endless packets come in.
/// </summary>
public sealed class TerrainGenerator
{
    public const int DefaultSeed = 20261225;
    public const string StartAreaName = "StartArea";
    public const string CavePrefix = "CaveInterior";
    public const int EndlessPacketsPerGroup = 9;
    public const int CavePackets = 4;

    /// <summary>How far below each top point the underside runs; together the pieces fill the mountain below the view.</summary>
    public const float Depth = 12f;

    /// <summary>Height of the starting area's upper end: a half, so whole-number packets keep every joint off whole numbers.</summary>
    public const float StartTop = 2.5f;

    /// <summary>
    /// Where the climber's soles stand on the starting area, in the container's coordinates: on the
    /// stone shelf's top (0.172 high at x = −1.5). Any higher and the climber stands in the air, where
    /// a short first stroke sweeps round without touching the slope.
    /// </summary>
    public static readonly Vector2 ClimberStart = new(-1.5f, 0.18f);

    private const float MinJointFraction = 0.12f;

    private readonly int _seed;

    public TerrainGenerator(int seed = DefaultSeed)
    {
        _seed = seed;
    }

    /// <summary>Every packet, in the order they are written.</summary>
    public IReadOnlyList<PacketData> All()
    {
        var all = new List<PacketData> { StartArea() };
        for (int g = 0; g < TerrainManager.EndlessGroups; g++)
        {
            for (int k = 0; k < EndlessPacketsPerGroup; k++)
            {
                all.Add(Endless(g, k));
            }
        }

        for (int n = 1; n <= TerrainManager.MaxLevel; n++)
        {
            all.Add(Level(n, newLevels: false));
        }

        for (int n = 1; n <= TerrainManager.MaxNewLevel; n++)
        {
            all.Add(Level(n, newLevels: true));
        }

        for (int c = 0; c < CavePackets; c++)
        {
            all.Add(Cave(c));
        }

        return all;
    }

    /// <summary>Writes every packet as "name.json" into the folder; returns the paths written.</summary>
    public IReadOnlyList<string> WriteAll(string dir)
    {
        Directory.CreateDirectory(dir);
        var written = new List<string>();
        foreach (PacketData packet in All())
        {
            string path = Path.Combine(dir, packet.Name + ".json");
            File.WriteAllText(path, PacketFormat.Write(packet), new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
            written.Add(path);
        }

        return written;
    }

    /// <summary>Height a level climbs above the starting area: Level1 about 56, Level50 about 200.</summary>
    public static float LevelHeight(int n, bool newLevels)
    {
        return newLevels ? 56f + 1.8f * (n - 1) : 56f + 2.95f * (n - 1);
    }

    /// <summary>Difficulty 0..1 of a level: a curve that steepens towards the last levels for the old set, a smoothstep for the new.</summary>
    public static float LevelDifficulty(int n, bool newLevels)
    {
        if (newLevels)
        {
            float t = (n - 1) / 80f;
            return t * t * (3f - 2f * t);
        }

        return MathF.Pow((n - 1) / 49f, 1.15f);
    }

    public PacketData StartArea()
    {
        var b = new CourseBuilder(Stream(StartAreaName), 0.5f, new Vector2(-9f, -0.5f));

        // a wide, gentle stone shelf to stand on (the camp's place), then ice rising to the first packet
        b.Add(TerrainType.Stone, new[] { new Vector2(4f, 0.4f), new Vector2(4.5f, 0.35f) });
        b.Add(TerrainType.Ice, new[] { new Vector2(1.6f, 0.9f), new Vector2(1.5f, 1.35f) });
        return b.Finish(StartAreaName, StartTop + 0.5f);
    }

    public PacketData Endless(int group, int k)
    {
        string name = TerrainManager.EndlessPrefix + group.ToString(CultureInfo.InvariantCulture) + k.ToString(CultureInfo.InvariantCulture);
        IRandomSource r = Stream(name);
        float difficulty = Math.Clamp(0.12f + 0.26f * group + r.Range(-0.08f, 0.08f), 0f, 1f);
        float height = MathF.Round(12f + 2f * group + r.Range(0f, 5f));
        var b = new CourseBuilder(r, StartTop, Vector2.Zero);
        Climb(b, r, difficulty, height, allowCaves: group >= 1, finish: false, eagles: 0.7f);
        return Mend(b.Finish(name, height), endless: true);
    }

    public PacketData Level(int n, bool newLevels)
    {
        string name = (newLevels ? TerrainManager.NewLevelPrefix : TerrainManager.LevelPrefix) + n.ToString(CultureInfo.InvariantCulture);
        IRandomSource r = Stream(name);
        float difficulty = LevelDifficulty(n, newLevels);
        float height = MathF.Round(LevelHeight(n, newLevels));
        var b = new CourseBuilder(r, StartTop, Vector2.Zero);
        Climb(b, r, difficulty, height, allowCaves: difficulty > 0.15f, finish: true, eagles: 0.3f);
        return Mend(b.Finish(name, height), endless: false);
    }

    /// <summary>
    /// The start every endless packet can follow on: the gentlest opening two ice pieces can have.
    /// An endless packet is mended against it; the checker then tries every real seam.
    /// </summary>
    public static PacketData EndlessOpening { get; } = new("Opening", new[]
    {
        new PieceData(TerrainType.Ice, false, Vector2.Zero, new[] { new Vector2(2.7f, 0.4f), new Vector2(0f, 0f), new Vector2(0f, -Depth), new Vector2(2.7f, 0.4f - Depth) }, Array.Empty<PlaceholderData>(), Array.Empty<ObjectData>()),
        new PieceData(TerrainType.Ice, false, Vector2.Zero, new[] { new Vector2(2.7f, 0.4f), new Vector2(0f, 0f), new Vector2(0f, -Depth), new Vector2(2.7f, 0.4f - Depth) }, Array.Empty<PlaceholderData>(), Array.Empty<ObjectData>()),
    });

    /// <summary>
    /// Makes sure a stroke climbs from every place a climber can rest: eagles first hover clear of
    /// the slope; then, where no stroke climbs, the eagle in the way goes, or the stone or volcanic
    /// rock that throws the hammer back (or, failing that, the piece itself) turns to ice, until
    /// every place passes. Only types and objects change, so heights, joints and the stream stay.
    /// </summary>
    private PacketData Mend(PacketData packet, bool endless)
    {
        var pieces = Hover(packet.Pieces.ToList());
        PacketData start = StartArea();
        for (int round = 0; round < pieces.Count * 2; round++)
        {
            var surface = new CourseSurface();
            surface.AddPacket(start);
            int first = surface.PieceCount;
            surface.AddPacket(new PacketData(packet.Name, pieces), surface.End);
            if (endless)
            {
                surface.AddPacket(EndlessOpening, surface.End);
            }

            var reach = new StrokeReach(surface);
            int? blocker = null;
            bool eagleInTheWay = false;
            Vector2 blockedAt = default;
            foreach (StrokeReach.Place place in reach.Places(first, first + pieces.Count))
            {
                if (reach.ClimbingWindow(place).Length > 0)
                {
                    continue;
                }

                int here = surface.PieceOfSegment(place.Segment);
                int bounced = -1;
                for (int k = 1; k <= reach.Steps && bounced < 0; k++)
                {
                    StrokeReach.Stroke stroke = reach.Strike(place, k);
                    if (stroke.Outcome == StrokeReach.Outcome.Bounce && stroke.StruckPiece >= first && stroke.StruckPiece < first + pieces.Count)
                    {
                        bounced = stroke.StruckPiece;
                    }
                }

                blocker = (bounced >= 0 ? bounced : here) - first;
                eagleInTheWay = Enumerable.Range(1, reach.Steps).Any(k => reach.Strike(place, k).Outcome == StrokeReach.Outcome.Caught);
                blockedAt = place.Body;
                break;
            }

            if (blocker is not int i)
            {
                break;
            }

            if (eagleInTheWay && DropNearestEagle(pieces, surface, first, blockedAt))
            {
                continue;
            }

            PieceData p = pieces[i];
            if (p.Type == TerrainType.Ice)
            {
                // nothing left to soften here: leave it for the checker to name
                break;
            }

            pieces[i] = p with { Type = TerrainType.Ice, Objects = p.Objects.Where(o => o.Template != Volcano.TemplateName).ToList() };
        }

        return new PacketData(packet.Name, pieces);
    }

    /// <summary>Takes away the eagle nearest a place where every stroke would fly into one; false when there is none.</summary>
    private static bool DropNearestEagle(List<PieceData> pieces, CourseSurface surface, int first, Vector2 near)
    {
        int bestPiece = -1;
        ObjectData? best = null;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < pieces.Count; i++)
        {
            Vector2 frame = surface.Points[surface.SegmentsOf(first + i).First] - pieces[i].Outline[pieces[i].Outline.Count / 2 - 1];
            foreach (ObjectData o in pieces[i].Objects.Where(o => o.Template == Eagle.TemplateName))
            {
                float d = Vector2.Distance(frame + o.Position, near);
                if (d < bestDistance)
                {
                    (bestPiece, best, bestDistance) = (i, o, d);
                }
            }
        }

        if (best == null)
        {
            return false;
        }

        pieces[bestPiece] = pieces[bestPiece] with { Objects = pieces[bestPiece].Objects.Where(o => o != best).ToList() };
        return true;
    }

    /// <summary>Raises each eagle until it hovers <see cref="EagleClearance"/> clear of the whole slope (a steep face beside it counts).</summary>
    private static List<PieceData> Hover(List<PieceData> pieces)
    {
        var surface = new CourseSurface();
        surface.AddPacket(new PacketData("hover", pieces), Vector2.Zero);
        for (int i = 0; i < pieces.Count; i++)
        {
            PieceData p = pieces[i];
            if (!p.Objects.Any(o => o.Template == Eagle.TemplateName))
            {
                continue;
            }

            // the surface starts at the first piece's lower end; the piece's own lower end is its origin
            Vector2 origin = surface.Points[surface.SegmentsOf(i).First];
            var objects = new List<ObjectData>();
            foreach (ObjectData o in p.Objects)
            {
                if (o.Template != Eagle.TemplateName)
                {
                    objects.Add(o);
                    continue;
                }

                Vector2 at = o.Position;
                while (surface.Clearance(origin + at) < EagleClearance)
                {
                    at += new Vector2(0f, 0.05f);
                }

                objects.Add(o with { Position = new Vector2(at.X, MathF.Round(at.Y * 100f) / 100f) });
            }

            pieces[i] = p with { Objects = objects };
        }

        return pieces;
    }

    public PacketData Cave(int c)
    {
        string name = CavePrefix + c.ToString(CultureInfo.InvariantCulture);
        IRandomSource r = Stream(name);

        // the floor the climber drops onto lies just below the entry point (the packet's origin)
        var b = new CourseBuilder(r, 0f, new Vector2(-2f, -1.2f)) { Cave = true };
        b.Add(TerrainType.Ice, new[] { new Vector2(3.5f, 0.45f), new Vector2(3f, 0.6f) });
        int floors = 3 + r.Range(0, 3);
        for (int i = 0; i < floors; i++)
        {
            TerrainType type = i % 2 == 1 && r.Value < 0.5f ? TerrainType.Stone : TerrainType.Ice;
            b.Add(type, Segments(r, type, 0.3f));
            b.MaybeGem(0.45f);
        }

        // the way out is a spike bed: landing on it leaves the cave
        b.Add(TerrainType.Spikes, new[] { new Vector2(1.6f, 0.5f), new Vector2(1.4f, 0.45f) });
        return b.Finish(name, null);
    }

    /// <summary>
    /// Pieces up to the packet's height: two easy ice pieces, then ice with hazards between (with
    /// difficulty: more stone, spikes, danger, avalanches and volcanoes, steeper faces, and the ice
    /// after a hazard more often only a small bite before the next one), breaking ice ledges and
    /// eagles (chance <paramref name="eagles"/> × difficulty per ice piece) from the middle of the
    /// curve on, short ice shelves to close the gap, and a long gentle top to land on, which in a
    /// level carries the finish flag.
    /// </summary>
    private static void Climb(CourseBuilder b, IRandomSource r, float difficulty, float height, bool allowCaves, bool finish, float eagles)
    {
        const float LandingRoom = 0.6f;
        bool lastWasHazard = true;
        bool caveUsed = false;
        int sinceVolcano = 99;
        bool lastWasBite = false;
        TerrainType last = TerrainType.Ice;
        for (int placed = 0; ; placed++)
        {
            TerrainType type = lastWasHazard || placed < 2 ? TerrainType.Ice : PickType(r, difficulty, lastWasBite);

            // a volcano's lava column needs room round it: a whole ice piece after it, and no second
            // volcano within reach of the first, or no stroke could ever pass between their eruptions
            if (type == TerrainType.Volcano && sinceVolcano < 4)
            {
                type = TerrainType.Stone;
            }

            // on harder courses the ice after a hazard is often only a small bite between two
            // hazards (stone bands, spikes beside the landing), so only a few reaches hold
            bool bite = lastWasHazard && placed >= 2 && r.Value < BiteChance(difficulty) && last != TerrainType.Volcano;
            bool ledge = !bite && type == TerrainType.Ice && placed >= 2 && difficulty >= BreakingIceFrom && r.Value < 0.25f * difficulty;
            Vector2[] steps = bite ? Bite(r, difficulty)
                : ledge ? new[] { new Vector2(r.Range(2.6f, 3.0f), 0f) }
                : Segments(r, type, placed < 2 ? difficulty * 0.5f : difficulty);
            if (ledge)
            {
                steps[0].Y = steps[0].X * r.Range(0.2f, 0.45f);
            }

            if (b.Height + steps.Sum(s => s.Y) > height - LandingRoom)
            {
                break;
            }

            b.Add(type, steps);

            // after a bite another hazard may follow at once
            lastWasHazard = type != TerrainType.Ice;
            last = type;
            lastWasBite = bite;
            sinceVolcano = type == TerrainType.Volcano ? 0 : sinceVolcano + 1;
            if (type == TerrainType.Ice && !bite)
            {
                b.MaybeGem(0.22f);
                if (ledge)
                {
                    b.AddLedgeOnTop(BreakingIce.TemplateName);
                }
                else if (difficulty >= EaglesFrom && placed >= 3 && r.Value < eagles * difficulty)
                {
                    b.AddEagleOverTop(Eagle.TemplateName, r.Range(EagleClearance, EagleClearance + 0.4f));
                }

                if (allowCaves && !caveUsed && !ledge && placed >= 2 && r.Value < 0.12f + 0.3f * difficulty)
                {
                    caveUsed = b.AddCave();
                }
            }
            else if (type == TerrainType.Volcano)
            {
                b.AddObjectOnTop(Volcano.TemplateName);
            }
        }

        while (height - b.Height > 1.8f)
        {
            float want = Math.Min(1.4f, height - b.Height - LandingRoom);
            b.Add(TerrainType.Ice, new[] { new Vector2(r.Range(0.9f, 1.3f), want * 0.35f), new Vector2(r.Range(0.9f, 1.3f), want * 0.65f) });
        }

        float rest = Math.Max(0.3f, height - b.Height);
        int count = rest <= 0.9f ? 2 : 3;
        var landing = new Vector2[count];
        for (int i = 0; i < count; i++)
        {
            float dy = rest / count;
            landing[i] = new Vector2(Math.Clamp(dy / 0.22f, 1.0f, 2.4f), dy);
        }

        TerrainType top = r.Value < 0.7f ? TerrainType.Ice : TerrainType.Stone;
        b.Add(top, landing);
        if (finish)
        {
            b.AddPlaceholderOnTop(PlaceholderKind.FinishFlag, 0.5f, upright: true);
        }
    }

    /// <summary>Difficulty from which breaking ice ledges and eagles appear (the middle levels, endless groups 1–3).</summary>
    public const float BreakingIceFrom = 0.3f;
    public const float EaglesFrom = 0.35f;

    /// <summary>
    /// How far an eagle hovers from the slope at least: its talons reach 0.75 and a standing body
    /// about 1 over its feet, so standing anywhere never meets it; only a vault passing by does.
    /// </summary>
    public const float EagleClearance = 2.1f;

    private static float BiteChance(float d) => d < 0.15f ? 0f : 0.9f * d;

    /// <summary>A small ice bite: one short segment, steeper as the course gets harder.</summary>
    private static Vector2[] Bite(IRandomSource r, float d)
    {
        float dx = r.Range(0.65f, 1.25f - 0.4f * d);
        return new[] { new Vector2(dx, dx * r.Range(0.35f, 0.6f + 0.5f * d)) };
    }

    /// <summary>A piece's type; right after a small bite spikes are likelier, so an overshot landing is punished.</summary>
    private static TerrainType PickType(IRandomSource r, float d, bool afterBite)
    {
        float stone = 0.08f + 0.36f * d;
        float spikes = d < 0.04f ? 0f : (0.03f + 0.18f * d) * (afterBite ? 2f : 1f);
        float danger = d < 0.08f ? 0f : 0.12f * d;
        float volcano = d < 0.12f ? 0f : 0.1f * d;
        float avalanche = d < 0.16f ? 0f : 0.08f * d;
        float u = r.Value;
        if ((u -= stone) < 0f)
        {
            return TerrainType.Stone;
        }

        if ((u -= spikes) < 0f)
        {
            return TerrainType.Spikes;
        }

        if ((u -= danger) < 0f)
        {
            return TerrainType.Danger;
        }

        if ((u -= volcano) < 0f)
        {
            return TerrainType.Volcano;
        }

        return (u -= avalanche) < 0f ? TerrainType.Avalanche : TerrainType.Ice;
    }

    /// <summary>The top surface of one piece as steps (dx, dy) from its lower end up, in one of several shapes.</summary>
    private static Vector2[] Segments(IRandomSource r, TerrainType type, float d)
    {
        float steep = 0.75f + 0.7f * d;
        switch (type)
        {
            case TerrainType.Spikes:
                return Steps(r, r.Range(1, 3), 0.45f, 0.7f, 0.2f, 0.45f);
            case TerrainType.Stone:
            {
                // a stone band, gentle to moderate, wider on harder courses but never wider than a
                // long stroke carries over
                int count = r.Range(1, 4);
                float width = r.Range(1.0f, 1.5f + 1.2f * d);
                var band = new Vector2[count];
                for (int i = 0; i < count; i++)
                {
                    float dx = width / count;
                    band[i] = new Vector2(dx, Math.Max(0.05f, dx * r.Range(0.25f, 0.7f * steep)));
                }

                return band;
            }
            case TerrainType.Volcano:
                return Steps(r, r.Range(1, 3), 0.5f, 0.8f, 0.35f, 0.8f);
            case TerrainType.Danger:
            case TerrainType.Avalanche:
                return Steps(r, 2, 0.8f, 1.3f, 0.35f, 0.7f * steep);
        }

        int shape = r.Range(0, 4);
        switch (shape)
        {
            case 0:
                // a gently sloped ledge
                return Steps(r, 2, 0.9f, 1.5f, 0.15f, 0.35f);
            case 1:
                // an overhang-free step: a short steep rise, then a shelf
                return new[]
                {
                    new Vector2(r.Range(0.8f, 1.3f), r.Range(0.2f, 0.4f)),
                    new Vector2(r.Range(0.45f, 0.7f), r.Range(0.9f, 1.4f) * steep),
                    new Vector2(r.Range(0.9f, 1.4f), r.Range(0.2f, 0.35f)),
                };
            case 2:
                // a long ice face
                return Steps(r, r.Range(3, 5), 0.8f, 1.4f, 0.55f * steep, 1.05f * steep);
            default:
                return Steps(r, r.Range(2, 4), 0.7f, 1.5f, 0.35f, 0.8f * steep);
        }
    }

    private static Vector2[] Steps(IRandomSource r, int count, float dxMin, float dxMax, float gMin, float gMax)
    {
        var steps = new Vector2[count];
        for (int i = 0; i < count; i++)
        {
            float dx = r.Range(dxMin, dxMax);
            steps[i] = new Vector2(dx, Math.Max(0.05f, dx * r.Range(gMin, gMax)));
        }

        return steps;
    }

    private IRandomSource Stream(string name)
    {
        // FNV-1a of the name: a stable, per-packet stream
        uint h = 2166136261;
        foreach (char c in name)
        {
            h = (h ^ c) * 16777619;
        }

        return new SeededRandom(unchecked(_seed * 31 + (int)h));
    }

    /// <summary>Lays pieces end to end in a packet's coordinates, each with its origin at its surface's lower end.</summary>
    private sealed class CourseBuilder
    {
        private readonly IRandomSource _r;
        private readonly float _baseFraction;
        private readonly List<PieceDraft> _pieces = new();
        private Vector2 _joint;
        private readonly Vector2 _origin;

        public CourseBuilder(IRandomSource r, float baseFraction, Vector2 origin)
        {
            _r = r;
            _baseFraction = baseFraction;
            _origin = origin;
            _joint = origin;
        }

        public bool Cave { get; init; }

        /// <summary>Height climbed so far above the packet's start.</summary>
        public float Height => _joint.Y - _origin.Y;

        public void Add(TerrainType type, Vector2[] steps)
        {
            var top = new List<Vector2> { Vector2.Zero };
            Vector2 at = Vector2.Zero;
            foreach (Vector2 s in steps)
            {
                at += new Vector2(Round(s.X), Math.Max(0.05f, Round(s.Y)));
                top.Add(at);
            }

            // keep the piece's upper end off whole numbers (measured from the course's base height)
            float end = _baseFraction + (_joint.Y - _origin.Y) + at.Y;
            float fraction = end - MathF.Floor(end);
            if (fraction < MinJointFraction)
            {
                top[^1] += new Vector2(0f, MinJointFraction - fraction + 0.01f);
            }
            else if (fraction > 1f - MinJointFraction)
            {
                top[^1] += new Vector2(0f, 1f - fraction + MinJointFraction + 0.01f);
            }

            top[^1] = new Vector2(top[^1].X, Round(top[^1].Y));
            _pieces.Add(new PieceDraft(type, _joint, top));
            _joint += top[^1];
        }

        public void MaybeGem(float chance)
        {
            if (!(_r.Value < chance))
            {
                return;
            }

            PieceDraft p = _pieces[^1];
            int seg = _r.Range(0, p.Top.Count - 1);
            Vector2 a = p.Top[seg];
            Vector2 c = p.Top[seg + 1];
            Vector2 n = Vector2.Normalize(new Vector2(-(c - a).Y, (c - a).X));
            Vector2 at = Vector2.Lerp(a, c, _r.Range(0.4f, 0.6f)) + n * 0.3f;
            if (at.Y > a.Y + 0.02f && at.Y < c.Y - 0.02f)
            {
                p.Placeholders.Add(new PlaceholderData(PlaceholderKind.Gem, RoundV(at), 0f));
            }
        }

        public bool AddCave()
        {
            PieceDraft p = _pieces[^1];
            int seg = p.Top.Count / 2 - 1 < 0 ? 0 : Math.Min(p.Top.Count - 2, p.Top.Count / 2);
            Vector2 a = p.Top[seg];
            Vector2 c = p.Top[seg + 1];
            if ((c - a).Length() < 0.8f)
            {
                return false;
            }

            Vector2 at = Vector2.Lerp(a, c, 0.5f);
            float degrees = MathF.Atan2(c.Y - a.Y, c.X - a.X) * 180f / MathF.PI;
            p.Placeholders.Add(new PlaceholderData(PlaceholderKind.Cave, RoundV(at), Round(degrees)));
            return true;
        }

        public void AddObjectOnTop(string template)
        {
            PieceDraft p = _pieces[^1];
            Vector2 at = Vector2.Lerp(p.Top[0], p.Top[^1], 0.5f);
            p.Objects.Add(new ObjectData(template, RoundV(at), 0f));
        }

        /// <summary>A ledge lying along the piece's one long segment, in its middle.</summary>
        public void AddLedgeOnTop(string template)
        {
            PieceDraft p = _pieces[^1];
            Vector2 a = p.Top[0];
            Vector2 c = p.Top[1];
            float degrees = MathF.Atan2(c.Y - a.Y, c.X - a.X) * 180f / MathF.PI;
            p.Objects.Add(new ObjectData(template, RoundV(Vector2.Lerp(a, c, 0.5f)), Round(degrees)));
        }

        /// <summary>A guard hovering <paramref name="above"/> over the middle top point of the piece.</summary>
        public void AddEagleOverTop(string template, float above)
        {
            PieceDraft p = _pieces[^1];
            Vector2 at = p.Top[p.Top.Count / 2];
            p.Objects.Add(new ObjectData(template, RoundV(at + new Vector2(0f, above)), 0f));
        }

        public void AddPlaceholderOnTop(PlaceholderKind kind, float along, bool upright)
        {
            PieceDraft p = _pieces[^1];
            Vector2 at = Vector2.Lerp(p.Top[0], p.Top[^1], along);
            float degrees = upright ? 0f : MathF.Atan2(p.Top[^1].Y, p.Top[^1].X) * 180f / MathF.PI;
            p.Placeholders.Add(new PlaceholderData(kind, RoundV(at), Round(degrees)));
        }

        /// <summary>
        /// Closes the packet. With a target height, the last piece's upper end is raised to reach it
        /// exactly (whole-number packets keep joints off whole numbers in any order).
        /// </summary>
        public PacketData Finish(string name, float? totalHeight)
        {
            if (totalHeight is float total)
            {
                PieceDraft last = _pieces[^1];
                float below = last.Origin.Y - _origin.Y;
                float rise = total - below;
                float lastRise = last.Top[^1].Y;
                if (rise > lastRise)
                {
                    last.Top[^1] = new Vector2(last.Top[^1].X, Round(rise));
                }
                else
                {
                    // the last piece already climbs past the target: lower its end to it, keeping it above the point before
                    float before = last.Top.Count >= 2 ? last.Top[^2].Y : 0f;
                    last.Top[^1] = new Vector2(last.Top[^1].X, Round(Math.Max(rise, before + 0.05f)));
                }
            }

            if (_pieces.Count > 0 && name == StartAreaName)
            {
                _pieces[0].Placeholders.Add(new PlaceholderData(PlaceholderKind.StartFlag, new Vector2(Round(ClimberStart.X - _pieces[0].Origin.X - 1.6f), 0.25f), 0f));
            }

            var pieces = _pieces.Select(p => p.ToData(Cave)).ToList();
            return new PacketData(name, pieces);
        }

        private static float Round(float v) => MathF.Round(v * 100f) / 100f;

        private static Vector2 RoundV(Vector2 v) => new(Round(v.X), Round(v.Y));
    }

    private sealed class PieceDraft
    {
        public PieceDraft(TerrainType type, Vector2 origin, List<Vector2> top)
        {
            Type = type;
            Origin = origin;
            Top = top;
        }

        public TerrainType Type { get; }

        public Vector2 Origin { get; }

        /// <summary>Top points from the lower end (0, 0) up.</summary>
        public List<Vector2> Top { get; }

        public List<PlaceholderData> Placeholders { get; } = new();

        public List<ObjectData> Objects { get; } = new();

        public PieceData ToData(bool cave)
        {
            var outline = new List<Vector2>();
            for (int i = Top.Count - 1; i >= 0; i--)
            {
                outline.Add(Top[i]);
            }

            foreach (Vector2 p in Top)
            {
                outline.Add(new Vector2(p.X, MathF.Round((p.Y - Depth) * 100f) / 100f));
            }

            return new PieceData(Type, cave, Origin, outline, Placeholders, Objects);
        }
    }
}
