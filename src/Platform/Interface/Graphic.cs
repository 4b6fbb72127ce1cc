using Frostpeak.Platform.Core;

namespace Frostpeak.Platform.Interface;

/// <summary>
/// Something drawn on a canvas in its rectangle: an image, a raw image or a text. Its drawn colour is
/// <see cref="Color"/> times its button's tint, with the alpha of the canvas groups above it.
/// A raycast target takes pointer presses (for the buttons above it in the hierarchy).
/// </summary>
public abstract class Graphic : Component, IColorTarget
{
    private bool _warnedNoRect;

    public Color Color { get; set; } = Color.White;

    /// <summary>Whether presses landing on it count as landing on the interface (and reach its buttons).</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform? RectTransform => GameObject.RectTransform;

    /// <summary>The colour it is drawn with this frame: colour × button tint × group alpha.</summary>
    public Color DrawColor
    {
        get
        {
            Color c = Color * Tint;
            return c.WithAlpha(c.A * GroupAlpha);
        }
    }

    /// <summary>The canvas it was last laid out on, or none.</summary>
    public Canvas? LaidOutCanvas { get; internal set; }

    /// <summary>Set by a button whose look is this graphic (colour tint).</summary>
    internal Color Tint { get; set; } = Color.White;

    internal float GroupAlpha { get; set; } = 1f;

    /// <summary>Whether the groups above let presses through to it, as of the last layout pass.</summary>
    internal bool GroupBlocksRaycasts { get; set; } = true;

    /// <summary>The nearest selectable on or above it, as of the last layout pass; a locked one makes presses pass through.</summary>
    internal Selectable? OwnerSelectable { get; set; }

    internal bool GroupInteractable { get; set; } = true;

    /// <summary>Whether a point in the rectangle's own space is on the graphic, as of the last layout pass.</summary>
    internal bool IsHitAt(System.Numerics.Vector2 local) => RectTransform?.LaidOutRect.Contains(local) ?? false;

    internal bool CheckRect()
    {
        if (GameObject.RectTransform != null)
        {
            return true;
        }

        if (!_warnedNoRect)
        {
            _warnedNoRect = true;
            Engine.Log.Warning($"{this}: an interface graphic needs an interface object (isRect: true); not drawn");
        }

        return false;
    }

    protected override void OnCloned()
    {
        Tint = Color.White;
        GroupAlpha = 1f;
        LaidOutCanvas = null;
        OwnerSelectable = null;
    }
}
