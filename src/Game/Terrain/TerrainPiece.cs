using System.Numerics;
using Frostpeak.Platform.Animation;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Physics;
using Frostpeak.Platform.Random;
using Frostpeak.Platform.Rendering;

namespace Frostpeak.Game.Terrain;

/// <summary>
/// One segment of the mountain. Its polygon collider holds the outline: points 0 .. N/2 − 1 are the
/// top surface from its upper end down, N/2 .. N − 1 the underside back up. The stream manager welds
/// the outline and asks for the mesh; on its first waking the piece takes its type's material, puts a
/// marker on danger and avalanche pieces and scatters spikes, ice rocks or broken icicles along the top.
/// Colliders sit on this object, so a contact finds the piece by looking up the struck collider's parents.
/// </summary>
public sealed class TerrainPiece : Component
{
    public const string DangerTableTemplate = "DangerTable";
    public const string AvalancheTableTemplate = "AvalancheTable";
    public const string IceSpikeTemplate = "IceSpike";
    public const string IceDoubleSpikeTemplate = "IceDoubleSpike";
    public const string IceRockTemplate = "IceRock";
    public const string BrokenIcicleTemplate = "BrokenIcicle";
    public const string ShakeTrigger = "shake";

    /// <summary>The look of each terrain type, indexed by <see cref="TerrainType"/>.</summary>
    public Material?[] materials = Array.Empty<Material?>();

    /// <summary>Holds the outline; taken from the piece's own polygon collider at creation.</summary>
    public PolygonCollider? collider;

    /// <summary>What the piece is made of; ice holds the hammer, stone and volcano rock do not.</summary>
    public TerrainType type;

    /// <summary>The piece's live gem, placed by the stream manager; none once taken.</summary>
    public GameObject? gem;

    /// <summary>Spikes, ice rocks or broken icicles placed along the top at the first waking.</summary>
    public List<GameObject> additionalObjects = new();

    /// <summary>The piece belongs to a cave interior: deep mesh, double spikes, cave decorations.</summary>
    public bool cave;

    /// <summary>The packet the piece was authored in ("Level7", "Terrain21"); part of the course hash.</summary>
    public string PacketName { get; set; } = string.Empty;

    /// <summary>The live cave entrance the stream manager put on the piece, or none.</summary>
    public GameObject? CaveEntrance { get; set; }

    /// <summary>The marker on a danger or avalanche piece, once placed.</summary>
    public GameObject? Marker { get; private set; }

    /// <summary>The outline's points (empty without a collider).</summary>
    public Vector2[] Outline => collider?.Points ?? Array.Empty<Vector2>();

    /// <summary>The piece a collider belongs to, or none for anything that is not terrain.</summary>
    public static TerrainPiece? Of(Collider? collider)
    {
        return collider == null ? null : collider.GetComponentInParent<TerrainPiece>();
    }

    /// <summary>Builds the slab from the current outline, underside at depth −4.</summary>
    public void DrawMesh() => Draw(PieceMesh.NormalUnderside);

    /// <summary>Builds the slab of a cave interior, underside at depth −54.</summary>
    public void DrawMeshCave() => Draw(PieceMesh.CaveUnderside);

    /// <summary>Fires "shake" on every spike, rock or icicle of the piece (none before the first waking).</summary>
    public void ShakeSpikes()
    {
        foreach (GameObject o in additionalObjects)
        {
            if (o.Exists)
            {
                o.GetComponentInChildren<Animator>(includeInactive: true)?.SetTrigger(ShakeTrigger);
            }
        }
    }

    protected override void Awake()
    {
        collider ??= GetComponent<PolygonCollider>();
    }

    protected override void Start()
    {
        ApplyMaterial();
        if (type is TerrainType.Danger or TerrainType.Avalanche)
        {
            PlaceMarker(type == TerrainType.Danger ? DangerTableTemplate : AvalancheTableTemplate);
        }

        if (type is TerrainType.Stone or TerrainType.Spikes or TerrainType.Danger)
        {
            Scatter();
        }
    }

    private void Draw(float underside)
    {
        MeshFilter filter = GetComponent<MeshFilter>() ?? GameObject.AddComponent<MeshFilter>();
        if (GetComponent<MeshRenderer>() == null)
        {
            GameObject.AddComponent(new MeshRenderer { SharedMaterial = MaterialFor(type) });
        }

        Mesh mesh = filter.SharedMesh ?? new Mesh(Name);
        filter.SharedMesh = mesh;
        if (!PieceMesh.Build(mesh, Outline, underside, Engine.Random))
        {
            Engine.Log.Warning($"{this}: outline of {Outline.Length} points is not an even count of at least 4; no mesh built");
        }
    }

    private Material? MaterialFor(TerrainType t)
    {
        int index = (int)t;
        return index >= 0 && index < materials.Length ? materials[index] : null;
    }

    private void ApplyMaterial()
    {
        Material? material = MaterialFor(type);
        MeshRenderer? renderer = GetComponent<MeshRenderer>();
        if (material == null)
        {
            Engine.Log.Warning($"{this}: no material for {type}; keeping the one it has");
            return;
        }

        if (renderer != null)
        {
            renderer.SharedMaterial = material;
        }
    }

    private void PlaceMarker(string template)
    {
        Vector2[] p = Outline;
        if (p.Length < 4)
        {
            return;
        }

        GameObject? marker = Engine.Templates.Instantiate(template);
        if (marker == null)
        {
            Engine.Log.Warning($"{this}: template {template} is missing; no marker placed");
            return;
        }

        marker.Transform.SetParent(Transform, keepWorld: false);
        int c = (p.Length / 2 - 1) / 2;
        Vector2 a = p[c];
        Vector2 b = p[c + 1];
        Vector2 mid = (a + b) / 2f;
        marker.Transform.LocalPosition = new Vector3(mid, 0f) + new Vector3(0f, 0f, 0.9f);
        Vector2 edge = a - b;
        Vector3 at = marker.Transform.Position;
        marker.Transform.LookAt(at + new Vector3(-edge.Y, edge.X, 0f), Vector3.UnitY);
        Marker = marker;
    }

    private void Scatter()
    {
        additionalObjects = new List<GameObject>();
        float step = type == TerrainType.Stone ? 0.4f : 0.2f;
        IRandomSource random = Engine.Random;
        foreach ((Vector2 w, Vector2 dir) in SurfaceWalk.Places(Outline, step))
        {
            string template;
            if (type == TerrainType.Spikes)
            {
                template = cave ? IceDoubleSpikeTemplate : IceSpikeTemplate;
            }
            else
            {
                // one chance in three of a gap
                if (random.Range(0, 3) == 1)
                {
                    continue;
                }

                template = type == TerrainType.Stone ? IceRockTemplate : BrokenIcicleTemplate;
            }

            GameObject? o = Engine.Templates.Instantiate(template);
            if (o == null)
            {
                Engine.Log.Warning($"{this}: template {template} is missing; the surface stays bare");
                return;
            }

            additionalObjects.Add(o);
            o.Transform.SetParent(Transform, keepWorld: false);
            o.SetActive(true);
            o.Transform.LocalPosition = new Vector3(w, random.Range(-0.85f, 0.85f));
            if (type == TerrainType.Spikes)
            {
                Vector3 at = o.Transform.Position;
                o.Transform.LookAt(at + new Vector3(-dir.Y, dir.X, 0f), Vector3.UnitY);
                Transform? model = o.Transform.GetChild(0)?.GetChild(0);
                int k = random.Range(-180, 180);
                if (model != null)
                {
                    model.LocalRotation *= MathUtil.Euler(cave ? new Vector3(0f, 0f, k) : new Vector3(k, 0f, 0f));
                }
            }
            else
            {
                o.Transform.LocalRotation = MathUtil.Euler(random.Range(-180, 180), random.Range(-180, 180), random.Range(-180, 180));
            }

            float u = type == TerrainType.Stone ? random.Range(0.4f, 2.8f) : random.Range(0.6f, 1.8f);
            o.Transform.LocalScale = new Vector3(u);
        }
    }
}
