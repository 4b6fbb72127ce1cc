using System.Numerics;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Logging;
using Frostpeak.Platform.Rendering;
using Raylib_cs;
using Camera = Frostpeak.Platform.Rendering.Camera;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;

namespace Frostpeak.Platform.Raylib;

/// <summary>
/// The sun's shadow map: a depth-only framebuffer made on first need, the casters' depth drawn
/// from the sun into it, and a record of what it holds: under an unchanged view of the sun, unmoved
/// casters reuse the last frame's map, and moved ones redraw only the texels they left and reach.
/// </summary>
internal sealed class ShadowPass : IDisposable
{
    public const int MapSize = 1024;

    private const int CullFaceFront = 0;
    private const int TextureMagFilter = 0x2800;
    private const int TextureMinFilter = 0x2801;
    private const int TextureFilterLinear = 0x2601;
    private const float ShadowDistance = 36f;

    private readonly Log _log;
    private readonly GpuResources _gpu;
    private readonly Shader _depthShader;
    private RlMaterial _depthMaterial;
    private RenderTexture2D _target;
    private bool _tried;

    // what the map holds now: the sun's view and every caster drawn into it, as drawn
    private readonly List<ShadowCasterState> _drawnCasters = new();
    private readonly List<ShadowCasterState> _casters = new();
    private Matrix4x4 _drawnLightView;
    private bool _mapValid;

    public ShadowPass(Log log, GpuResources gpu)
    {
        _log = log;
        _gpu = gpu;
        _depthShader = Raylib_cs.Raylib.LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        _depthMaterial = Raylib_cs.Raylib.LoadMaterialDefault();
        _depthMaterial.Shader = _depthShader;
    }

    /// <summary>How often the map was drawn whole, drawn in part, or kept as it was.</summary>
    public ShadowMapCounts Counts { get; } = new();

    /// <summary>True once the framebuffer is made and depth compare works.</summary>
    public bool Ready { get; private set; }

    /// <summary>The world size of one map texel in the last drawn view.</summary>
    public float TexelWorld { get; private set; }

    /// <summary>The depth span of the sun's projection in the last drawn view.</summary>
    public float DepthRange { get; private set; } = 1f;

    /// <summary>The depth texture for the lit pass's shadow sampler (empty when the map is not ready).</summary>
    public RlTexture DepthTexture => Ready
        ? new RlTexture { Id = _target.Depth.Id, Width = MapSize, Height = MapSize, Mipmaps = 1 }
        : default;

    /// <summary>Makes the map the first time it is wanted; scenes without a shadowed sun never pay for it.</summary>
    public void SetUpOnFirstNeed()
    {
        if (!_tried)
        {
            _tried = true;
            SetUp();
        }
    }

    // Renders casters' depth from the sun over the sphere round the part of the view nearer than the
    // shadow distance; returns the sun's view-projection for the lit pass. Casters come from the
    // whole world, not just the view: something above the screen still shades the slope in it.
    public Matrix4x4 Draw(Camera camera, Light sun, Vector3 eye, Quaternion rotation, float aspect)
    {
        float tanY = MathF.Tan(camera.FieldOfView * 0.5f * MathUtil.Deg2Rad);
        float tanX = tanY * aspect;
        float near = camera.Near;
        float far = Math.Min(camera.Far, ShadowDistance);
        Span<Vector3> corners = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            float d = (i & 4) == 0 ? near : far;
            var corner = new Vector3(((i & 1) == 0 ? -tanX : tanX) * d, ((i & 2) == 0 ? -tanY : tanY) * d, d);
            corners[i] = eye + Vector3.Transform(corner, rotation);
        }

        Vector3 centre = Vector3.Zero;
        foreach (Vector3 c in corners)
        {
            centre += c / 8f;
        }

        float radius = 1f;
        foreach (Vector3 c in corners)
        {
            radius = MathF.Max(radius, Vector3.Distance(centre, c));
        }

        Vector3 dir = Vector3.Normalize(sun.Direction);
        Quaternion lightRotation = MathUtil.LookRotation(dir, MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        // keep the sphere's centre on whole shadow-map texels so edges do not crawl as the view moves
        float texel = 2f * radius / MapSize;
        TexelWorld = texel;
        Vector3 local = Vector3.Transform(centre, Quaternion.Inverse(lightRotation));
        local = new Vector3(MathF.Floor(local.X / texel) * texel, MathF.Floor(local.Y / texel) * texel, local.Z);
        centre = Vector3.Transform(local, lightRotation);

        float depthRange = radius * 2f + 60f;
        DepthRange = depthRange;
        Vector3 lightEye = centre - dir * (radius + 50f);
        Matrix4x4 lightView = GlSpace.View(lightEye, lightRotation);
        Matrix4x4 lightProjection = Ortho(-radius, radius, -radius, radius, 0.1f, depthRange);

        // a caster counts when it lies in the box the sun sees: the sphere, stretched towards the sun
        var reach = new Bounds(centre - dir * 25f, new Vector3(radius) + Vector3.Abs(dir) * 25f);
        _casters.Clear();
        foreach (Renderer any in RenderWorld.Of(camera.Engine).Renderers)
        {
            if (any is MeshRenderer r && r.CastShadows && r.IsActiveAndEnabled && camera.ShowsLayer(r.GameObject.Layer)
                && r.Filter?.DrawnMesh is Rendering.Mesh mesh && r.DrawnMaterial?.Shader == ShaderKind.Lit)
            {
                Bounds bounds = r.WorldBounds;
                if (bounds.Intersects(reach))
                {
                    _casters.Add(new ShadowCasterState(mesh, mesh.Version, r.Transform.LocalToWorld, r.DrawnMaterial.DoubleSided, bounds));
                }
            }
        }

        Matrix4x4 lightViewProjection = lightView * lightProjection;
        TexelRect? part = null;
        if (_mapValid && lightViewProjection == _drawnLightView)
        {
            part = ShadowMapRegion.ToRedraw(_drawnCasters, _casters, lightViewProjection, MapSize);
            if (part is { IsEmpty: true })
            {
                // nothing the sun sees has moved: the map from the last frame still holds
                Counts.Kept++;
                return lightViewProjection;
            }

            if (part is { } region && region.Area * 2 > (long)MapSize * MapSize)
            {
                part = null;
            }
        }

        Rlgl.DrawRenderBatchActive();
        Matrix4x4 savedProjection = Rlgl.GetMatrixProjection();
        Matrix4x4 savedModelview = Rlgl.GetMatrixModelview();
        uint previousFramebuffer = Rlgl.GetActiveFramebuffer();
        int previousWidth = Rlgl.GetFramebufferWidth();
        int previousHeight = Rlgl.GetFramebufferHeight();

        Rlgl.EnableFramebuffer(_target.Id);
        Rlgl.Viewport(0, 0, MapSize, MapSize);
        if (part is TexelRect texels)
        {
            // only the texels the moved casters left or reach: every caster is drawn, the rest of
            // the map is masked off and keeps what a full redraw would write there again
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(texels.X, texels.Y, texels.Width, texels.Height);
            Counts.Partial++;
            Counts.PartialMaps += texels.Area / ((double)MapSize * MapSize);
        }
        else
        {
            Counts.Whole++;
        }

        Rlgl.ClearScreenBuffers();
        Rlgl.SetMatrixProjection(GlSpace.ToRaylib(lightProjection));
        Rlgl.SetMatrixModelView(GlSpace.ToRaylib(lightView));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFaceFront);
        foreach (ShadowCasterState caster in _casters)
        {
            RlMesh? gpu = _gpu.Mesh(caster.Mesh);
            if (gpu != null)
            {
                if (caster.DoubleSided)
                {
                    Rlgl.DisableBackfaceCulling();
                }
                else
                {
                    Rlgl.EnableBackfaceCulling();
                }

                Raylib_cs.Raylib.DrawMesh(gpu.Value, _depthMaterial, GlSpace.ToRaylib(caster.LocalToWorld));
            }
        }

        _drawnCasters.Clear();
        _drawnCasters.AddRange(_casters);
        _drawnLightView = lightViewProjection;
        _mapValid = true;

        Rlgl.DrawRenderBatchActive();
        if (part != null)
        {
            Rlgl.DisableScissorTest();
        }

        if (previousFramebuffer != 0)
        {
            Rlgl.EnableFramebuffer(previousFramebuffer);
        }
        else
        {
            Rlgl.DisableFramebuffer();
        }

        Rlgl.Viewport(0, 0, previousWidth, previousHeight);
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelview);
        return lightViewProjection;
    }

    public void Dispose()
    {
        Raylib_cs.Raylib.UnloadShader(_depthShader);
        if (Ready)
        {
            Rlgl.UnloadFramebuffer(_target.Id);
            Rlgl.UnloadTexture(_target.Depth.Id);
        }
    }

    private void SetUp()
    {
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0)
        {
            _log.Info("no framebuffer for the shadow map; sun shadows are off");
            return;
        }

        Rlgl.EnableFramebuffer(fbo);
        uint depth = Rlgl.LoadTextureDepth(MapSize, MapSize, false);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();

        // compare-mode sampling filters the depth test itself (bilinear percentage-closer filtering)
        Rlgl.TextureParameters(depth, TextureMagFilter, TextureFilterLinear);
        Rlgl.TextureParameters(depth, TextureMinFilter, TextureFilterLinear);
        Rlgl.EnableTexture(depth);
        bool compare = GlNative.TryTexParameter(GlNative.TextureCompareMode, GlNative.CompareRefToTexture)
            && GlNative.TryTexParameter(GlNative.TextureCompareFunc, GlNative.Lequal);
        Rlgl.DisableTexture();
        if (!complete || depth == 0 || !compare)
        {
            _log.Info("shadow map unavailable (framebuffer or depth compare); sun shadows are off");
            Rlgl.UnloadFramebuffer(fbo);
            return;
        }

        _target = new RenderTexture2D
        {
            Id = fbo,
            Texture = new RlTexture { Id = 0, Width = MapSize, Height = MapSize },
            Depth = new RlTexture { Id = depth, Width = MapSize, Height = MapSize, Mipmaps = 1 },
        };
        Ready = true;
    }

    private static Matrix4x4 Ortho(float left, float right, float bottom, float top, float near, float far)
    {
        return new Matrix4x4(
            2f / (right - left), 0f, 0f, 0f,
            0f, 2f / (top - bottom), 0f, 0f,
            0f, 0f, -2f / (far - near), 0f,
            -(right + left) / (right - left), -(top + bottom) / (top - bottom), -(far + near) / (far - near), 1f);
    }
}
