using System.Numerics;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Rendering;

namespace Frostpeak.Content.Hazards;

/// <summary>Small builders the hazard models share: a lit faceted part, a one-shot burst of particles, the palette.</summary>
internal static class HazardParts
{
    public static readonly Color IceTop = Color.FromHex("#E8F8FF");
    public static readonly Color IceSide = Color.FromHex("#9ED3EA");
    public static readonly Color VolcanoRock = Color.FromHex("#2A2624");
    public static readonly Color VolcanoGlow = Color.FromHex("#FF7A1A");
    public static readonly Color GemColor = Color.FromHex("#3DE0C8");
    public static readonly Color Danger = Color.FromHex("#FF4D3D");
    public static readonly Color Warning = Color.FromHex("#FFC23D");
    public static readonly Color Snow = Color.FromHex("#F4FBFF");

    public static GameObject Part(Engine engine, string name, Transform parent, Mesh mesh, Material material, Vector3 at, Vector3? euler = null, Vector3? scale = null, bool shadows = true)
    {
        var go = new GameObject(engine, name, parent);
        go.Transform.LocalPosition = at;
        go.Transform.LocalEulerAngles = euler ?? Vector3.Zero;
        go.Transform.LocalScale = scale ?? Vector3.One;
        go.AddComponent(new MeshFilter { SharedMesh = mesh });
        go.AddComponent(new MeshRenderer { SharedMaterial = material, CastShadows = shadows });
        return go;
    }

    public static Material Glowing(Color color, float glow = 0.9f)
    {
        Material m = Material.Lit(color);
        m.EmissionColor = color * glow;
        return m;
    }

    /// <summary>A one-shot burst: nothing plays until asked, then <paramref name="count"/> particles fly off and fade.</summary>
    public static ParticleSystem Burst(Engine engine, string name, Transform? parent, int count, Color start, Color end, FloatRange speed, FloatRange size, FloatRange life, float gravity, bool additive = false, ParticleShape shape = ParticleShape.Sphere, float radius = 0.1f, float angle = 25f)
    {
        var go = new GameObject(engine, name, parent);
        var material = new Material(additive ? ShaderKind.Additive : ShaderKind.Transparent, name);
        material.SetColor(Material.TintColorProperty, Color.White);
        return go.AddComponent(new ParticleSystem
        {
            PlayOnAwake = false,
            Looping = false,
            Duration = 0.3f,
            RateOverTime = 0f,
            Shape = shape,
            ShapeRadius = radius,
            ShapeAngle = angle,
            StartSpeed = speed,
            StartLifetime = life,
            StartSize = size,
            StartColor = start,
            StartColorAlt = Color.Lerp(start, end, 0.4f),
            GravityModifier = gravity,
            Drag = 0.8f,
            EndSizeMultiplier = 0.35f,
            ColorOverLifetime = new ColorGradient((0f, Color.White), (0.65f, end), (1f, end.WithAlpha(0f))),
            SimulationSpace = ParticleSimulationSpace.World,
            SharedMaterial = material,
            Bursts = { new ParticleBurst(0f, count) },
        });
    }

    /// <summary>Moves every vertex a little at random, for rocks and snow blocks that are not perfect.</summary>
    public static Mesh Jitter(Mesh mesh, Platform.Random.IRandomSource random, float amount)
    {
        Vector3[] v = mesh.Vertices;
        var moved = new Dictionary<Vector3, Vector3>();
        for (int i = 0; i < v.Length; i++)
        {
            if (!moved.TryGetValue(v[i], out Vector3 to))
            {
                to = v[i] + new Vector3(random.Range(-amount, amount), random.Range(-amount, amount), random.Range(-amount, amount));
                moved[v[i]] = to;
            }

            v[i] = to;
        }

        mesh.Vertices = v;
        mesh.RecalculateNormals();
        return mesh;
    }
}
