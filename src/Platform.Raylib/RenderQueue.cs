using System.Numerics;
using Frostpeak.Platform.Rendering;
using Camera = Frostpeak.Platform.Rendering.Camera;
using Material = Frostpeak.Platform.Rendering.Material;

namespace Frostpeak.Platform.Raylib;

/// <summary>
/// What one camera draws this frame, in drawing order: opaque meshes front to back, blended
/// meshes and particle systems back to front, and the 3D text labels. The lists are kept between
/// frames so collecting allocates nothing.
/// </summary>
internal sealed class RenderQueue
{
    public List<(MeshRenderer Renderer, float Distance)> Opaque { get; } = new();

    /// <summary>Blended meshes (<see cref="MeshRenderer"/>) and particle systems (<see cref="ParticleSystem"/>).</summary>
    public List<(object Item, float Distance, int Order)> Blended { get; } = new();

    public List<TextLabel> Texts { get; } = new();

    public void Collect(RenderWorld world, Camera camera, Vector3 eye, Quaternion rotation, float aspect)
    {
        Opaque.Clear();
        Blended.Clear();
        Texts.Clear();
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, rotation);
        Frustum frustum = Frustum.Of(eye, rotation, camera.FieldOfView, aspect, camera.Near, camera.Far);
        foreach (Renderer r in world.Renderers)
        {
            if (!r.IsActiveAndEnabled || !camera.ShowsLayer(r.GameObject.Layer))
            {
                continue;
            }

            Bounds bounds = r.WorldBounds;
            if (!frustum.Intersects(bounds))
            {
                continue;
            }

            float distance = Vector3.Dot(bounds.Center - eye, forward);
            if (r is MeshRenderer mr)
            {
                Material? m = mr.DrawnMaterial;
                if (m == null || mr.Filter?.DrawnMesh == null)
                {
                    continue;
                }

                if (m.Shader is ShaderKind.Transparent or ShaderKind.Additive)
                {
                    Blended.Add((mr, distance, mr.SortingOrder));
                }
                else
                {
                    Opaque.Add((mr, distance));
                }
            }
            else if (r is TextLabel label && label.Text.Length > 0)
            {
                Texts.Add(label);
            }
        }

        foreach (ParticleSystem ps in world.ParticleSystems)
        {
            if (ps.ParticleCount > 0 && ps.IsActiveAndEnabled && camera.ShowsLayer(ps.GameObject.Layer))
            {
                Blended.Add((ps, Vector3.Dot(ps.Transform.Position - eye, forward), ps.SortingOrder));
            }
        }

        // opaque front to back (early depth rejection); blended back to front, then by sorting order
        Opaque.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        Blended.Sort(static (a, b) =>
        {
            int byDistance = b.Distance.CompareTo(a.Distance);
            return byDistance != 0 ? byDistance : a.Order.CompareTo(b.Order);
        });
    }
}
