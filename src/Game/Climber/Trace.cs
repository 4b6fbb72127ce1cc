using System.Numerics;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Rendering;
using Frostpeak.Platform.Tweens;

namespace Frostpeak.Game.Climber;

/// <summary>
/// The swoosh behind the hammer: a ribbon through the last <see cref="verticesCount"/> positions of
/// <see cref="circle"/>, each point (1 + <see cref="thinningCoef"/>) times as wide as the one before,
/// fading towards the tail. Enabling the component starts a fresh ribbon and draws while
/// <see cref="draw"/> holds; once draw is cleared the tail runs into the head and the component
/// switches itself off, ready for the next strike to enable it. Hiding its renderer (the charge does)
/// drops the ribbon at once. Needs a <see cref="MeshFilter"/> and a <see cref="MeshRenderer"/> on its object.
/// </summary>
public sealed class Trace : Component
{
    public int verticesCount = 40;
    public int frameCounter;
    public GameObject? circle;
    public Vector3[] vertices = Array.Empty<Vector3>();
    public Vector2[] uvs = Array.Empty<Vector2>();
    public int[] triangles = Array.Empty<int>();

    /// <summary>Depth of the ribbon in world units (behind the climber when positive).</summary>
    public float zPos = 0.05f;

    public float thinningCoef = -0.04f;
    public Vector3 prevCirclePos;
    public Vector3 circlePos;
    public Color color = new(0.85f, 0.95f, 1f, 0.8f);
    public bool draw;

    /// <summary>Half the ribbon's width at the head, in world units.</summary>
    public float headHalfWidth = 0.2f;

    private const float FadeInSeconds = 1.5f;
    private const float FadeOutSeconds = 0.7f;

    private Vector3[] _points = Array.Empty<Vector3>();
    private Color[] _colors = Array.Empty<Color>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private int _pointCount;

    /// <summary>Brings the ribbon up from transparent over 1.5 s.</summary>
    public void FadeIn() => Fade(0f, 1f, FadeInSeconds);

    /// <summary>Takes the ribbon down to transparent over 0.7 s.</summary>
    public void FadeOut() => Fade(1f, 0f, FadeOutSeconds);

    protected override void OnEnable()
    {
        MeshRenderer? renderer = GetComponent<MeshRenderer>();
        if (circle == null || !circle.Exists || renderer == null)
        {
            draw = false;
            return;
        }

        EnsureBuffers();
        circlePos = circle.Transform.Position;
        prevCirclePos = circlePos;
        _pointCount = 1;
        _points[0] = circlePos;
        frameCounter = 0;
        draw = true;
        renderer.Enabled = true;
        Rebuild();
    }

    protected override void OnDisable()
    {
        _pointCount = 0;
        MeshFilter? filter = GetComponent<MeshFilter>();
        filter?.Mesh.Clear();
    }

    protected override void LateUpdate()
    {
        MeshRenderer? renderer = GetComponent<MeshRenderer>();
        if (renderer == null || !renderer.Enabled)
        {
            // the charge hid the trail: drop it so the next strike starts a fresh one
            draw = false;
            Enabled = false;
            return;
        }

        EnsureBuffers();
        if (draw && circle != null && circle.Exists)
        {
            prevCirclePos = circlePos;
            circlePos = circle.Transform.Position;
            Push(circlePos);
            frameCounter++;
        }
        else
        {
            // no longer drawing: the tail runs into the head, then the trail is done
            Retract();
            if (_pointCount <= 1)
            {
                Enabled = false;
                return;
            }
        }

        Rebuild();
    }

    protected override void OnCloned()
    {
        _points = Array.Empty<Vector3>();
        _colors = Array.Empty<Color>();
        _normals = Array.Empty<Vector3>();
        vertices = Array.Empty<Vector3>();
        uvs = Array.Empty<Vector2>();
        triangles = Array.Empty<int>();
        _pointCount = 0;
    }

    private void Fade(float from, float to, float seconds)
    {
        if (circle == null || !circle.Exists)
        {
            return;
        }

        Tween.Value(circle, from, to, seconds, a =>
        {
            MeshRenderer? renderer = GetComponent<MeshRenderer>();
            if (renderer != null)
            {
                renderer.Material.Color = Color.White.WithAlpha(a);
            }
        });
    }

    private void EnsureBuffers()
    {
        int n = Math.Max(2, verticesCount);
        if (_points.Length == n)
        {
            return;
        }

        _points = new Vector3[n];
        _pointCount = 0;
        vertices = new Vector3[n * 2];
        uvs = new Vector2[n * 2];
        _colors = new Color[n * 2];
        _normals = new Vector3[n * 2];
        Array.Fill(_normals, -Vector3.UnitZ);
        triangles = new int[(n - 1) * 6];
        for (int i = 0; i < n - 1; i++)
        {
            int a = i * 2;
            int t = i * 6;
            // even vertices lie left of the heading (towards the head); wound to face the viewer
            triangles[t] = a;
            triangles[t + 1] = a + 1;
            triangles[t + 2] = a + 2;
            triangles[t + 3] = a + 1;
            triangles[t + 4] = a + 3;
            triangles[t + 5] = a + 2;
        }
    }

    private void Push(Vector3 head)
    {
        int n = _points.Length;
        int count = Math.Min(_pointCount + 1, n);
        for (int i = count - 1; i > 0; i--)
        {
            _points[i] = _points[i - 1];
        }

        _points[0] = head;
        _pointCount = count;
    }

    private void Retract()
    {
        // drop the oldest points two at a time so the swoosh shortens quickly
        _pointCount = Math.Max(1, _pointCount - 2);
    }

    private void Rebuild()
    {
        MeshFilter? filter = GetComponent<MeshFilter>();
        if (filter == null)
        {
            return;
        }

        int n = _points.Length;
        int used = Math.Max(1, _pointCount);
        float shrink = 1f + thinningCoef;
        float halfWidth = headHalfWidth;
        for (int i = 0; i < n; i++)
        {
            // unused slots collapse onto the last point, so the ribbon simply ends there
            Vector3 p = _points[Math.Min(i, used - 1)];
            Vector3 next = _points[Math.Min(i + 1, used - 1)];
            Vector3 prev = _points[Math.Max(0, Math.Min(i - 1, used - 1))];
            Vector2 along = new(prev.X - next.X, prev.Y - next.Y);
            Vector2 side = along.LengthSquared() > 1e-10f ? Vector2.Normalize(new Vector2(-along.Y, along.X)) : Vector2.Zero;
            float w = i < used ? halfWidth : 0f;
            Vector3 local = Transform.InverseTransformPoint(new Vector3(p.X, p.Y, zPos));
            Vector3 offset = Transform.InverseTransformDirection(new Vector3(side * w, 0f));
            vertices[i * 2] = local + offset;
            vertices[i * 2 + 1] = local - offset;
            float u = n > 1 ? i / (float)(n - 1) : 0f;
            uvs[i * 2] = new Vector2(u, 0f);
            uvs[i * 2 + 1] = new Vector2(u, 1f);
            float fade = used > 1 ? MathF.Sqrt(1f - Math.Min(i, used - 1) / (float)(used - 1)) : 1f;
            Color c = color.WithAlpha(color.A * fade);
            _colors[i * 2] = c;
            _colors[i * 2 + 1] = c;
            halfWidth *= shrink;
        }

        Mesh mesh = filter.Mesh;
        mesh.Vertices = vertices;
        mesh.UV = uvs;
        mesh.Normals = _normals;
        mesh.Colors = _colors;
        mesh.Triangles = triangles;
    }
}
