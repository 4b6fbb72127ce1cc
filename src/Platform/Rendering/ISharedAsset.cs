namespace Frostpeak.Platform.Rendering;

/// <summary>An asset that components share and copy for themselves (a mesh, a material).</summary>
internal interface ISharedAsset<out T>
    where T : class
{
    string Name { get; set; }

    T Clone();
}
