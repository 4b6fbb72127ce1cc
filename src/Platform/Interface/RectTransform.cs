using System.Numerics;
using Frostpeak.Platform.Core;

namespace Frostpeak.Platform.Interface;

/// <summary>
/// An interface rectangle in canvas units: anchors (fractions of the parent rectangle), a pivot
/// (fraction of its own size), an anchored position (pivot offset from the anchor point) and a size delta.
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);

    internal RectTransform(GameObject gameObject)
        : base(gameObject)
    {
    }

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set
        {
            _anchorMin = value;
            Changed();
        }
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set
        {
            _anchorMax = value;
            Changed();
        }
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set
        {
            _pivot = value;
            Changed();
        }
    }

    /// <summary>Position of the pivot relative to the anchor reference point, in canvas units.</summary>
    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set
        {
            _anchoredPosition = value;
            Changed();
        }
    }

    /// <summary>Size minus the anchored span of the parent.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set
        {
            _sizeDelta = value;
            Changed();
        }
    }

    /// <summary>Sets both anchors to one point.</summary>
    public void SetAnchor(Vector2 anchor)
    {
        _anchorMin = anchor;
        _anchorMax = anchor;
        Changed();
    }

    /// <summary>Stretches to the parent's rectangle with the given insets (left, bottom, right, top).</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _pivot = new Vector2(0.5f, 0.5f);
        _sizeDelta = new Vector2(-(left + right), -(bottom + top));
        _anchoredPosition = new Vector2((left - right) / 2f, (bottom - top) / 2f);
        Changed();
    }

    public override string ToString() => $"{Name} (RectTransform)";
}
