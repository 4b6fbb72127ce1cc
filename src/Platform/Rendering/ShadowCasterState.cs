using System.Numerics;

namespace Frostpeak.Platform.Rendering;

/// <summary>
/// One caster as a shadow map drew it: the mesh (and the version of its geometry), where it stood,
/// whether both its sides cast, and the world box it filled. Two states are equal when the same
/// mesh stood in the same place.
/// </summary>
public readonly record struct ShadowCasterState(Mesh Mesh, int MeshVersion, Matrix4x4 LocalToWorld, bool DoubleSided, Bounds WorldBounds);
