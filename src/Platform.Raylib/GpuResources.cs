/*
 * Turns engine meshes into raylib meshes on the GPU and passes texture requests to a separate
 * cache. BeginFrame advances the frame counter that stamps each mesh lookup. Mesh then returns the
 * stored copy, rewrites its buffers when only the contents changed, or uploads a new one through
 * Upload; both writing paths share Fill. Evict compares the stamps with the counter to free idle
 * meshes, so the counter has to advance once per frame for ages to mean frames.
 */
using System.Numerics;
using Frostpeak.Platform.Logging;
using Frostpeak.Platform.Rendering;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;
using Mesh = Frostpeak.Platform.Rendering.Mesh;
using Texture2D = Frostpeak.Platform.Rendering.Texture2D;

namespace Frostpeak.Platform.Raylib;

/// <summary>
/// GPU copies of engine meshes and textures, uploaded on first draw and again when their version
/// changes. Copies unused for a while are freed, so meshes of destroyed terrain and one-off captures
/// do not pile up in video memory.
/// </summary>
internal sealed unsafe class GpuResources : IDisposable
{
    private const int EvictAfterFrames = 180;

    /// <summary>
    /// Keyed by object identity, so two meshes with equal contents get separate copies, and editing
    /// a mesh does not lose its entry.
    /// </summary>
    private readonly Dictionary<Mesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly TextureCache _textures = new(EvictAfterFrames);
    private readonly HashSet<Mesh> _reportedBad = new(ReferenceEqualityComparer.Instance);
    private readonly Log _log;
    private long _frame;

    public GpuResources(Log log)
    {
        _log = log;
    }

    public int MeshCount => _meshes.Count;

    public void BeginFrame()
    {
        _frame++;
        _textures.BeginFrame();
    }

    /// <summary>The GPU mesh, or none when the mesh is empty or broken (logged once).</summary>
    public RlMesh? Mesh(Mesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out GpuMesh? gpu))
        {
            // Stamped before the version check, so a copy that is updated in place also counts as
            // used this frame.
            gpu.LastUsed = _frame;
            if (gpu.Version == mesh.Version)
            {
                return gpu.Mesh;
            }

            if (TryUpdate(gpu, mesh))
            {
                return gpu.Mesh;
            }

            // The old buffers do not fit the new contents. They are freed and the entry dropped
            // before the checks below, so a mesh that became empty or invalid leaves no stale copy
            // behind.
            Raylib_cs.Raylib.UnloadMesh(gpu.Mesh);
            _meshes.Remove(mesh);
        }

        if (mesh.VertexCount == 0 || mesh.TriangleCount == 0)
        {
            return null;
        }

        // Indices are uploaded as 16-bit values, which caps the vertex count at 65535 even for a
        // mesh that is otherwise valid.
        if (!mesh.IsValid(out string problem) || mesh.VertexCount > ushort.MaxValue)
        {
            if (_reportedBad.Add(mesh))
            {
                _log.Warning($"mesh '{mesh.Name}' not drawn: {(problem.Length > 0 ? problem : $"{mesh.VertexCount} vertices is over the 65535 a draw can index")}");
            }

            return null;
        }

        RlMesh uploaded = Upload(mesh);
        _meshes[mesh] = new GpuMesh { Mesh = uploaded, Version = mesh.Version, LastUsed = _frame, VertexCount = mesh.VertexCount, IndexCount = mesh.TriangleCount * 3 };
        return uploaded;
    }

    public RlTexture Texture(Texture2D texture) => _textures.Get(texture);

    /// <summary>Frees copies not drawn for a while.</summary>
    public void Evict()
    {
        // Scans on every 60th frame only, so a copy can outlive the limit: last used at frame 10,
        // it is 170 frames old at frame 180 and stays, then 230 at frame 240 and goes.
        if (_frame % 60 != 0)
        {
            return;
        }

        foreach (KeyValuePair<Mesh, GpuMesh> pair in _meshes.Where(p => _frame - p.Value.LastUsed > EvictAfterFrames).ToArray())
        {
            Raylib_cs.Raylib.UnloadMesh(pair.Value.Mesh);
            _meshes.Remove(pair.Key);
        }

    }

    public void Dispose()
    {
        foreach (GpuMesh m in _meshes.Values)
        {
            Raylib_cs.Raylib.UnloadMesh(m.Mesh);
        }

        _meshes.Clear();
        _textures.Clear();
    }

    private static RlMesh Upload(Mesh mesh)
    {
        var m = new RlMesh(mesh.VertexCount, mesh.TriangleCount);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocIndices();
        // Colours count only when there is one per vertex; otherwise the array stays null, which
        // TryUpdate later reads as "uploaded without colours".
        bool colors = mesh.ColorSpan.Length == mesh.VertexCount;
        if (colors)
        {
            m.AllocColors();
        }

        Fill(ref m, mesh, colors);
        // Uploaded as dynamic because TryUpdate may rewrite these buffers later.
        Raylib_cs.Raylib.UploadMesh(ref m, true);
        return m;
    }

    // same sizes: rewrite the CPU arrays and push them into the existing buffers
    private static bool TryUpdate(GpuMesh gpu, Mesh mesh)
    {
        bool colors = mesh.ColorSpan.Length == mesh.VertexCount;
        // The arrays and buffers keep the size they were uploaded with, so a changed count or
        // colours appearing or vanishing needs a new upload. Nothing has been written yet when
        // this returns false.
        if (mesh.VertexCount != gpu.VertexCount || mesh.TriangleCount * 3 != gpu.IndexCount || colors != (gpu.Mesh.Colors != null) || !mesh.IsValid(out _))
        {
            return false;
        }

        // Copies the struct, not the arrays: its pointers are those of the stored mesh, so Fill
        // writes into the same memory.
        RlMesh m = gpu.Mesh;
        Fill(ref m, mesh, colors);
        int n = mesh.VertexCount;
        // The second argument is raylib's buffer slot: 0 positions, 1 texture coordinates, 2
        // normals, 3 colours, 6 indices.
        Raylib_cs.Raylib.UpdateMeshBuffer(m, 0, m.Vertices, n * 3 * sizeof(float), 0);
        Raylib_cs.Raylib.UpdateMeshBuffer(m, 1, m.TexCoords, n * 2 * sizeof(float), 0);
        Raylib_cs.Raylib.UpdateMeshBuffer(m, 2, m.Normals, n * 3 * sizeof(float), 0);
        if (colors)
        {
            Raylib_cs.Raylib.UpdateMeshBuffer(m, 3, m.Colors, n * 4, 0);
        }

        Raylib_cs.Raylib.UpdateMeshBuffer(m, 6, m.Indices, gpu.IndexCount * sizeof(ushort), 0);
        gpu.Version = mesh.Version;
        return true;
    }

    private static void Fill(ref RlMesh m, Mesh mesh, bool colors)
    {
        ReadOnlySpan<Vector3> vertices = mesh.VertexSpan;
        ReadOnlySpan<Vector3> normals = mesh.NormalSpan;
        ReadOnlySpan<Vector2> uv = mesh.UvSpan;
        ReadOnlySpan<int> triangles = mesh.TriangleSpan;
        vertices.CopyTo(m.VerticesAs<Vector3>());
        Span<Vector3> n = m.NormalsAs<Vector3>();
        if (normals.Length == vertices.Length)
        {
            normals.CopyTo(n);
        }
        else
        {
            // no normals given: face normals, written per triangle corner (shared corners take the last face)
            n.Fill(Vector3.UnitY);
            for (int t = 0; t + 2 < triangles.Length; t += 3)
            {
                Vector3 a = vertices[triangles[t]];
                Vector3 face = Vector3.Cross(vertices[triangles[t + 1]] - a, vertices[triangles[t + 2]] - a);
                // A triangle with almost no area has no usable direction, and normalising a zero
                // vector would give NaN, so it points up instead.
                face = face.LengthSquared() > 1e-12f ? Vector3.Normalize(face) : Vector3.UnitY;
                n[triangles[t]] = face;
                n[triangles[t + 1]] = face;
                n[triangles[t + 2]] = face;
            }
        }

        Span<Vector2> texcoords = m.TexCoordsAs<Vector2>();
        if (uv.Length == vertices.Length)
        {
            uv.CopyTo(texcoords);
        }
        else
        {
            // On an update the array still holds the previous coordinates, so it must be zeroed,
            // not skipped.
            texcoords.Clear();
        }

        Span<ushort> indices = m.IndicesAs<ushort>();
        for (int i = 0; i < triangles.Length; i++)
        {
            // The cast loses nothing for an index within the vertex range, since at most 65535
            // vertices get this far.
            indices[i] = (ushort)triangles[i];
        }

        if (colors)
        {
            ReadOnlySpan<Core.Color> source = mesh.ColorSpan;
            Span<byte> dst = m.ColorsAs<byte>();
            for (int i = 0; i < source.Length; i++)
            {
                dst[i * 4] = GlSpace.ToByte(source[i].R);
                dst[i * 4 + 1] = GlSpace.ToByte(source[i].G);
                dst[i * 4 + 2] = GlSpace.ToByte(source[i].B);
                dst[i * 4 + 3] = GlSpace.ToByte(source[i].A);
            }
        }
    }

    private sealed class GpuMesh
    {
        public RlMesh Mesh;
        public int Version;
        public long LastUsed;
        public int VertexCount;
        public int IndexCount;
    }
}
