namespace Frostpeak.Platform.Raylib;

/// <summary>Which features a mesh shader variant has compiled in.</summary>
internal readonly record struct MeshShaderKey(bool Lit, bool Shadow, bool Points, bool Texture, bool Gloss);
