using Frostpeak.Platform.Core;

namespace Frostpeak.Platform.Rendering;

/// <summary>
/// Something drawn in the world. Disable it to hide it. Each frame, before drawing, the engine works
/// out whether any camera sees its bounds and tells the object's components when that changes
/// (OnBecameVisible, OnBecameInvisible), with or without a window.
/// </summary>
public abstract class Renderer : Component
{
    /// <summary>
    /// Seen by at least one camera: as of the last visibility pass when a component on the object
    /// listens to visibility, else worked out now.
    /// </summary>
    public bool IsVisible => IsFollowed ? SeenInPass : GameObjectOrNull != null && RenderWorld.Of(Engine).SeenNow(this);

    /// <summary>A component on the object hears this renderer come into and leave view, so each pass follows it.</summary>
    internal bool IsFollowed => GameObjectOrNull is { VisibilityListeners: > 0 };

    internal bool SeenInPass { get; set; }

    public bool CastShadows { get; set; } = true;

    /// <summary>Among transparent things at the same distance, higher draws later (on top).</summary>
    public int SortingOrder { get; set; }

    /// <summary>The box round what is drawn, in the object's local space.</summary>
    public abstract Bounds LocalBounds { get; }

    /// <summary>The world box round what is drawn.</summary>
    public Bounds WorldBounds => LocalBounds.Transformed(Transform.LocalToWorld);

    protected internal override void OnEnable() => RenderWorld.Of(Engine).Add(this);

    protected internal override void OnDisable() => RenderWorld.Of(Engine).Remove(this);

    protected override void OnCloned() => SeenInPass = false;
}
