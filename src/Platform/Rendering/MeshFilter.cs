using Frostpeak.Platform.Core;

namespace Frostpeak.Platform.Rendering;

/// <summary>
/// Holds the mesh a <see cref="MeshRenderer"/> on the same object draws. <see cref="SharedMesh"/> is
/// the mesh as given (often shared by every copy of a template); reading <see cref="Mesh"/> gives
/// this holder its own copy the first time, so changing it leaves the others alone.
/// </summary>
public sealed class MeshFilter : Component
{
    private OwnCopy<Mesh> _mesh;

    public Mesh? SharedMesh
    {
        get => _mesh.Shared;
        set => _mesh.Shared = value;
    }

    /// <summary>This holder's own mesh (copied from the shared one on first read; a new empty one when there is none).</summary>
    public Mesh Mesh
    {
        get => _mesh.Own(static () => new Mesh());
        set => _mesh.SetOwn(value);
    }

    /// <summary>What is drawn: the own copy when there is one, else the shared mesh.</summary>
    public Mesh? DrawnMesh => _mesh.Drawn;

    protected override void OnCloned()
    {
        // a copy of the object starts from the mesh this one shows, and takes its own copy when it needs one
        _mesh.OnCloned();
    }
}
