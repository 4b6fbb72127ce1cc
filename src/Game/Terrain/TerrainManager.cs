using System.Collections;
using System.Globalization;
using System.Numerics;
using Frostpeak.Game.Run;
using Frostpeak.Game.Shell;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Hosting;
using Frostpeak.Platform.Rendering;
using Frostpeak.Platform.Routines;
using Frostpeak.Platform.Time;

namespace Frostpeak.Game.Terrain;

/// <summary>
/// The terrain stream on a container: it appends authored pieces at the upper end (joined and welded
/// to the last one), swaps their placeholders for gems, cave entrances and flags, builds their meshes,
/// dresses them, and every 0.2 s wakes the pieces that come within 12 above the climber and destroys
/// those more than 13 below. The main stream sits on the gameplay scene's terrain container; every
/// cave interior has a manager of its own.
/// </summary>
public sealed class TerrainManager : Component, IRunReportSource
{
    public const string EndlessPrefix = "Terrain";
    public const string LevelPrefix = "Level";
    public const string NewLevelPrefix = "eLevel";
    public const string StartFlagTemplate = "StartFlag";
    public const string FinishFlagTemplate = "FinishFlag";
    public const int EndlessGroups = 4;
    public const int PacketsPerGroup = 5;
    public const int MaxLevel = 50;
    public const int MaxNewLevel = 81;

    /// <summary>A piece wakes once its origin is less than this far above the body.</summary>
    public const float WakeAbove = 12f;

    /// <summary>A piece is destroyed once its origin is more than this far below the body.</summary>
    public const float DropBelow = 13f;

    public const float PassSeconds = 0.2f;
    public const float FinishFlagDepth = 0.8f;

    /// <summary>The stream, lowest piece first; the last one is the upper end.</summary>
    public List<TerrainPiece> terrainSegments = new();

    public string? gemTemplate;
    public string? treeTemplate;
    public string? rockTemplate;
    public string? bonesTemplate;
    public string? caveTemplate;

    /// <summary>The letter pickup; cleared once the run's one letter is placed.</summary>
    public string? letterTemplate;

    public string? scoreMarkTemplate;

    /// <summary>Chance of one tree or rock per piece.</summary>
    public float treeChance;

    /// <summary>Chance of bones on a spike piece.</summary>
    public float bonesChance = 0.8f;

    /// <summary>Height above which the letter goes; 0 or less means no letter this run.</summary>
    public float letterPos;

    public bool placedLast;
    public bool placedAverage;
    public bool placedBest;

    /// <summary>The climber's body the stream measures against; found through the run controller when not set.</summary>
    public Transform? body;

    private readonly List<TerrainPiece> _toDestroy = new();
    private IList<GameObject>? _cavePackets;
    private Routine? _stream;
    private bool _over;

    /// <summary>True for the stream the course was assembled on (the main stream, not a cave interior).</summary>
    public bool IsMainStream { get; private set; }

    /// <summary>Pieces of the main stream right after assembly.</summary>
    public int AssembledPieces { get; private set; }

    /// <summary>Hash of the assembled course (packet names, positions, outlines), empty before assembly.</summary>
    public string CourseHashText { get; private set; } = string.Empty;

    /// <summary>Stream passes run so far.</summary>
    public int Passes { get; private set; }

    private bool LevelMode => Engine.Store.GetBool(PrefKeys.LevelMode);

    private int StoredLevel => Engine.Store.GetInt(PrefKeys.Level);

    /// <summary>
    /// The world position of <paramref name="targetPiece"/>'s outline point 0 minus that of
    /// <paramref name="piece"/>'s point N/2 − 1: adding it to the piece's position puts the lower end
    /// of its surface on the upper end of the target's.
    /// </summary>
    public static Vector2 GetPieceOffset(TerrainPiece piece, TerrainPiece targetPiece)
    {
        Vector2[] p = piece.Outline;
        Vector2[] t = targetPiece.Outline;
        if (p.Length < 2 || t.Length < 1)
        {
            return Vector2.Zero;
        }

        Vector3 top = targetPiece.Transform.TransformPoint(new Vector3(t[0], 0f));
        Vector3 low = piece.Transform.TransformPoint(new Vector3(p[p.Length / 2 - 1], 0f));
        return new Vector2(top.X - low.X, top.Y - low.Y);
    }

    /// <summary>
    /// Course assembly at run start: the container's own pieces (the starting area), then the level
    /// packet or the endless groups, then each cave interior's own pieces (the cave packets then sleep).
    /// The list of cave packets stays the caller's: once it is empty, the stream removes the cave
    /// entrances it shows. A second call does nothing.
    /// </summary>
    public void AssembleCourse(IList<GameObject>? cavePackets = null)
    {
        if (IsMainStream)
        {
            Engine.Log.Warning($"{this}: the course is assembled already; ignoring a second assembly");
            return;
        }

        IsMainStream = true;
        _cavePackets = cavePackets;
        foreach (TerrainPiece piece in DirectPieces(Transform))
        {
            AddTerrainPiece(piece);
        }

        if (LevelMode)
        {
            AddLevelPacket();
        }
        else
        {
            AddEndlessPackets();
        }

        if (cavePackets != null)
        {
            foreach (GameObject packet in cavePackets)
            {
                TerrainManager? cave = packet != null && packet.Exists ? packet.GetComponent<TerrainManager>() : null;
                if (cave == null)
                {
                    Engine.Log.Warning($"{this}: cave packet {packet} has no {nameof(TerrainManager)}; skipped");
                    continue;
                }

                foreach (TerrainPiece piece in DirectPieces(cave.Transform))
                {
                    cave.AddTerrainPiece(piece);
                }

                cave.GameObject.SetActive(false);
            }
        }

        AssembledPieces = terrainSegments.Count;
        var hash = new CourseHash();
        foreach (TerrainPiece piece in terrainSegments)
        {
            hash.Add(piece.PacketName, new Vector2(piece.Transform.Position.X, piece.Transform.Position.Y), piece.Outline);
        }

        CourseHashText = hash.ToString();
        Engine.Log.Info($"{this}: course of {AssembledPieces} pieces, hash {CourseHashText}");
    }

    /// <summary>Appends every piece of an instantiated packet, discards its other children, then destroys it.</summary>
    public void AddTerrainPacket(GameObject packet)
    {
        // a snapshot: appending moves pieces out of the packet, and a child that cannot move must not loop
        foreach (Transform child in packet.Transform.Children.ToArray())
        {
            TerrainPiece? piece = child.GameObject.GetComponent<TerrainPiece>();
            if (piece != null)
            {
                AddTerrainPiece(piece);
            }
            else
            {
                child.SetParent(Transform.Parent, keepWorld: true);
                Engine.Destroy(child.GameObject);
            }
        }

        Engine.Destroy(packet);
    }

    /// <summary>Appends one piece to the upper end of the stream and prepares it.</summary>
    public void AddTerrainPiece(TerrainPiece piece)
    {
        if (terrainSegments.Count > 0)
        {
            Join(piece, terrainSegments[^1]);
        }
        else if (piece.Transform.Parent != Transform)
        {
            // the first piece of a stream comes out of its packet too, so the packet can go
            piece.Transform.SetParent(Transform, keepWorld: true);
        }

        terrainSegments.Add(piece);
        Vector2[] outline = piece.Outline;
        Vector3 centre = SurfaceCentre(piece);

        PlaceGem(piece);
        if (piece.cave)
        {
            piece.DrawMeshCave();
        }
        else
        {
            TerrainPlaceholder? cave = TerrainPlaceholder.Find(piece, PlaceholderKind.Cave);
            if (cave != null)
            {
                piece.CaveEntrance = Replace(cave, caveTemplate, keepRotation: true);
            }

            piece.DrawMesh();
        }

        TerrainPlaceholder? start = TerrainPlaceholder.Find(piece, PlaceholderKind.StartFlag);
        if (start != null)
        {
            if (LevelMode)
            {
                GameObject? flag = Replace(start, StartFlagTemplate, keepRotation: true, destroyPlaceholder: false);
                SetLabel(flag, StoredLevel.ToString(CultureInfo.InvariantCulture));
            }

            Engine.Destroy(start.GameObject);
        }

        TerrainPlaceholder? finish = LevelMode ? TerrainPlaceholder.Find(piece, PlaceholderKind.FinishFlag) : null;
        if (finish != null)
        {
            PlaceFinishFlag(finish);
        }
        else
        {
            piece.GameObject.SetActive(false);
        }

        if (terrainSegments.Count >= 3 && outline.Length >= 4)
        {
            TerrainDecorator.TreeOrRock(this, piece, centre);
            if (!piece.cave)
            {
                TerrainDecorator.Letter(this, piece);
            }

            TerrainDecorator.Bones(this, piece);
        }

        if (outline.Length >= 4)
        {
            ScoreMarks.Place(this, piece, centre);
        }
    }

    /// <summary>Stops the stream for good in this run; pieces already awake stay as they are.</summary>
    public void GameOver()
    {
        _over = true;
        StopRoutine(_stream);
        _stream = null;
    }

    public void FillReport(IDictionary<string, object?> report)
    {
        if (!IsMainStream)
        {
            return;
        }

        report["pieces"] = AssembledPieces;
        report["courseHash"] = CourseHashText;
    }

    /// <summary>
    /// One pass of the stream: wake what is near above, drop what is far below. Public so that a scene
    /// can run it once at set-up and a benchmark can time it.
    /// </summary>
    public void Pass()
    {
        Transform? b = FindBody();
        if (b == null)
        {
            return;
        }

        Passes++;
        float bodyY = b.Position.Y;
        bool cavesLeft = _cavePackets != null && _cavePackets.Count > 0;
        foreach (TerrainPiece piece in terrainSegments)
        {
            if (!piece.Exists)
            {
                _toDestroy.Add(piece);
                continue;
            }

            float y = piece.Transform.Position.Y;
            if (y - bodyY >= WakeAbove)
            {
                continue;
            }

            if (!piece.GameObject.ActiveSelf)
            {
                piece.GameObject.SetActive(true);
            }

            if (!cavesLeft && piece.CaveEntrance != null)
            {
                // no interior left to enter
                Engine.Destroy(piece.CaveEntrance);
                piece.CaveEntrance = null;
            }

            if (bodyY - y > DropBelow)
            {
                _toDestroy.Add(piece);
            }
        }

        while (_toDestroy.Count > 0)
        {
            TerrainPiece gone = _toDestroy[0];
            Engine.Destroy(gone.GameObject);
            terrainSegments.Remove(gone);
            _toDestroy.RemoveAt(0);
        }
    }

    protected override void Awake()
    {
        ChooseLetterHeight();
    }

    protected override void OnEnable()
    {
        if (!_over && _stream == null)
        {
            _stream = StartRoutine(ManageTerrain());
        }
    }

    protected override void OnDisable()
    {
        StopRoutine(_stream);
        _stream = null;
    }

    private IEnumerator ManageTerrain()
    {
        var wait = new WaitForSeconds(PassSeconds);
        while (true)
        {
            Pass();
            yield return wait;
        }
    }

    private Transform? FindBody()
    {
        if (body != null && body.GameObject.Exists)
        {
            return body;
        }

        LevelManager? run = Engine.FindFirst<LevelManager>();
        GameObject? found = run?.character?.body;
        body = found != null && found.Exists ? found.Transform : null;
        return body;
    }

    private static List<TerrainPiece> DirectPieces(Transform parent)
    {
        var pieces = new List<TerrainPiece>();
        foreach (Transform child in parent.Children)
        {
            TerrainPiece? piece = child.GameObject.GetComponent<TerrainPiece>();
            if (piece != null)
            {
                pieces.Add(piece);
            }
        }

        return pieces;
    }

    private static Vector3 SurfaceCentre(TerrainPiece piece)
    {
        Vector2[] p = piece.Outline;
        if (p.Length < 2)
        {
            return piece.Transform.Position;
        }

        Vector2 mid = (p[0] + p[p.Length / 2 - 1]) / 2f;
        return piece.Transform.TransformPoint(new Vector3(mid, 0f));
    }

    private static void Join(TerrainPiece piece, TerrainPiece last)
    {
        Vector2 offset = GetPieceOffset(piece, last);
        piece.Transform.Position += new Vector3(offset, 0f);
        piece.Transform.SetParent(last.Transform.Parent, keepWorld: true);

        // weld: the first underside point takes the last underside point of the piece below
        Vector2[] outline = piece.Outline;
        Vector2[] below = last.Outline;
        if (outline.Length >= 4 && below.Length >= 1 && piece.collider != null)
        {
            Vector3 world = last.Transform.TransformPoint(new Vector3(below[^1], 0f));
            Vector3 local = piece.Transform.InverseTransformPoint(world);
            outline[outline.Length / 2] = new Vector2(local.X, local.Y);
            piece.collider.Points = outline;
        }
    }

    private void AddLevelPacket()
    {
        bool newLevels = Engine.Store.GetBool(PrefKeys.ConfigNewLevels);
        GlobalValues.Of(Engine).maxLevel = newLevels ? MaxNewLevel : MaxLevel;
        string prefix = newLevels ? NewLevelPrefix : LevelPrefix;
        int level = StoredLevel;
        string? name = LevelPacketName(prefix, level);
        if (name == null)
        {
            Engine.Log.Warning($"{this}: no {prefix} packet is registered; the course is the starting area alone");
            return;
        }

        GameObject? packet = Engine.Templates.Instantiate(name);
        if (packet == null)
        {
            Engine.Log.Warning($"{this}: packet {name} failed to build; the course is the starting area alone");
            return;
        }

        AddTerrainPacket(packet);
    }

    /// <summary>
    /// The packet for the level: its own, else the highest shipped level below it (a level past the
    /// shipped set is still reachable while the last level is counted higher), else the lowest above.
    /// </summary>
    private string? LevelPacketName(string prefix, int level)
    {
        string own = prefix + level.ToString(CultureInfo.InvariantCulture);
        if (Engine.Templates.Contains(own))
        {
            return own;
        }

        string? found = null;
        for (int k = Math.Min(level - 1, 10_000); k >= 1 && found == null; k--)
        {
            string name = prefix + k.ToString(CultureInfo.InvariantCulture);
            found = Engine.Templates.Contains(name) ? name : null;
        }

        for (int k = Math.Max(level + 1, 1); k <= 10_000 && found == null; k++)
        {
            string name = prefix + k.ToString(CultureInfo.InvariantCulture);
            found = Engine.Templates.Contains(name) ? name : null;
        }

        if (found != null)
        {
            Engine.Log.Warning($"{this}: level packet {own} does not exist; using {found}");
        }

        return found;
    }

    private void AddEndlessPackets()
    {
        // the drawn packets in course order, one group after another, so a run's course can be told from its log
        var drawn = new List<string>();
        for (int g = 0; g < EndlessGroups; g++)
        {
            var group = new List<string>();
            for (int k = 0; ; k++)
            {
                string name = EndlessPrefix + g.ToString(CultureInfo.InvariantCulture) + k.ToString(CultureInfo.InvariantCulture);
                if (!Engine.Templates.Contains(name))
                {
                    break;
                }

                group.Add(name);
            }

            while (group.Count > PacketsPerGroup)
            {
                group.RemoveAt(Engine.Random.Range(0, group.Count));
            }

            while (group.Count > 0)
            {
                int pick = Engine.Random.Range(0, group.Count);
                GameObject? packet = Engine.Templates.Instantiate(group[pick]);
                if (packet != null)
                {
                    AddTerrainPacket(packet);
                    drawn.Add(group[pick]);
                }
                else
                {
                    Engine.Log.Warning($"{this}: packet {group[pick]} failed to build; skipped");
                }

                group.RemoveAt(pick);
            }
        }

        Engine.Log.Info($"{this}: endless packets {(drawn.Count > 0 ? string.Join(", ", drawn) : "none")}");
    }

    private void PlaceGem(TerrainPiece piece)
    {
        TerrainPlaceholder? placeholder = TerrainPlaceholder.Find(piece, PlaceholderKind.Gem);
        if (placeholder == null)
        {
            return;
        }

        GameObject? gem = Replace(placeholder, gemTemplate, keepRotation: false);
        if (gem == null)
        {
            return;
        }

        Vector3 local = gem.Transform.LocalPosition;
        var sentinel = new Vector2(999f, 999f);
        Vector2 below = sentinel;
        Vector2 above = sentinel;
        var at = new Vector2(local.X, local.Y);
        foreach (Vector2 p in piece.Outline)
        {
            if (p.Y < at.Y && Vector2.Distance(p, at) < Vector2.Distance(below, at))
            {
                below = p;
            }
            else if (p.Y > at.Y && Vector2.Distance(p, at) < Vector2.Distance(above, at))
            {
                above = p;
            }
        }

        if (below == sentinel || above == sentinel)
        {
            // nothing to snap to on one side: the gem stays where the author put it
            Engine.Log.Warning($"{piece}: gem at {at} has no outline point {(below == sentinel ? "below" : "above")} it; left in place");
            piece.gem = gem;
            return;
        }

        Vector2 mid = (below + above) / 2f;
        gem.Transform.LocalPosition = new Vector3(mid, 0f);
        Vector2 up = above - below;
        float degrees = MathF.Atan2(up.Y, up.X) * MathUtil.Rad2Deg;
        gem.Transform.LocalRotation *= MathUtil.Euler(0f, 0f, degrees);
        piece.gem = gem;
    }

    private void PlaceFinishFlag(TerrainPlaceholder placeholder)
    {
        GameObject? flag = Replace(placeholder, FinishFlagTemplate, keepRotation: true, destroyPlaceholder: false);
        placeholder.GameObject.SetActive(false);
        Engine.Destroy(placeholder.GameObject);
        if (flag == null)
        {
            return;
        }

        Vector3 p = flag.Transform.Position;
        flag.Transform.Position = new Vector3(p.X, p.Y, FinishFlagDepth);
        int level = StoredLevel;
        if (level < GlobalValues.Of(Engine).maxLevel)
        {
            SetLabel(flag, (level + 1).ToString(CultureInfo.InvariantCulture));
        }
        else
        {
            // the last level has no next number to show
            TextLabel? label = flag.GetComponentInChildren<TextLabel>(includeInactive: true);
            if (label != null && label.GameObject == flag)
            {
                Engine.Destroy(label);
            }
            else if (label != null)
            {
                Engine.Destroy(label.GameObject);
            }
        }
    }

    /// <summary>A copy of the template at the placeholder, under its parent; the placeholder goes. None (logged) without a template.</summary>
    private GameObject? Replace(TerrainPlaceholder placeholder, string? template, bool keepRotation, bool destroyPlaceholder = true)
    {
        Transform at = placeholder.Transform;
        GameObject? copy = template == null ? null : Engine.Templates.Instantiate(template);
        if (copy == null)
        {
            Engine.Log.Warning($"{this}: template {template ?? "(none)"} for the {placeholder.kind} placeholder is missing; nothing placed");
        }
        else
        {
            copy.Transform.SetParent(at.Parent, keepWorld: false);
            copy.Transform.Position = at.Position;
            copy.Transform.Rotation = keepRotation ? at.Rotation : Quaternion.Identity;
        }

        if (destroyPlaceholder)
        {
            Engine.Destroy(placeholder.GameObject);
        }

        return copy;
    }

    private static void SetLabel(GameObject? flag, string text)
    {
        TextLabel? label = flag?.GetComponentInChildren<TextLabel>(includeInactive: true);
        if (label != null)
        {
            label.Text = text;
        }
    }

    private void ChooseLetterHeight()
    {
        if (letterTemplate == null)
        {
            return;
        }

        long last = Engine.Store.GetLong(PrefKeys.LastWordTime);
        TimeSpan since = FileTime.Between(last, FileTime.Now(Engine.WallClock));
        if (since.TotalDays < 1.0)
        {
            // an authored height must not bring the letter back before the day is out
            letterPos = 0f;
            return;
        }

        if (!LevelMode)
        {
            letterPos = Engine.Store.GetInt(PrefKeys.LetterUnlocked) != 0
                ? Engine.Random.Range(100, 200)
                : Engine.Random.Range(20, 100);
        }
        else if (StoredLevel % 3 == 0)
        {
            letterPos = Engine.Random.Range(30, 50);
        }
    }
}
