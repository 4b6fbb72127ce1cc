/*
 * Keeps one compiled shader per set of mesh features and sends it only the uniform values that are
 * out of date. The caller fills Lighting, calls BeginCamera, then calls Prepare before a draw to
 * get the shader to use. BeginCamera only advances a counter; Prepare finds or builds the Variant,
 * compares counters to decide on the lighting, then compares surfaces to decide on the material. A
 * Variant holds its shader, the uniform locations and a record of what was last sent to it.
 */
using System.Numerics;
using Raylib_cs;

namespace Frostpeak.Platform.Raylib;

/// <summary>
/// The mesh shader variants, compiled on first use, with their uniforms kept current: the view's
/// lighting is uploaded to a variant once per camera, the first time that camera uses it, and a
/// material's values only when they differ from the variant's last draw.
/// </summary>
internal sealed unsafe class MeshShaders : IDisposable
{
    public const int MaxPointLights = 4;

    /// <summary>
    /// Keyed by five flags, so it holds at most 32 variants; none is dropped before Dispose.
    /// </summary>
    private readonly Dictionary<MeshShaderKey, Variant> _variants = new();
    private long _stamp;

    /// <summary>The lighting of the camera being drawn; set before <see cref="BeginCamera"/>.</summary>
    public ViewLighting Lighting { get; } = new();

    public int Count => _variants.Count;

    /// <summary>
    /// Outdates the lighting of all variants at once without touching the GPU. Lighting changed
    /// after a variant's first Prepare for this camera does not reach that variant until the next
    /// BeginCamera.
    /// </summary>
    public void BeginCamera() => _stamp++;

    /// <summary>The variant for a draw, its uniforms brought up to date.</summary>
    public Shader Prepare(MeshShaderKey key, in Surface surface)
    {
        if (!_variants.TryGetValue(key, out Variant? variant))
        {
            variant = new Variant(key);
            _variants[key] = variant;
        }

        // With the counter at 3, a variant last used at 2 gets the lighting once and is marked 3;
        // its later draws for this camera skip the upload.
        if (variant.Stamp != _stamp)
        {
            variant.Stamp = _stamp;
            // Null differs from every surface, so the check below also sends the material again
            // for the new camera.
            variant.LastSurface = null;
            variant.UploadLighting(Lighting);
        }

        // Compares tint, emission and gloss by value: a change of gloss alone from 0.2 to 0.5
        // sends all three again.
        if (variant.LastSurface != surface)
        {
            variant.UploadSurface(surface);
            variant.LastSurface = surface;
        }

        // Uniform values stay with the shader, so draw with it before preparing the same key for
        // another surface.
        return variant.Shader;
    }

    /// <summary>
    /// Unloading needs the GL context, so call this while the window is still open.
    /// </summary>
    public void Dispose()
    {
        foreach (Variant v in _variants.Values)
        {
            Raylib_cs.Raylib.UnloadShader(v.Shader);
        }

        _variants.Clear();
    }

    /// <summary>What a material sets per draw.</summary>
    public readonly record struct Surface(Vector4 Tint, Vector3 Emission, float Gloss);

    /// <summary>What a camera's view sets for every draw in it.</summary>
    public sealed class ViewLighting
    {
        public Vector3 ViewPosition { get; set; }

        public Vector3 SunDirection { get; set; } = -Vector3.UnitY;

        public Vector3 SunColor { get; set; }

        public Vector3 Ambient { get; set; }

        public Vector3 FogColor { get; set; }

        public float FogDensity { get; set; }

        public float FogStart { get; set; }

        /// <summary>
        /// Sent as it stands, so whoever sets it must keep it from 0 to MaxPointLights, the length
        /// of both arrays below.
        /// </summary>
        public int PointCount { get; set; }

        public Vector4[] PointPositionRange { get; } = new Vector4[MaxPointLights];

        public Vector3[] PointColor { get; } = new Vector3[MaxPointLights];

        /// <summary>
        /// UploadLighting does not read this; the shadow values go to whichever variants have a
        /// lightVP uniform.
        /// </summary>
        public bool Shadows { get; set; }

        public Matrix4x4 LightViewProjection { get; set; } = Matrix4x4.Identity;

        public float ShadowTexel { get; set; }

        public float ShadowSoft { get; set; }

        public float ShadowNormalOffset { get; set; }

        public float ShadowDepthTexel { get; set; }
    }

    private sealed class Variant
    {
        private readonly int _tint;
        private readonly int _emission;
        private readonly int _gloss;
        private readonly int _viewPos;
        private readonly int _sunDir;
        private readonly int _sunColor;
        private readonly int _ambient;
        private readonly int _fogColor;
        private readonly int _fogDensity;
        private readonly int _fogStart;
        private readonly int _pointCount;
        private readonly int _pointPosRange;
        private readonly int _pointColor;
        private readonly int _lightVp;
        private readonly int _shadowTexel;
        private readonly int _shadowSoft;
        private readonly int _shadowNormalOffset;
        private readonly int _shadowDepthTexel;

        /// <summary>
        /// Both stages are built from the same key so that their features match. Locations are
        /// looked up once here, because they stay fixed for a linked shader.
        /// </summary>
        public Variant(MeshShaderKey key)
        {
            Shader = Raylib_cs.Raylib.LoadShaderFromMemory(Shaders.MeshVariant(Shaders.MeshVertex, key), Shaders.MeshVariant(Shaders.MeshFragment, key));
            _tint = Location("tint");
            _emission = Location("emission");
            _gloss = Location("gloss");
            _viewPos = Location("viewPos");
            _sunDir = Location("sunDir");
            _sunColor = Location("sunColor");
            _ambient = Location("ambient");
            _fogColor = Location("fogColor");
            _fogDensity = Location("fogDensity");
            _fogStart = Location("fogStart");
            _pointCount = Location("pointCount");
            _pointPosRange = Location("pointPosRange");
            _pointColor = Location("pointColor");
            _lightVp = Location("lightVP");
            _shadowTexel = Location("shadowTexel");
            _shadowSoft = Location("shadowSoft");
            _shadowNormalOffset = Location("shadowNormalOffset");
            _shadowDepthTexel = Location("shadowDepthTexel");
            // raylib binds material map textures through these slots; the shadow map rides on the BRDF one
            Shader.Locs[(int)ShaderLocationIndex.MapBrdf] = Location("shadowMap");
        }

        /// <summary>
        /// The property returns a copy of the struct, but Locs is a pointer, so the constructor's
        /// write through it reaches the shared location table.
        /// </summary>
        public Shader Shader { get; }

        /// <summary>
        /// Starts at -1, which the counter never equals as it rises from 0, so a new variant gets
        /// its lighting on first use.
        /// </summary>
        public long Stamp { get; set; } = -1;

        public Surface? LastSurface { get; set; }

        public void UploadLighting(ViewLighting l)
        {
            Set(_viewPos, l.ViewPosition);
            Set(_sunDir, l.SunDirection);
            Set(_sunColor, l.SunColor);
            Set(_ambient, l.Ambient);
            Set(_fogColor, l.FogColor);
            SetFloat(_fogDensity, l.FogDensity);
            SetFloat(_fogStart, l.FogStart);
            // This one location decides for all three point light uniforms.
            if (_pointCount >= 0)
            {
                Raylib_cs.Raylib.SetShaderValue(Shader, _pointCount, l.PointCount, ShaderUniformDataType.Int);
                Raylib_cs.Raylib.SetShaderValue(Shader, _pointPosRange, l.PointPositionRange, ShaderUniformDataType.Vec4);
                Raylib_cs.Raylib.SetShaderValue(Shader, _pointColor, l.PointColor, ShaderUniformDataType.Vec3);
            }

            // The light matrix's location stands for the whole shadow group, so a variant without
            // it skips the matrix conversion too.
            if (_lightVp >= 0)
            {
                Raylib_cs.Raylib.SetShaderValueMatrix(Shader, _lightVp, GlSpace.ToRaylib(l.LightViewProjection));
                SetFloat(_shadowTexel, l.ShadowTexel);
                SetFloat(_shadowSoft, l.ShadowSoft);
                SetFloat(_shadowNormalOffset, l.ShadowNormalOffset);
                SetFloat(_shadowDepthTexel, l.ShadowDepthTexel);
            }
        }

        public void UploadSurface(in Surface s)
        {
            if (_tint >= 0)
            {
                Raylib_cs.Raylib.SetShaderValue(Shader, _tint, s.Tint, ShaderUniformDataType.Vec4);
            }

            Set(_emission, s.Emission);
            SetFloat(_gloss, s.Gloss);
        }

        /// <summary>
        /// Gives -1 when the linked shader has no active uniform of that name, which the upload
        /// methods test for before sending.
        /// </summary>
        private int Location(string name) => Raylib_cs.Raylib.GetShaderLocation(Shader, name);

        private void Set(int location, Vector3 value)
        {
            if (location >= 0)
            {
                Raylib_cs.Raylib.SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec3);
            }
        }

        private void SetFloat(int location, float value)
        {
            if (location >= 0)
            {
                Raylib_cs.Raylib.SetShaderValue(Shader, location, value, ShaderUniformDataType.Float);
            }
        }
    }
}
