using System.Numerics;
using Frostpeak.Platform.Rendering;
using Raylib_cs;

namespace Frostpeak.Platform.Raylib;

/// <summary>
/// Uniform locations of one shader of the batched family (particles, 3D text): the view position
/// and fog every one of them reads, plus any uniform of its own by name. A missing uniform is −1,
/// which raylib skips on upload.
/// </summary>
internal readonly struct ShaderLocations
{
    public ShaderLocations(Shader shader)
    {
        Shader = shader;
        ViewPos = Find("viewPos");
        FogColor = Find("fogColor");
        FogDensity = Find("fogDensity");
        FogStart = Find("fogStart");
    }

    public Shader Shader { get; }

    public int ViewPos { get; }

    public int FogColor { get; }

    public int FogDensity { get; }

    public int FogStart { get; }

    public int Find(string name) => Raylib_cs.Raylib.GetShaderLocation(Shader, name);

    /// <summary>Uploads where the eye is and the scene's fog.</summary>
    public void SetViewAndFog(Vector3 eye, RenderSettings settings)
    {
        Raylib_cs.Raylib.SetShaderValue(Shader, ViewPos, eye, ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(Shader, FogColor, GlSpace.Rgb(settings.FogColor), ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(Shader, FogDensity, settings.FogEnabled ? Math.Max(0f, settings.FogDensity) : 0f, ShaderUniformDataType.Float);
        Raylib_cs.Raylib.SetShaderValue(Shader, FogStart, settings.FogStartDistance, ShaderUniformDataType.Float);
    }
}
