using Frostpeak.Platform.Core;

namespace Frostpeak.Platform.Rendering;

/// <summary>
/// Draws the mesh of the <see cref="MeshFilter"/> on the same object with a material.
/// <see cref="SharedMaterial"/> is the material as given (often shared by every copy of a template);
/// reading <see cref="Material"/> gives this renderer its own copy the first time, so tinting it leaves
/// the template and the other copies alone. As a colour target it drives its own material's "_Color".
/// </summary>
public sealed class MeshRenderer : Renderer, IColorTarget
{
    private OwnCopy<Material> _material;
    private MeshFilter? _filter;

    public Material? SharedMaterial
    {
        get => _material.Shared;
        set => _material.Shared = value;
    }

    /// <summary>This renderer's own material (copied from the shared one on first read; a new lit one when there is none).</summary>
    public Material Material
    {
        get => _material.Own(static () => new Material(ShaderKind.Lit));
        set => _material.SetOwn(value);
    }

    /// <summary>What is drawn: the own copy when there is one, else the shared material.</summary>
    public Material? DrawnMaterial => _material.Drawn;

    public Color Color
    {
        get => Material.Color;
        set => Material.Color = value;
    }

    /// <summary>The mesh holder on the same object, or none.</summary>
    public MeshFilter? Filter
    {
        get
        {
            if (_filter == null || _filter.IsDestroyed)
            {
                _filter = GameObjectOrNull?.GetComponent<MeshFilter>();
            }

            return _filter;
        }
    }

    public override Bounds LocalBounds => Filter?.DrawnMesh?.Bounds ?? default;

    protected override void OnCloned()
    {
        base.OnCloned();
        _material.OnCloned();
        _filter = null;
    }
}
