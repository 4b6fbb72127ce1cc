/*
 * Turns one camera's share of the world into draw calls, with state that lives across frames:
 * shaders, a reusable material, a render queue and the shadow and text passes. DrawCamera is the
 * entry point: it fills the queue, has the shadow map drawn, writes the view's lighting into the
 * record that DrawMesh later reads, then draws in an order that the depth buffer and blending
 * depend on. Meshes go to the GPU directly, while sky, particles and debug lines go through rlgl's
 * vertex batch. That batch is drawn with whatever state holds when it is flushed, hence the
 * flushes before state changes.
 */
using System.Numerics;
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
    /// <summary>
    /// These are rlgl's own cull mode numbers, as SetCullFace takes them, not OpenGL's constants.
    /// </summary>
    private const int CullFaceFront = 0;
    private const int CullFaceBack = 1;

    // how far a particle quad's corners reach from its centre, in half sizes: √2, and a margin
    private const float ParticleReach = 1.45f;

    /// <summary>
    /// Handed in by the caller and used for mesh and texture look-ups; Dispose leaves it alone.
    /// </summary>
    private readonly GpuResources _gpu;
    private readonly MeshShaders _meshShaders = new();
    private readonly ShaderLocations _batch;
    private readonly int _batchAdditive;
    /// <summary>
    /// One scratch material serves all meshes: DrawMesh overwrites its shader and albedo map before
    /// each draw. It is a struct whose Shader is assigned, so the field cannot be readonly.
    /// </summary>
    private RlMaterial _material;
    private readonly RlTexture _white;
    private readonly RlTexture _dot;
    private readonly RenderQueue _queue = new();
    private readonly ShadowPass _shadows;
    private readonly WorldTextPass _texts;

    /// <summary>
    /// Loads shaders and textures at once, so the window and its OpenGL context must already be
    /// open.
    /// </summary>
    public SceneRenderer(Log log, GpuResources gpu)
    {
        _gpu = gpu;
        _batch = new ShaderLocations(Raylib_cs.Raylib.LoadShaderFromMemory(Shaders.BatchVertex, Shaders.BatchFragment));
        _batchAdditive = _batch.Find("additive");
        _shadows = new ShadowPass(log, gpu);

        // Borrows the handle of rlgl's built-in white texel, which rlgl owns; that is why Dispose
        // does not unload it.
        _white = new RlTexture { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        _material = Raylib_cs.Raylib.LoadMaterialDefault();
        _dot = MakeDot();
        _texts = new WorldTextPass(log);
    }

    /// <summary>What became of the sun's shadow map, frame by frame.</summary>
    public ShadowMapCounts ShadowMapCounts => _shadows.Counts;

    /// <summary>Sun shadows on lit meshes (a host that must stay within a tight frame budget turns them off).</summary>
    public bool ShadowsEnabled { get; set; } = true;

    /// <summary>Draws a camera into the active render target of the given size (BeginTextureMode is open).</summary>
    public void DrawCamera(Engine engine, Camera camera, int width, int height)
    {
        // Both edges are rounded, rather than one edge and the size, so neighbouring viewports
        // meet without a gap or overlap. At width 1281, a left half ends at 0.5 * 1281 = 640.5,
        // rounded to 640, and the right half starts from the same 640. Clamping trims a viewport
        // that sticks out of the target, and an empty one draws nothing.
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
        _queue.Collect(world, camera, eye, rotation, aspect);

        Light? sun = FindSun(world);
        // A sun of zero intensity casts nothing, so the map is neither set up nor drawn for it.
        // FindSun can return such a light, which is why the intensity is tested here.
        bool wantShadows = ShadowsEnabled && sun != null && sun.Shadows != LightShadows.None && sun.Intensity > 0f;
        if (wantShadows)
        {
            _shadows.SetUpOnFirstNeed();
        }

        // Ready is read after the set-up call; if the map is not ready, the view is still lit,
        // just without shadows.
        bool shadows = wantShadows && _shadows.Ready;
        Matrix4x4 lightViewProjection = Matrix4x4.Identity;
        if (shadows)
        {
            lightViewProjection = _shadows.Draw(camera, sun!, eye, rotation, aspect);
        }

        // Flushes what was batched earlier under the matrices it was meant for, before they are
        // saved and replaced. The shadow pass has run by now, so the viewport and matrices set
        // below hold for this camera's meshes.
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

        // Must come before the first DrawMesh, which picks its shader variant from the shadow flag
        // and point light count stored here.
        SetViewLighting(world, settings, sun, eye, shadows, lightViewProjection);
        foreach ((MeshRenderer r, _) in _queue.Opaque)
        {
            DrawMesh(r);
        }

        if (camera.Clear == CameraClear.SkyGradient)
        {
            DrawSky(camera, eye, rotation, aspect);
        }

        // The camera's own axes in world space; particle quads are spanned by them and so lie
        // parallel to the picture plane.
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        Frustum frustum = Frustum.Of(eye, rotation, camera.FieldOfView, aspect, camera.Near, camera.Far);
        // Uniforms stay with the shader, so one upload covers all of this camera's particle
        // systems.
        _batch.SetViewAndFog(eye, settings);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        // Blended things still test against the opaque depth but write none, so a near flake
        // cannot cut a hole in what is drawn after it. What covers what then rests on the draw
        // order.
        Rlgl.DisableDepthMask();
        _texts.Draw(_queue.Texts, settings, eye);
        foreach ((object item, _, _) in _queue.Blended)
        {
            if (item is MeshRenderer r)
            {
                Material m = r.DrawnMaterial!;
                Raylib_cs.Raylib.BeginBlendMode(m.Shader == ShaderKind.Additive ? BlendMode.Additive : BlendMode.Alpha);
                DrawMesh(r);
                Raylib_cs.Raylib.EndBlendMode();
                // DrawMesh switches culling on for single-sided materials; particle quads that
                // follow need it off again.
                Rlgl.DisableBackfaceCulling();
            }
            else
            {
                // The cast relies on the blended list holding nothing but mesh renderers and
                // particle systems; another type would throw here.
                DrawParticles((ParticleSystem)item, right, up, frustum);
            }
        }

        // OpenGL's depth clear obeys the depth mask too, so leaving it off would keep the next
        // camera from clearing its depth.
        Rlgl.EnableDepthMask();
        DrawDebugLines(engine);

        // The last batch has to go out under this camera's matrices. After that, raylib's usual 2D
        // state returns: no depth test, back faces culled, the caller's matrices and a viewport
        // over the whole target.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFaceBack);
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelview);
        Rlgl.Viewport(0, 0, width, height);
    }

    /// <summary>
    /// Needs the OpenGL context still open, as it deletes shaders and textures.
    /// </summary>
    public void Dispose()
    {
        _texts.Dispose();
        Raylib_cs.Raylib.UnloadTexture(_dot);
        _meshShaders.Dispose();
        Raylib_cs.Raylib.UnloadShader(_batch.Shader);
        _shadows.Dispose();
    }

    // ---- background ----

    private static void ClearBackground(Camera camera, int x, int y, int w, int h)
    {
        // An OpenGL clear ignores the viewport but obeys the scissor rectangle, which therefore
        // keeps other cameras' areas intact. Batched vertices are flushed first so that the
        // scissor does not clip them.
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
                // Colour already in the rectangle stays, so this camera can draw over an earlier
                // one; the fallback clears colour along with depth.
                if (!GlNative.TryClearDepth())
                {
                    Rlgl.ClearScreenBuffers();
                }

                break;
        }

        Rlgl.DisableScissorTest();
    }

    // The gradient as a quad just inside the far plane, drawn after the opaque meshes: the depth test
    // skips every pixel they cover, so the sky costs only what shows of it.
    private static void DrawSky(Camera camera, Vector3 eye, Quaternion rotation, float aspect)
    {
        // The quad is 2% wider than the view so that rounding leaves no bare edge. With a 60
        // degree field of view and Far 1000, d is 980 and tanY 0.577 * 1.02 = 0.589, giving a half
        // height of 577 where the view needs 566.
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
        // The current colour holds until it is changed, so it covers both top corners; the bottom
        // pair gets its own, and interpolation makes the gradient.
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

    /// <summary>
    /// Picks the strongest active directional light by intensity times summed colour: white at 1
    /// scores 3 and beats pure red at 2, which scores 2. Equal scores keep the earlier light. The
    /// first candidate is taken whatever its score, and null means there is none.
    /// </summary>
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
        // Without a sun the direction is only a valid unit vector; the black colour makes its
        // light vanish.
        l.SunDirection = sun != null ? Vector3.Normalize(sun.Direction) : -Vector3.UnitY;
        l.SunColor = sun != null ? GlSpace.Rgb(sun.Color) * sun.Intensity : Vector3.Zero;
        l.Ambient = GlSpace.Rgb(settings.AmbientColor);
        l.FogColor = GlSpace.Rgb(settings.FogColor);
        // Zero density turns fog off inside the shaders, as 1 - exp(0) is 0 at any distance.
        l.FogDensity = settings.FogEnabled ? Math.Max(0f, settings.FogDensity) : 0f;
        l.FogStart = settings.FogStartDistance;

        int count = 0;
        // Lights are ranked by distance to the eye, not to a mesh, so the whole view shares one
        // set. The count must fit the four-element arrays in the mesh fragment shader.
        foreach (Light p in world.Lights.Where(p => p.Kind == LightKind.Point && p.IsActiveAndEnabled && p.Intensity > 0f)
                     .OrderBy(p => Vector3.DistanceSquared(p.Transform.Position, eye)).Take(MeshShaders.MaxPointLights))
        {
            // The shader divides by the range, so it is kept above zero.
            l.PointPositionRange[count] = new Vector4(p.Transform.Position, Math.Max(0.01f, p.Range));
            l.PointColor[count] = GlSpace.Rgb(p.Color) * p.Intensity;
            count++;
        }

        l.PointCount = count;
        l.Shadows = shadows;
        if (shadows)
        {
            l.LightViewProjection = lightViewProjection;
            // Bias sizes follow the map's texel size in the world. With a texel of 0.05 and a
            // depth range of 100, the normal offset is 0.075 world units and the depth step 0.05 /
            // 100 * 2 = 0.001. ShadowSoft is the filter's reach in texels. With shadows off these
            // keep old values, which the variants without SHADOW do not read.
            l.ShadowTexel = 1f / ShadowPass.MapSize;
            l.ShadowSoft = sun!.Shadows == LightShadows.Soft ? 1.6f : 0.7f;
            l.ShadowNormalOffset = _shadows.TexelWorld * 1.5f;
            l.ShadowDepthTexel = _shadows.TexelWorld / _shadows.DepthRange * 2f;
        }

        _meshShaders.BeginCamera();

        // the shadow sampler always gets the depth texture (a colour texture there would not match its type)
        _material.Maps[(int)MaterialMapIndex.Brdf].Texture = _shadows.DepthTexture;
    }

    /// <summary>
    /// Draws one mesh with the current view lighting, or nothing when there is no mesh or no GPU
    /// copy of it. Leaves culling as the material wants it, so callers that need another setting
    /// must restore it.
    /// </summary>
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
        // Features that cannot show are left out of the variant: an unlit textured material gets
        // TEXTURE alone, even in a view with shadows and point lights.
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

        // The tint already travels in the Surface uniforms, so the map colour stays neutral.
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = Raylib_cs.Color.White;
        Raylib_cs.Raylib.DrawMesh(gpu.Value, _material, GlSpace.ToRaylib(renderer.Transform.LocalToWorld));
    }

    // ---- batched: particles, lines ----

    // Each flake is a quad facing the camera; one wholly outside the view would give no pixel, so it
    // is left out before its corners are worked out and sent (snow falls well past the screen).
    private void DrawParticles(ParticleSystem ps, Vector3 right, Vector3 up, Frustum frustum)
    {
        // A system without a material is drawn as white additive dots, coloured by its particles
        // alone.
        Material? m = ps.DrawnMaterial;
        Color materialColor = m?.EffectiveColor ?? Color.White;
        bool additive = m == null || m.Shader == ShaderKind.Additive;
        RlTexture texture = m?.MainTexture != null ? _gpu.Texture(m.MainTexture) : _dot;
        Matrix4x4 toWorld = ps.SimulationSpace == ParticleSimulationSpace.Local ? ps.Transform.LocalToWorld : Matrix4x4.Identity;
        bool local = ps.SimulationSpace == ParticleSimulationSpace.Local;
        ColorGradient? gradient = ps.ColorOverLifetime;
        float endSize = ps.EndSizeMultiplier;

        // The uniform below takes effect at once, so quads still waiting from an earlier system
        // must be drawn before it changes.
        Rlgl.DrawRenderBatchActive();
        Raylib_cs.Raylib.SetShaderValue(_batch.Shader, _batchAdditive, additive ? 1 : 0, ShaderUniformDataType.Int);
        Raylib_cs.Raylib.BeginShaderMode(_batch.Shader);
        Raylib_cs.Raylib.BeginBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        ReadOnlySpan<Particle> particles = ps.Particles;
        for (int i = 0; i < particles.Length; i++)
        {
            // Makes room for 256 quads of four vertices, 1024 in all, at particles 0, 256, 512 and
            // so on. Skipped particles count too, so a stretch between checks cannot exceed that
            // room.
            if ((i & 255) == 0)
            {
                Rlgl.CheckRenderBatchLimit(1024);
            }

            ref readonly Particle p = ref particles[i];
            float t = p.NormalizedAge;
            // Size runs linearly from StartSize to StartSize * endSize. With 0.2, an end
            // multiplier of 0.5 and t = 0.5, half is 0.2 * 0.75 * 0.5 = 0.075. A local system's
            // transform moves the centre but does not scale the quad.
            float half = p.StartSize * (1f + (endSize - 1f) * t) * 0.5f;
            Vector3 centre = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
            // A negative end multiplier can make half negative, hence Abs; the small addition
            // keeps the box from collapsing at size zero.
            if (!frustum.Intersects(new Bounds(centre, new Vector3(MathF.Abs(half) * ParticleReach + 1e-3f))))
            {
                continue;
            }

            Color c = p.StartColor * materialColor;
            if (gradient != null)
            {
                c *= gradient.Evaluate(t);
            }

            Vector3 r = right * half;
            Vector3 u = up * half;
            Rlgl.Color4ub(GlSpace.ToByte(c.R), GlSpace.ToByte(c.G), GlSpace.ToByte(c.B), GlSpace.ToByte(c.A));
            ImmediateQuad.Add(centre - r + u, centre - r - u, centre + r - u, centre + r + u, 0f, 0f, 1f, 1f);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
        Raylib_cs.Raylib.EndBlendMode();
        Raylib_cs.Raylib.EndShaderMode();
    }

    /// <summary>
    /// Lines are drawn without a depth test and so show through meshes. The flushes on both sides
    /// confine that state to the lines. The list is only read, not emptied.
    /// </summary>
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

    // a soft round flake: opaque middle, smooth falloff to a clear edge
    private static RlTexture MakeDot()
    {
        const int size = 64;
        var dot = new Texture2D(size, size);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Samples pixel centres, so the dot is symmetric: x runs from -0.984 to 0.984.
                float dx = (x + 0.5f) / size * 2f - 1f;
                float dy = (y + 0.5f) / size * 2f - 1f;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                // Alpha is full up to d = 0.35 and zero from d = 1, so the corners are clear.
                // Halfway, at d = 0.675, it is 1 - 0.5^1.3 = 0.594, which the smoothstep below
                // lifts to about 0.64.
                float a = Math.Clamp(1f - MathF.Pow(Math.Clamp((d - 0.35f) / 0.65f, 0f, 1f), 1.3f), 0f, 1f);
                a = a * a * (3f - 2f * a);
                dot.SetPixel(x, y, new Color(1f, 1f, 1f, a));
            }
        }

        return MipChain.Upload(dot.Pixels, size, size);
    }
}
