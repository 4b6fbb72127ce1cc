using System.Numerics;
using System.Text;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Logging;
using Frostpeak.Platform.Rendering;
using Raylib_cs;
using Camera = Frostpeak.Platform.Rendering.Camera;
using Color = Frostpeak.Platform.Core.Color;
using Material = Frostpeak.Platform.Rendering.Material;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;
using Texture2D = Frostpeak.Platform.Rendering.Texture2D;

namespace Frostpeak.Platform.Raylib;

/// <summary>
/// Draws one camera's view of the world into the current render target: background, sun shadows,
/// lit meshes front to back, 3D text, transparent meshes and particles back to front, debug lines.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const int CullFaceFront = 0;
    private const int CullFaceBack = 1;
    private const int TextureMagFilter = 0x2800;
    private const int TextureMinFilter = 0x2801;
    private const int TextureFilterLinear = 0x2601;
    private const int ShadowMapSize = 1024;
    private const float ShadowDistance = 36f;

    private readonly Log _log;
    private readonly GpuResources _gpu;
    private readonly MeshShaders _meshShaders = new();
    private readonly Shader _batchShader;
    private readonly Shader _depthShader;
    private RlMaterial _material;
    private RlMaterial _depthMaterial;
    private readonly RlTexture _white;
    private readonly RlTexture _dot;
    private TextResources? _text;
    private readonly Task<TextAtlas.Prepared?> _textAtlas;
    private readonly BatchLocations _batchLoc;
    private readonly List<(MeshRenderer Renderer, float Distance)> _opaque = new();
    private readonly List<(object Item, float Distance, int Order)> _blended = new();
    private readonly List<TextLabel> _texts = new();
    private RenderTexture2D _shadowTarget;
    private bool _shadowsReady;
    private bool _shadowsTried;
    private float _shadowTexelWorld;
    private float _shadowDepthRange = 1f;

    // what the shadow map holds now: the sun's view and every caster drawn into it, as drawn
    private readonly List<ShadowCaster> _drawnCasters = new();
    private readonly List<ShadowCaster> _casters = new();
    private Matrix4x4 _drawnLightView;
    private bool _shadowMapValid;

    public SceneRenderer(Log log, GpuResources gpu)
    {
        _log = log;
        _gpu = gpu;
        _batchShader = Raylib_cs.Raylib.LoadShaderFromMemory(Shaders.BatchVertex, Shaders.BatchFragment);
        _depthShader = Raylib_cs.Raylib.LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        _batchLoc = new BatchLocations(_batchShader);

        _white = new RlTexture { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        _material = Raylib_cs.Raylib.LoadMaterialDefault();
        _depthMaterial = Raylib_cs.Raylib.LoadMaterialDefault();
        _depthMaterial.Shader = _depthShader;
        _dot = MakeDot();
        _textAtlas = TextAtlas.PrepareAsync(log);
    }

    /// <summary>Sun shadows on lit meshes (a host that must stay within a tight frame budget turns them off).</summary>
    public bool ShadowsEnabled { get; set; } = true;

    /// <summary>Draws a camera into the active render target of the given size (BeginTextureMode is open).</summary>
    public void DrawCamera(Engine engine, Camera camera, int width, int height)
    {
        Rect v = camera.Viewport;
        int x0 = Math.Clamp((int)MathF.Round(v.X * width), 0, width);
        int y0 = Math.Clamp((int)MathF.Round(v.Y * height), 0, height);
        int x1 = Math.Clamp((int)MathF.Round((v.X + v.Width) * width), 0, width);
        int y1 = Math.Clamp((int)MathF.Round((v.Y + v.Height) * height), 0, height);
        int w = x1 - x0;
        int h = y1 - y0;
        if (w <= 0 || h <= 0)
        {
            return;
        }

        (Vector3 eye, Quaternion rotation) = camera.DrawnPose();
        float aspect = (float)w / h;
        Matrix4x4 view = GlSpace.View(eye, rotation);
        Matrix4x4 projection = GlSpace.Perspective(camera.FieldOfView, aspect, camera.Near, camera.Far);
        RenderWorld world = RenderWorld.Of(engine);
        RenderSettings settings = RenderSettings.Of(engine);

        ClearBackground(camera, x0, y0, w, h);
        Collect(world, camera, eye, rotation, aspect);

        Light? sun = FindSun(world);
        bool wantShadows = ShadowsEnabled && sun != null && sun.Shadows != LightShadows.None && sun.Intensity > 0f;
        if (wantShadows && !_shadowsTried)
        {
            // made on first need: scenes without a shadowed sun never pay for the map
            _shadowsTried = true;
            SetUpShadows();
        }

        bool shadows = wantShadows && _shadowsReady;
        Matrix4x4 lightViewProjection = Matrix4x4.Identity;
        if (shadows)
        {
            lightViewProjection = DrawShadowMap(camera, sun!, eye, rotation, aspect);
        }

        Rlgl.DrawRenderBatchActive();
        Matrix4x4 savedProjection = Rlgl.GetMatrixProjection();
        Matrix4x4 savedModelview = Rlgl.GetMatrixModelview();
        Rlgl.Viewport(x0, y0, w, h);
        Rlgl.SetMatrixProjection(GlSpace.ToRaylib(projection));
        Rlgl.SetMatrixModelView(GlSpace.ToRaylib(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        // the view's z flip mirrors the picture's winding: the world's clockwise fronts arrive as
        // OpenGL's back faces, so the culled side is OpenGL's front
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFaceFront);

        SetViewLighting(world, settings, sun, eye, shadows, lightViewProjection);
        foreach ((MeshRenderer r, _) in _opaque)
        {
            DrawMesh(r);
        }

        if (camera.Clear == CameraClear.SkyGradient)
        {
            DrawSky(camera, eye, rotation, aspect);
        }

        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        SetBatchUniforms(settings, eye);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        DrawTexts(settings, eye);
        foreach ((object item, _, _) in _blended)
        {
            if (item is MeshRenderer r)
            {
                Material m = r.DrawnMaterial!;
                Raylib_cs.Raylib.BeginBlendMode(m.Shader == ShaderKind.Additive ? BlendMode.Additive : BlendMode.Alpha);
                DrawMesh(r);
                Raylib_cs.Raylib.EndBlendMode();
                Rlgl.DisableBackfaceCulling();
            }
            else
            {
                DrawParticles((ParticleSystem)item, right, up);
            }
        }

        Rlgl.EnableDepthMask();
        DrawDebugLines(engine);

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFaceBack);
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelview);
        Rlgl.Viewport(0, 0, width, height);
    }

    public void Dispose()
    {
        if (_text != null)
        {
            _text.Dispose();
        }
        else if (_textAtlas.Wait(TimeSpan.FromSeconds(2)) && _textAtlas.Result is TextAtlas.Prepared unused)
        {
            // prepared but never drawn: its glyph tables are raylib allocations
            Raylib_cs.Raylib.UnloadFontData(unused.Glyphs, TextAtlas.Prepared.GlyphCount);
            Raylib_cs.Raylib.MemFree(unused.Recs);
        }

        Raylib_cs.Raylib.UnloadTexture(_dot);
        _meshShaders.Dispose();
        Raylib_cs.Raylib.UnloadShader(_batchShader);
        Raylib_cs.Raylib.UnloadShader(_depthShader);
        if (_shadowsReady)
        {
            Rlgl.UnloadFramebuffer(_shadowTarget.Id);
            Rlgl.UnloadTexture(_shadowTarget.Depth.Id);
        }
    }

    // ---- background ----

    private static void ClearBackground(Camera camera, int x, int y, int w, int h)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        switch (camera.Clear)
        {
            case CameraClear.SkyGradient:
                // the sky is drawn behind the opaque meshes later (see DrawSky): only depth needs clearing
                if (!GlNative.TryClearDepth())
                {
                    Rlgl.ClearScreenBuffers();
                }

                break;
            case CameraClear.SolidColor:
                Color c = camera.BackgroundColor;
                Rlgl.ClearColor(GlSpace.ToByte(c.R), GlSpace.ToByte(c.G), GlSpace.ToByte(c.B), 255);
                Rlgl.ClearScreenBuffers();
                break;
            case CameraClear.DepthOnly:
                if (!GlNative.TryClearDepth())
                {
                    Rlgl.ClearScreenBuffers();
                }

                break;
        }

        Rlgl.DisableScissorTest();
    }

    // ---- what to draw ----

    private void Collect(RenderWorld world, Camera camera, Vector3 eye, Quaternion rotation, float aspect)
    {
        _opaque.Clear();
        _blended.Clear();
        _texts.Clear();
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
                    _blended.Add((mr, distance, mr.SortingOrder));
                }
                else
                {
                    _opaque.Add((mr, distance));
                }
            }
            else if (r is TextLabel label && label.Text.Length > 0)
            {
                _texts.Add(label);
            }
        }

        foreach (ParticleSystem ps in world.ParticleSystems)
        {
            if (ps.ParticleCount > 0 && ps.IsActiveAndEnabled && camera.ShowsLayer(ps.GameObject.Layer))
            {
                _blended.Add((ps, Vector3.Dot(ps.Transform.Position - eye, forward), ps.SortingOrder));
            }
        }

        // opaque front to back (early depth rejection); blended back to front, then by sorting order
        _opaque.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        _blended.Sort(static (a, b) =>
        {
            int byDistance = b.Distance.CompareTo(a.Distance);
            return byDistance != 0 ? byDistance : a.Order.CompareTo(b.Order);
        });
    }

    // The gradient as a quad just inside the far plane, drawn after the opaque meshes: the depth test
    // skips every pixel they cover, so the sky costs only what shows of it.
    private static void DrawSky(Camera camera, Vector3 eye, Quaternion rotation, float aspect)
    {
        float d = camera.Far * 0.98f;
        float tanY = MathF.Tan(camera.FieldOfView * 0.5f * MathUtil.Deg2Rad) * 1.02f;
        float tanX = tanY * aspect;
        Vector3 Corner(float sx, float sy) => eye + Vector3.Transform(new Vector3(sx * tanX * d, sy * tanY * d, d), rotation);
        Color top = camera.SkyTopColor;
        Color bottom = camera.SkyBottomColor;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Vector3 p = Corner(-1f, 1f);
        Rlgl.Color4ub(GlSpace.ToByte(top.R), GlSpace.ToByte(top.G), GlSpace.ToByte(top.B), 255);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
        p = Corner(1f, 1f);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
        Rlgl.Color4ub(GlSpace.ToByte(bottom.R), GlSpace.ToByte(bottom.G), GlSpace.ToByte(bottom.B), 255);
        p = Corner(1f, -1f);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
        p = Corner(-1f, -1f);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private static Light? FindSun(RenderWorld world)
    {
        Light? best = null;
        float bestPower = 0f;
        foreach (Light l in world.Lights)
        {
            if (l.Kind != LightKind.Directional || !l.IsActiveAndEnabled)
            {
                continue;
            }

            float power = l.Intensity * (l.Color.R + l.Color.G + l.Color.B);
            if (best == null || power > bestPower)
            {
                best = l;
                bestPower = power;
            }
        }

        return best;
    }

    // ---- meshes ----

    private void SetViewLighting(RenderWorld world, RenderSettings settings, Light? sun, Vector3 eye, bool shadows, Matrix4x4 lightViewProjection)
    {
        MeshShaders.ViewLighting l = _meshShaders.Lighting;
        l.ViewPosition = eye;
        l.SunDirection = sun != null ? Vector3.Normalize(sun.Direction) : -Vector3.UnitY;
        l.SunColor = sun != null ? GlSpace.Rgb(sun.Color) * sun.Intensity : Vector3.Zero;
        l.Ambient = GlSpace.Rgb(settings.AmbientColor);
        l.FogColor = GlSpace.Rgb(settings.FogColor);
        l.FogDensity = settings.FogEnabled ? Math.Max(0f, settings.FogDensity) : 0f;
        l.FogStart = settings.FogStartDistance;

        int count = 0;
        foreach (Light p in world.Lights.Where(p => p.Kind == LightKind.Point && p.IsActiveAndEnabled && p.Intensity > 0f)
                     .OrderBy(p => Vector3.DistanceSquared(p.Transform.Position, eye)).Take(MeshShaders.MaxPointLights))
        {
            l.PointPositionRange[count] = new Vector4(p.Transform.Position, Math.Max(0.01f, p.Range));
            l.PointColor[count] = GlSpace.Rgb(p.Color) * p.Intensity;
            count++;
        }

        l.PointCount = count;
        l.Shadows = shadows;
        if (shadows)
        {
            l.LightViewProjection = lightViewProjection;
            l.ShadowTexel = 1f / ShadowMapSize;
            l.ShadowSoft = sun!.Shadows == LightShadows.Soft ? 1.6f : 0.7f;
            l.ShadowNormalOffset = _shadowTexelWorld * 1.5f;
            l.ShadowDepthTexel = _shadowTexelWorld / _shadowDepthRange * 2f;
        }

        _meshShaders.BeginCamera();

        // the shadow sampler always gets the depth texture (a colour texture there would not match its type)
        _material.Maps[(int)MaterialMapIndex.Brdf].Texture = _shadowsReady
            ? new RlTexture { Id = _shadowTarget.Depth.Id, Width = ShadowMapSize, Height = ShadowMapSize, Mipmaps = 1 }
            : default;
    }

    private void DrawMesh(MeshRenderer renderer)
    {
        Material m = renderer.DrawnMaterial!;
        Rendering.Mesh? mesh = renderer.Filter?.DrawnMesh;
        if (mesh == null)
        {
            return;
        }

        RlMesh? gpu = _gpu.Mesh(mesh);
        if (gpu == null)
        {
            return;
        }

        Color tint = m.EffectiveColor;
        if (m.Shader is ShaderKind.Lit or ShaderKind.Unlit)
        {
            // opaque kinds ignore alpha, as an opaque surface does
            tint = tint.WithAlpha(1f);
        }

        bool lit = m.Shader == ShaderKind.Lit;
        MeshShaders.ViewLighting view = _meshShaders.Lighting;
        var key = new MeshShaderKey(
            Lit: lit,
            Shadow: lit && view.Shadows,
            Points: lit && view.PointCount > 0,
            Texture: m.MainTexture != null,
            Gloss: lit && m.Glossiness > 0f);
        _material.Shader = _meshShaders.Prepare(key, new MeshShaders.Surface(GlSpace.Rgba(tint), lit ? GlSpace.Rgb(m.EmissionColor) : Vector3.Zero, m.Glossiness));
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = m.MainTexture != null ? _gpu.Texture(m.MainTexture) : _white;
        if (m.DoubleSided)
        {
            Rlgl.DisableBackfaceCulling();
        }
        else
        {
            Rlgl.EnableBackfaceCulling();
        }

        _material.Maps[(int)MaterialMapIndex.Albedo].Color = Raylib_cs.Color.White;
        Raylib_cs.Raylib.DrawMesh(gpu.Value, _material, GlSpace.ToRaylib(renderer.Transform.LocalToWorld));
    }

    // ---- shadows ----

    private void SetUpShadows()
    {
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0)
        {
            _log.Info("no framebuffer for the shadow map; sun shadows are off");
            return;
        }

        Rlgl.EnableFramebuffer(fbo);
        uint depth = Rlgl.LoadTextureDepth(ShadowMapSize, ShadowMapSize, false);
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

        _shadowTarget = new RenderTexture2D
        {
            Id = fbo,
            Texture = new RlTexture { Id = 0, Width = ShadowMapSize, Height = ShadowMapSize },
            Depth = new RlTexture { Id = depth, Width = ShadowMapSize, Height = ShadowMapSize, Mipmaps = 1 },
        };
        _shadowsReady = true;
    }

    // Renders casters' depth from the sun over the sphere round the part of the view nearer than the
    // shadow distance; returns the sun's view-projection for the lit pass. Casters come from the
    // whole world, not just the view: something above the screen still shades the slope in it.
    private Matrix4x4 DrawShadowMap(Camera camera, Light sun, Vector3 eye, Quaternion rotation, float aspect)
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
        float texel = 2f * radius / ShadowMapSize;
        _shadowTexelWorld = texel;
        Vector3 local = Vector3.Transform(centre, Quaternion.Inverse(lightRotation));
        local = new Vector3(MathF.Floor(local.X / texel) * texel, MathF.Floor(local.Y / texel) * texel, local.Z);
        centre = Vector3.Transform(local, lightRotation);

        float depthRange = radius * 2f + 60f;
        _shadowDepthRange = depthRange;
        Vector3 lightEye = centre - dir * (radius + 50f);
        Matrix4x4 lightView = GlSpace.View(lightEye, lightRotation);
        Matrix4x4 lightProjection = Ortho(-radius, radius, -radius, radius, 0.1f, depthRange);

        // a caster counts when it lies in the box the sun sees: the sphere, stretched towards the sun
        var reach = new Bounds(centre - dir * 25f, new Vector3(radius) + Vector3.Abs(dir) * 25f);
        _casters.Clear();
        foreach (Renderer any in RenderWorld.Of(camera.Engine).Renderers)
        {
            if (any is MeshRenderer r && r.CastShadows && r.IsActiveAndEnabled && camera.ShowsLayer(r.GameObject.Layer)
                && r.Filter?.DrawnMesh is Rendering.Mesh mesh && r.DrawnMaterial?.Shader == ShaderKind.Lit
                && r.WorldBounds.Intersects(reach))
            {
                _casters.Add(new ShadowCaster(mesh, mesh.Version, r.Transform.LocalToWorld, r.DrawnMaterial.DoubleSided));
            }
        }

        Matrix4x4 lightViewProjection = lightView * lightProjection;
        if (_shadowMapValid && lightViewProjection == _drawnLightView && SameCasters())
        {
            // nothing the sun sees has moved: the map from the last frame still holds
            return lightViewProjection;
        }

        Rlgl.DrawRenderBatchActive();
        Matrix4x4 savedProjection = Rlgl.GetMatrixProjection();
        Matrix4x4 savedModelview = Rlgl.GetMatrixModelview();
        uint previousFramebuffer = Rlgl.GetActiveFramebuffer();
        int previousWidth = Rlgl.GetFramebufferWidth();
        int previousHeight = Rlgl.GetFramebufferHeight();

        Rlgl.EnableFramebuffer(_shadowTarget.Id);
        Rlgl.Viewport(0, 0, ShadowMapSize, ShadowMapSize);
        Rlgl.ClearScreenBuffers();
        Rlgl.SetMatrixProjection(GlSpace.ToRaylib(lightProjection));
        Rlgl.SetMatrixModelView(GlSpace.ToRaylib(lightView));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFaceFront);
        foreach (ShadowCaster caster in _casters)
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
        _shadowMapValid = true;

        Rlgl.DrawRenderBatchActive();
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

    private bool SameCasters()
    {
        if (_casters.Count != _drawnCasters.Count)
        {
            return false;
        }

        for (int i = 0; i < _casters.Count; i++)
        {
            if (!_casters[i].Equals(_drawnCasters[i]))
            {
                return false;
            }
        }

        return true;
    }

    private readonly record struct ShadowCaster(Rendering.Mesh Mesh, int MeshVersion, Matrix4x4 LocalToWorld, bool DoubleSided);

    private static Matrix4x4 Ortho(float left, float right, float bottom, float top, float near, float far)
    {
        return new Matrix4x4(
            2f / (right - left), 0f, 0f, 0f,
            0f, 2f / (top - bottom), 0f, 0f,
            0f, 0f, -2f / (far - near), 0f,
            -(right + left) / (right - left), -(top + bottom) / (top - bottom), -(far + near) / (far - near), 1f);
    }

    // ---- batched: particles, text, lines ----

    private void SetBatchUniforms(RenderSettings settings, Vector3 eye)
    {
        Raylib_cs.Raylib.SetShaderValue(_batchShader, _batchLoc.ViewPos, eye, ShaderUniformDataType.Vec3);
        SetFog(_batchShader, _batchLoc.FogColor, _batchLoc.FogDensity, _batchLoc.FogStart, settings);
    }

    private void DrawParticles(ParticleSystem ps, Vector3 right, Vector3 up)
    {
        Material? m = ps.DrawnMaterial;
        Color materialColor = m?.EffectiveColor ?? Color.White;
        bool additive = m == null || m.Shader == ShaderKind.Additive;
        RlTexture texture = m?.MainTexture != null ? _gpu.Texture(m.MainTexture) : _dot;
        Matrix4x4 toWorld = ps.SimulationSpace == ParticleSimulationSpace.Local ? ps.Transform.LocalToWorld : Matrix4x4.Identity;
        bool local = ps.SimulationSpace == ParticleSimulationSpace.Local;
        ColorGradient? gradient = ps.ColorOverLifetime;
        float endSize = ps.EndSizeMultiplier;

        Rlgl.DrawRenderBatchActive();
        Raylib_cs.Raylib.SetShaderValue(_batchShader, _batchLoc.Additive, additive ? 1 : 0, ShaderUniformDataType.Int);
        Raylib_cs.Raylib.BeginShaderMode(_batchShader);
        Raylib_cs.Raylib.BeginBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        ReadOnlySpan<Particle> particles = ps.Particles;
        for (int i = 0; i < particles.Length; i++)
        {
            if ((i & 255) == 0)
            {
                Rlgl.CheckRenderBatchLimit(1024);
            }

            ref readonly Particle p = ref particles[i];
            float t = p.NormalizedAge;
            Color c = p.StartColor * materialColor;
            if (gradient != null)
            {
                c *= gradient.Evaluate(t);
            }

            float half = p.StartSize * (1f + (endSize - 1f) * t) * 0.5f;
            Vector3 centre = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
            Vector3 r = right * half;
            Vector3 u = up * half;
            Rlgl.Color4ub(GlSpace.ToByte(c.R), GlSpace.ToByte(c.G), GlSpace.ToByte(c.B), GlSpace.ToByte(c.A));
            Quad(centre - r + u, centre - r - u, centre + r - u, centre + r + u, 0f, 0f, 1f, 1f);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
        Raylib_cs.Raylib.EndBlendMode();
        Raylib_cs.Raylib.EndShaderMode();
    }

    private void DrawTexts(RenderSettings settings, Vector3 eye)
    {
        if (_texts.Count == 0)
        {
            return;
        }

        // the field was started at construction on a worker; it is normally ready by the first text
        TextResources text = _text ??= new TextResources(TextAtlas.Finish(_textAtlas.Result, _log));
        Shader shader = text.Shader;
        Rlgl.DrawRenderBatchActive();
        Raylib_cs.Raylib.SetShaderValue(shader, text.Locations.ViewPos, eye, ShaderUniformDataType.Vec3);
        SetFog(shader, text.Locations.FogColor, text.Locations.FogDensity, text.Locations.FogStart, settings);
        Raylib_cs.Raylib.SetShaderValue(shader, text.DistanceField, text.Atlas.IsDistanceField ? 1 : 0, ShaderUniformDataType.Int);
        Raylib_cs.Raylib.BeginShaderMode(shader);
        Raylib_cs.Raylib.BeginBlendMode(BlendMode.Alpha);
        // the outline is a uniform: labels are drawn grouped by outline, one draw per group
        _texts.Sort(static (a, b) =>
        {
            int byTop = a.AlwaysOnTop.CompareTo(b.AlwaysOnTop);
            return byTop != 0 ? byTop : OutlineKey(a).CompareTo(OutlineKey(b));
        });
        (Color Color, float Width)? style = null;
        foreach (TextLabel label in _texts)
        {
            float width = label.OutlineColor.A > 0f ? Math.Clamp(label.OutlineWidth, 0f, 0.1f) * TextAtlas.BasePixels / (2f * TextAtlas.SpreadPixels) : 0f;
            if (style == null || style.Value.Color != label.OutlineColor || style.Value.Width != width)
            {
                Rlgl.DrawRenderBatchActive();
                Raylib_cs.Raylib.SetShaderValue(shader, text.OutlineColor, GlSpace.Rgba(label.OutlineColor), ShaderUniformDataType.Vec4);
                Raylib_cs.Raylib.SetShaderValue(shader, text.OutlineWidth, width, ShaderUniformDataType.Float);
                style = (label.OutlineColor, width);
            }

            if (label.AlwaysOnTop)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthTest();
            }

            DrawLabel(text.Atlas.Font, label, label.Transform.LocalToWorld);
            if (label.AlwaysOnTop)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableDepthTest();
            }
        }

        Rlgl.DrawRenderBatchActive();
        Raylib_cs.Raylib.EndBlendMode();
        Raylib_cs.Raylib.EndShaderMode();
    }

    private static (float, float, float, float, float) OutlineKey(TextLabel label)
    {
        Color c = label.OutlineColor;
        return (c.A, c.R, c.G, c.B, label.OutlineWidth);
    }

    private static void DrawLabel(Font font, TextLabel label, Matrix4x4 toWorld)
    {
        float scale = label.Size / font.BaseSize;
        string[] lines = label.Text.Split('\n');
        float top = lines.Length * label.Size / 2f;
        float texW = font.Texture.Width;
        float texH = font.Texture.Height;
        float padding = font.GlyphPadding;
        Color color = label.Color;
        Rlgl.SetTexture(font.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(GlSpace.ToByte(color.R), GlSpace.ToByte(color.G), GlSpace.ToByte(color.B), GlSpace.ToByte(color.A));
        for (int line = 0; line < lines.Length; line++)
        {
            string text = lines[line];
            float width = MeasureLine(font, text) * scale;
            float penX = label.Alignment switch
            {
                TextAlignment.Left => 0f,
                TextAlignment.Right => -width,
                _ => -width / 2f,
            };
            // a line's box is Size tall; the font's ascent sits a little below its top
            float lineTop = top - line * label.Size;
            foreach (Rune rune in text.EnumerateRunes())
            {
                Rlgl.CheckRenderBatchLimit(4);
                int index = Raylib_cs.Raylib.GetGlyphIndex(font, rune.Value);
                GlyphInfo glyph = font.Glyphs[index];
                Rectangle rec = font.Recs[index];
                if (rune.Value != ' ' && rune.Value != '\t')
                {
                    float left = penX + (glyph.OffsetX - padding) * scale;
                    float glyphTop = lineTop - (glyph.OffsetY - padding) * scale;
                    float right = left + (rec.Width + 2f * padding) * scale;
                    float bottom = glyphTop - (rec.Height + 2f * padding) * scale;
                    float u0 = (rec.X - padding) / texW;
                    float v0 = (rec.Y - padding) / texH;
                    float u1 = (rec.X + rec.Width + padding) / texW;
                    float v1 = (rec.Y + rec.Height + padding) / texH;
                    Quad(
                        Vector3.Transform(new Vector3(left, glyphTop, 0f), toWorld),
                        Vector3.Transform(new Vector3(left, bottom, 0f), toWorld),
                        Vector3.Transform(new Vector3(right, bottom, 0f), toWorld),
                        Vector3.Transform(new Vector3(right, glyphTop, 0f), toWorld),
                        u0,
                        v0,
                        u1,
                        v1);
                }

                penX += (glyph.AdvanceX != 0 ? glyph.AdvanceX : rec.Width) * scale;
            }
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static float MeasureLine(Font font, string text)
    {
        float width = 0f;
        foreach (Rune rune in text.EnumerateRunes())
        {
            int index = Raylib_cs.Raylib.GetGlyphIndex(font, rune.Value);
            width += font.Glyphs[index].AdvanceX != 0 ? font.Glyphs[index].AdvanceX : font.Recs[index].Width;
        }

        return width;
    }

    private static void DrawDebugLines(Engine engine)
    {
        DebugDraw? debug = engine.GetSystem<DebugDraw>();
        if (debug == null || debug.Lines.Count == 0)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.Begin(DrawMode.Lines);
        foreach (DebugLine line in debug.Lines)
        {
            Rlgl.CheckRenderBatchLimit(2);
            Color c = line.Color;
            Rlgl.Color4ub(GlSpace.ToByte(c.R), GlSpace.ToByte(c.G), GlSpace.ToByte(c.B), GlSpace.ToByte(c.A));
            Rlgl.Vertex3f(line.From.X, line.From.Y, line.From.Z);
            Rlgl.Vertex3f(line.To.X, line.To.Y, line.To.Z);
        }

        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
    }

    private static void Quad(Vector3 topLeft, Vector3 bottomLeft, Vector3 bottomRight, Vector3 topRight, float u0, float v0, float u1, float v1)
    {
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex3f(topLeft.X, topLeft.Y, topLeft.Z);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex3f(bottomLeft.X, bottomLeft.Y, bottomLeft.Z);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex3f(bottomRight.X, bottomRight.Y, bottomRight.Z);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex3f(topRight.X, topRight.Y, topRight.Z);
    }

    private static void SetFog(Shader s, int color, int density, int start, RenderSettings settings)
    {
        Raylib_cs.Raylib.SetShaderValue(s, color, GlSpace.Rgb(settings.FogColor), ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(s, density, settings.FogEnabled ? Math.Max(0f, settings.FogDensity) : 0f, ShaderUniformDataType.Float);
        Raylib_cs.Raylib.SetShaderValue(s, start, settings.FogStartDistance, ShaderUniformDataType.Float);
    }

    // a soft round flake: opaque middle, smooth falloff to a clear edge
    private static RlTexture MakeDot()
    {
        const int size = 64;
        var dot = new Texture2D(size, size);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2f - 1f;
                float dy = (y + 0.5f) / size * 2f - 1f;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = Math.Clamp(1f - MathF.Pow(Math.Clamp((d - 0.35f) / 0.65f, 0f, 1f), 1.3f), 0f, 1f);
                a = a * a * (3f - 2f * a);
                dot.SetPixel(x, y, new Color(1f, 1f, 1f, a));
            }
        }

        return MipChain.Upload(dot.Pixels, size, size);
    }

    /// <summary>The 3D text atlas and its shader.</summary>
    private sealed class TextResources : IDisposable
    {
        public TextResources(TextAtlas atlas)
        {
            Atlas = atlas;
            Shader = Raylib_cs.Raylib.LoadShaderFromMemory(Shaders.BatchVertex, Shaders.TextFragment);
            Locations = new BatchLocations(Shader);
            DistanceField = Raylib_cs.Raylib.GetShaderLocation(Shader, "distanceField");
            OutlineColor = Raylib_cs.Raylib.GetShaderLocation(Shader, "outlineColor");
            OutlineWidth = Raylib_cs.Raylib.GetShaderLocation(Shader, "outlineWidth");
        }

        public TextAtlas Atlas { get; }

        public Shader Shader { get; }

        public BatchLocations Locations { get; }

        public int DistanceField { get; }

        public int OutlineColor { get; }

        public int OutlineWidth { get; }

        public void Dispose()
        {
            Atlas.Dispose();
            Raylib_cs.Raylib.UnloadShader(Shader);
        }
    }

    private readonly struct BatchLocations
    {
        public BatchLocations(Shader s)
        {
            ViewPos = Raylib_cs.Raylib.GetShaderLocation(s, "viewPos");
            FogColor = Raylib_cs.Raylib.GetShaderLocation(s, "fogColor");
            FogDensity = Raylib_cs.Raylib.GetShaderLocation(s, "fogDensity");
            FogStart = Raylib_cs.Raylib.GetShaderLocation(s, "fogStart");
            Additive = Raylib_cs.Raylib.GetShaderLocation(s, "additive");
        }

        public int ViewPos { get; }

        public int FogColor { get; }

        public int FogDensity { get; }

        public int FogStart { get; }

        public int Additive { get; }
    }
}
