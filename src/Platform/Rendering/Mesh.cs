using System.Numerics;
using Frostpeak.Platform.Core;

namespace Frostpeak.Platform.Rendering;

/// <summary>
/// Triangles in local space: vertex positions, an index list (three per triangle, clockwise when seen
/// from the front, so <c>cross(b − a, c − a)</c> is the outward normal), and optional texture
/// coordinates, normals, tangents and vertex colours. Reading an array gives a copy; assign it back to
/// change the mesh (the backend re-uploads on the next draw). An assigned array is copied too, into the
/// mesh's own array when the length is the same (a mesh rebuilt every frame makes no garbage).
/// </summary>
public sealed class Mesh : ISharedAsset<Mesh>
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private int[] _triangles = Array.Empty<int>();
    private Vector2[] _uv = Array.Empty<Vector2>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Vector4[] _tangents = Array.Empty<Vector4>();
    private Color[] _colors = Array.Empty<Color>();

    public Mesh(string name = "")
    {
        Name = name;
    }

    public string Name { get; set; }

    /// <summary>Grows on every change; the backend re-uploads when it differs from what it has.</summary>
    public int Version { get; private set; }

    public int VertexCount => _vertices.Length;

    public int TriangleCount => _triangles.Length / 3;

    /// <summary>The box around the vertices; set when the vertices are assigned, or by <see cref="RecalculateBounds"/>.</summary>
    public Bounds Bounds { get; set; }

    public Vector3[] Vertices
    {
        get => (Vector3[])_vertices.Clone();
        set
        {
            _vertices = Own(_vertices, value);
            RecalculateBounds();
            Changed();
        }
    }

    public int[] Triangles
    {
        get => (int[])_triangles.Clone();
        set
        {
            _triangles = Own(_triangles, value);
            Changed();
        }
    }

    public Vector2[] UV
    {
        get => (Vector2[])_uv.Clone();
        set
        {
            _uv = Own(_uv, value);
            Changed();
        }
    }

    public Vector3[] Normals
    {
        get => (Vector3[])_normals.Clone();
        set
        {
            _normals = Own(_normals, value);
            Changed();
        }
    }

    /// <summary>Tangent xyz with the bitangent's sign in w.</summary>
    public Vector4[] Tangents
    {
        get => (Vector4[])_tangents.Clone();
        set
        {
            _tangents = Own(_tangents, value);
            Changed();
        }
    }

    /// <summary>Per-vertex colours multiplied into the material's; empty for none.</summary>
    public Color[] Colors
    {
        get => (Color[])_colors.Clone();
        set
        {
            _colors = Own(_colors, value);
            Changed();
        }
    }

    public ReadOnlySpan<Vector3> VertexSpan => _vertices;

    public ReadOnlySpan<int> TriangleSpan => _triangles;

    public ReadOnlySpan<Vector2> UvSpan => _uv;

    public ReadOnlySpan<Vector3> NormalSpan => _normals;

    public ReadOnlySpan<Color> ColorSpan => _colors;

    /// <summary>
    /// True when every index names a vertex and the index count is a multiple of three; a mesh that is
    /// not is skipped by the backend (with one log line) rather than read out of range.
    /// </summary>
    public bool IsValid(out string problem)
    {
        if (_triangles.Length % 3 != 0)
        {
            problem = $"{_triangles.Length} triangle indices is not a multiple of 3";
            return false;
        }

        foreach (int i in _triangles)
        {
            if ((uint)i >= (uint)_vertices.Length)
            {
                problem = $"triangle index {i} is outside the {_vertices.Length} vertices";
                return false;
            }
        }

        problem = string.Empty;
        return true;
    }

    public void Clear()
    {
        _vertices = Array.Empty<Vector3>();
        _triangles = Array.Empty<int>();
        _uv = Array.Empty<Vector2>();
        _normals = Array.Empty<Vector3>();
        _tangents = Array.Empty<Vector4>();
        _colors = Array.Empty<Color>();
        Bounds = default;
        Changed();
    }

    public Mesh Clone()
    {
        var copy = new Mesh(Name)
        {
            _vertices = (Vector3[])_vertices.Clone(),
            _triangles = (int[])_triangles.Clone(),
            _uv = (Vector2[])_uv.Clone(),
            _normals = (Vector3[])_normals.Clone(),
            _tangents = (Vector4[])_tangents.Clone(),
            _colors = (Color[])_colors.Clone(),
            Bounds = Bounds,
        };
        return copy;
    }

    public void RecalculateBounds() => Bounds = Bounds.FromPoints(_vertices);

    /// <summary>
    /// Vertex normals from the triangles: the area-weighted sum of the normals of the faces that use
    /// each vertex. Faces that share no vertices (see <see cref="ToFaceted"/>) keep their face normal.
    /// </summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[_vertices.Length];
        if (IsValid(out _))
        {
            for (int t = 0; t + 2 < _triangles.Length; t += 3)
            {
                int a = _triangles[t];
                int b = _triangles[t + 1];
                int c = _triangles[t + 2];
                // not normalised: the length is twice the area, which weights the sum
                Vector3 n = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
                normals[a] += n;
                normals[b] += n;
                normals[c] += n;
            }
        }

        for (int i = 0; i < normals.Length; i++)
        {
            float length = normals[i].Length();
            normals[i] = length > 1e-12f ? normals[i] / length : Vector3.UnitY;
        }

        _normals = normals;
        Changed();
    }

    /// <summary>Tangents along the direction of growing u, from the texture coordinates (none: along x).</summary>
    public void RecalculateTangents()
    {
        int n = _vertices.Length;
        var tan = new Vector3[n];
        var bitan = new Vector3[n];
        bool hasUv = _uv.Length == n;
        if (hasUv && IsValid(out _))
        {
            for (int t = 0; t + 2 < _triangles.Length; t += 3)
            {
                int a = _triangles[t];
                int b = _triangles[t + 1];
                int c = _triangles[t + 2];
                Vector3 e1 = _vertices[b] - _vertices[a];
                Vector3 e2 = _vertices[c] - _vertices[a];
                Vector2 d1 = _uv[b] - _uv[a];
                Vector2 d2 = _uv[c] - _uv[a];
                float det = d1.X * d2.Y - d2.X * d1.Y;
                if (MathF.Abs(det) < 1e-12f)
                {
                    continue;
                }

                float r = 1f / det;
                Vector3 sdir = (e1 * d2.Y - e2 * d1.Y) * r;
                Vector3 tdir = (e2 * d1.X - e1 * d2.X) * r;
                tan[a] += sdir;
                tan[b] += sdir;
                tan[c] += sdir;
                bitan[a] += tdir;
                bitan[b] += tdir;
                bitan[c] += tdir;
            }
        }

        var tangents = new Vector4[n];
        for (int i = 0; i < n; i++)
        {
            Vector3 normal = i < _normals.Length ? _normals[i] : Vector3.UnitY;
            // Gram-Schmidt against the normal; fall back to any perpendicular
            Vector3 t = tan[i] - normal * Vector3.Dot(normal, tan[i]);
            if (t.LengthSquared() < 1e-12f)
            {
                t = Vector3.Cross(MathF.Abs(normal.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX, normal);
                if (t.LengthSquared() < 1e-12f)
                {
                    t = Vector3.UnitX;
                }
            }

            t = Vector3.Normalize(t);
            float w = Vector3.Dot(Vector3.Cross(normal, t), bitan[i]) < 0f ? -1f : 1f;
            tangents[i] = new Vector4(t, w);
        }

        _tangents = tangents;
        Changed();
    }

    /// <summary>
    /// A copy in which every triangle has its own three vertices, with face normals: the flat-shaded,
    /// faceted look. Texture coordinates and colours are carried along.
    /// </summary>
    public Mesh ToFaceted()
    {
        var mesh = new Mesh(Name);
        if (!IsValid(out _))
        {
            return Clone();
        }

        int count = _triangles.Length;
        var vertices = new Vector3[count];
        var triangles = new int[count];
        Vector2[] uv = _uv.Length == _vertices.Length ? new Vector2[count] : Array.Empty<Vector2>();
        Color[] colors = _colors.Length == _vertices.Length ? new Color[count] : Array.Empty<Color>();
        for (int i = 0; i < count; i++)
        {
            int source = _triangles[i];
            vertices[i] = _vertices[source];
            triangles[i] = i;
            if (uv.Length > 0)
            {
                uv[i] = _uv[source];
            }

            if (colors.Length > 0)
            {
                colors[i] = _colors[source];
            }
        }

        mesh._vertices = vertices;
        mesh._triangles = triangles;
        mesh._uv = uv;
        mesh._colors = colors;
        mesh.RecalculateBounds();
        mesh.RecalculateNormals();
        mesh.RecalculateTangents();
        return mesh;
    }

    /// <summary>Moves every vertex through the matrix (row-vector convention) and turns the normals with it.</summary>
    public void Transform(Matrix4x4 matrix)
    {
        for (int i = 0; i < _vertices.Length; i++)
        {
            _vertices[i] = Vector3.Transform(_vertices[i], matrix);
        }

        if (_normals.Length > 0 && Matrix4x4.Invert(matrix, out Matrix4x4 inverse))
        {
            Matrix4x4 normalMatrix = Matrix4x4.Transpose(inverse);
            for (int i = 0; i < _normals.Length; i++)
            {
                Vector3 n = Vector3.TransformNormal(_normals[i], normalMatrix);
                _normals[i] = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : _normals[i];
            }
        }

        RecalculateBounds();
        Changed();
    }

    /// <summary>Sets every vertex colour (adding the colour array when there is none).</summary>
    public void SetUniformColor(Color color)
    {
        _colors = new Color[_vertices.Length];
        Array.Fill(_colors, color);
        Changed();
    }

    /// <summary>Appends another mesh's triangles (its missing optional arrays are filled with defaults).</summary>
    public void Append(Mesh other, Matrix4x4 matrix)
    {
        Mesh moved = other.Clone();
        moved.Transform(matrix);
        int baseIndex = _vertices.Length;
        _uv = Merge(_uv, baseIndex, moved._uv, moved._vertices.Length, Vector2.Zero);
        _normals = Merge(_normals, baseIndex, moved._normals, moved._vertices.Length, Vector3.UnitY);
        _colors = _colors.Length == 0 && moved._colors.Length == 0
            ? Array.Empty<Color>()
            : Merge(_colors, baseIndex, moved._colors, moved._vertices.Length, Color.White);
        _tangents = Array.Empty<Vector4>();
        _vertices = [.. _vertices, .. moved._vertices];
        _triangles = [.. _triangles, .. moved._triangles.Select(i => i + baseIndex)];
        RecalculateBounds();
        Changed();
    }

    public override string ToString() => $"Mesh {Name} ({VertexCount} vertices, {TriangleCount} triangles)";

    private static T[] Merge<T>(T[] a, int aCount, T[] b, int bCount, T fill)
    {
        var result = new T[aCount + bCount];
        for (int i = 0; i < aCount; i++)
        {
            result[i] = i < a.Length && a.Length == aCount ? a[i] : fill;
        }

        for (int i = 0; i < bCount; i++)
        {
            result[aCount + i] = b.Length == bCount ? b[i] : fill;
        }

        return result;
    }

    private void Changed() => Version++;

    // the mesh's arrays are its own and never handed out, so a same-length assignment copies in place
    private static T[] Own<T>(T[] own, T[]? value)
    {
        value ??= Array.Empty<T>();
        if (own.Length == value.Length)
        {
            value.CopyTo(own, 0);
            return own;
        }

        return (T[])value.Clone();
    }
}
