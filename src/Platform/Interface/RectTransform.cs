using System.Numerics;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Rendering;

namespace Frostpeak.Platform.Interface;

/// <summary>
/// An interface rectangle in canvas units: anchors (fractions of the parent rectangle), a pivot
/// (fraction of its own size), an anchored position (pivot offset from the anchor point) and a size delta.
/// The size is the parent's anchored span plus the size delta; the local position (x, y) is the pivot
/// relative to the parent's pivot, kept in step with the anchored position: writing either moves the
/// other. A canvas's own rectangle is the screen divided by the canvas's scale factor.
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);

    // the local (x, y) this rectangle last wrote; a different value means someone moved the transform itself
    private Vector2 _syncedLocal;
    private Vector2 _laidOutSize;
    private bool _hasLaidOut;

    // the last local matrix the layout made and what it was made from (a turn costs an arc tangent, a sine and a cosine)
    private Matrix3x2 _localMatrix = Matrix3x2.Identity;
    private Vector2 _localMatrixPosition = new(float.NaN);
    private Quaternion _localMatrixRotation = Quaternion.Identity;
    private Vector3 _localMatrixScale = Vector3.One;

    internal RectTransform(GameObject gameObject)
        : base(gameObject)
    {
    }

    /// <summary>Raised by the layout pass when the rectangle's size has changed since the last pass.</summary>
    public event Action<RectTransform>? DimensionsChanged;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set
        {
            Reconcile();
            _anchorMin = value;
            Sync();
        }
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set
        {
            Reconcile();
            _anchorMax = value;
            Sync();
        }
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set
        {
            Reconcile();
            _pivot = value;
            Sync();
        }
    }

    /// <summary>Position of the pivot relative to the anchor reference point, in canvas units.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            Reconcile();
            return _anchoredPosition;
        }

        set
        {
            Reconcile();
            _anchoredPosition = value;
            Sync();
        }
    }

    /// <summary>Size minus the anchored span of the parent.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set
        {
            Reconcile();
            _sizeDelta = value;
            Sync();
        }
    }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - _sizeDelta * _pivot;
        set
        {
            Vector2 change = value - OffsetMin;
            _sizeDelta -= change;
            _anchoredPosition += change * (Vector2.One - _pivot);
            Sync();
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            Vector2 change = value - OffsetMax;
            _sizeDelta += change;
            _anchoredPosition += change * _pivot;
            Sync();
        }
    }

    /// <summary>Width and height in canvas units.</summary>
    public Vector2 Size => ComputeSize();

    /// <summary>The rectangle in its own space: the pivot at the origin, canvas units.</summary>
    public Rect Rect
    {
        get
        {
            Vector2 size = ComputeSize();
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The canvas this rectangle is drawn on (the nearest one up the hierarchy), or none.</summary>
    public Canvas? Canvas => GameObject.GetComponentInParent<Canvas>();

    /// <summary>From this rectangle's space to canvas units (origin at the canvas's lower-left corner).</summary>
    public Matrix3x2 LocalToCanvas
    {
        get
        {
            Matrix3x2 m = Matrix3x2.Identity;
            for (RectTransform? r = this; r != null; r = r.ParentRect)
            {
                if (r.IsCanvasRoot)
                {
                    return m * Matrix3x2.CreateTranslation(r.ComputeSize() * 0.5f);
                }

                r.Reconcile();
                m *= LocalMatrix(r.RefPoint() + r._anchoredPosition, r.LocalRotation, r.LocalScale);
            }

            return m;
        }
    }

    /// <summary>The bounds of the rectangle in canvas units (origin at the canvas's lower-left corner).</summary>
    public Rect CanvasRect => Bounds(Rect, LocalToCanvas);

    /// <summary>The bounds of the rectangle in screen pixels from the lower-left corner.</summary>
    public Rect ScreenRect
    {
        get
        {
            Rect r = CanvasRect;
            float k = Canvas?.ScaleFactor ?? 1f;
            return new Rect(r.X * k, r.Y * k, r.Width * k, r.Height * k);
        }
    }

    /// <summary>The rectangle between the last layout pass's matrices; the interface system uses these for drawing and hits.</summary>
    /// <summary>Local to canvas units, as the last layout placed it (what a renderer draws with).</summary>
    public Matrix3x2 LaidOutToCanvas { get; private set; } = Matrix3x2.Identity;

    internal Vector2 LaidOutSize => _laidOutSize;

    /// <summary>The rectangle in its own local units, as the last layout sized it.</summary>
    public Rect LaidOutRect => new(-_pivot.X * _laidOutSize.X, -_pivot.Y * _laidOutSize.Y, _laidOutSize.X, _laidOutSize.Y);

    private RectTransform? ParentRect => Parent as RectTransform;

    private bool IsCanvasRoot => GameObject.GetComponent<Canvas>() != null && (ParentRect == null || ParentRect.Canvas == null);

    /// <summary>Sets both anchors to one point.</summary>
    public void SetAnchor(Vector2 anchor)
    {
        Reconcile();
        _anchorMin = anchor;
        _anchorMax = anchor;
        Sync();
    }

    /// <summary>Stretches to the parent's rectangle with the given insets (left, bottom, right, top).</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _pivot = new Vector2(0.5f, 0.5f);
        _sizeDelta = new Vector2(-(left + right), -(bottom + top));
        _anchoredPosition = new Vector2((left - right) / 2f, (bottom - top) / 2f);
        Sync();
    }

    /// <summary>Makes the size along one axis this many canvas units, whatever the anchors span.</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        Reconcile();
        Vector2 parent = ParentSize();
        int i = (int)axis;
        if (i == 0)
        {
            _sizeDelta.X = size - parent.X * (_anchorMax.X - _anchorMin.X);
        }
        else
        {
            _sizeDelta.Y = size - parent.Y * (_anchorMax.Y - _anchorMin.Y);
        }

        Sync();
    }

    /// <summary>A screen point (pixels from the lower-left) in this rectangle's own space, as of the last layout pass.</summary>
    public bool ScreenPointToLocal(Vector2 screenPoint, out Vector2 local)
    {
        float k = Canvas?.LaidOutScale ?? 1f;
        Vector2 canvasPoint = screenPoint / k;
        if (!Matrix3x2.Invert(LaidOutToCanvas, out Matrix3x2 inverse))
        {
            local = default;
            return false;
        }

        local = Vector2.Transform(canvasPoint, inverse);
        return true;
    }

    /// <summary>Whether a screen point falls inside the rectangle, as of the last layout pass.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) => ScreenPointToLocal(screenPoint, out Vector2 local) && LaidOutRect.Contains(local);

    public override string ToString() => $"{Name} (RectTransform)";

    /// <summary>Bounds of a rectangle under a matrix.</summary>
    internal static Rect Bounds(Rect rect, Matrix3x2 m)
    {
        Vector2 a = Vector2.Transform(rect.Min, m);
        Vector2 b = Vector2.Transform(new Vector2(rect.XMax, rect.Y), m);
        Vector2 c = Vector2.Transform(rect.Max, m);
        Vector2 d = Vector2.Transform(new Vector2(rect.X, rect.YMax), m);
        Vector2 min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        Vector2 max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return Rect.FromMinMax(min, max);
    }

    /// <summary>Scale, then the turn about z, then the move: this rectangle's space into its parent's.</summary>
    internal static Matrix3x2 LocalMatrix(Vector2 position, Quaternion rotation, Vector3 scale)
    {
        Vector3 right = Vector3.Transform(Vector3.UnitX, rotation);
        float angle = MathF.Atan2(right.Y, right.X);
        return Matrix3x2.CreateScale(scale.X, scale.Y) * Matrix3x2.CreateRotation(angle) * Matrix3x2.CreateTranslation(position);
    }

    /// <summary>
    /// One step of the layout pass, parents first: brings the local position in line with the anchors
    /// and the parent's size and stores the matrices for drawing; true when the size changed.
    /// </summary>
    internal bool LayOut(Matrix3x2 parentToCanvas, Vector2 parentSize, Vector2 parentPivot, Vector2? canvasSize)
    {
        Vector2 size;
        Matrix3x2 local;
        if (canvasSize is Vector2 rootSize)
        {
            size = rootSize;
            Vector2 half = rootSize * 0.5f;
            _pivot = new Vector2(0.5f, 0.5f);
            _anchorMin = Vector2.Zero;
            _anchorMax = Vector2.Zero;
            _sizeDelta = rootSize;
            _anchoredPosition = half;
            WriteLocal(half);

            // a canvas is not turned or scaled: its units map straight onto the screen
            local = Matrix3x2.CreateTranslation(half);
        }
        else
        {
            Vector2 refPoint = RefPoint(parentSize, parentPivot);
            Vector2 current = new(LocalPosition.X, LocalPosition.Y);
            if (current != _syncedLocal)
            {
                _anchoredPosition = current - refPoint;
            }

            size = parentSize * (_anchorMax - _anchorMin) + _sizeDelta;
            Vector2 position = refPoint + _anchoredPosition;
            WriteLocal(position);
            Quaternion rotation = LocalRotation;
            Vector3 scale = LocalScale;
            if (!SameBits(position, _localMatrixPosition) || !SameBits(rotation, _localMatrixRotation) || !SameBits(scale, _localMatrixScale))
            {
                _localMatrix = LocalMatrix(position, rotation, scale);
                _localMatrixPosition = position;
                _localMatrixRotation = rotation;
                _localMatrixScale = scale;
            }

            local = _localMatrix;
        }

        LaidOutToCanvas = local * parentToCanvas;
        bool changed = _hasLaidOut && Vector2.DistanceSquared(size, _laidOutSize) > 1e-6f;
        _laidOutSize = size;
        _hasLaidOut = true;
        return changed;
    }

    // equal to the bit (a -0 is not a 0 here): the same inputs give the same matrix
    private static bool SameBits(Vector2 a, Vector2 b) => Bits(a.X) == Bits(b.X) && Bits(a.Y) == Bits(b.Y);

    private static bool SameBits(Vector3 a, Vector3 b) => Bits(a.X) == Bits(b.X) && Bits(a.Y) == Bits(b.Y) && Bits(a.Z) == Bits(b.Z);

    private static bool SameBits(Quaternion a, Quaternion b) => Bits(a.X) == Bits(b.X) && Bits(a.Y) == Bits(b.Y) && Bits(a.Z) == Bits(b.Z) && Bits(a.W) == Bits(b.W);

    private static int Bits(float value) => BitConverter.SingleToInt32Bits(value);

    internal void RaiseDimensionsChanged() => DimensionsChanged?.Invoke(this);

    private Vector2 ComputeSize()
    {
        if (IsCanvasRoot)
        {
            return GameObject.GetComponent<Canvas>()!.Size;
        }

        return ParentSize() * (_anchorMax - _anchorMin) + _sizeDelta;
    }

    private Vector2 ParentSize() => ParentRect?.ComputeSize() ?? Vector2.Zero;

    private Vector2 RefPoint()
    {
        RectTransform? parent = ParentRect;
        return parent == null ? Vector2.Zero : RefPoint(parent.ComputeSize(), parent._pivot);
    }

    /// <summary>The anchor reference point in the parent's space: where the pivot sits with a zero anchored position.</summary>
    private Vector2 RefPoint(Vector2 parentSize, Vector2 parentPivot)
    {
        Vector2 anchor = _anchorMin + (_anchorMax - _anchorMin) * _pivot;
        return (anchor - parentPivot) * parentSize;
    }

    /// <summary>Takes up a move of the transform itself (local or world position, re-parenting) into the anchored position.</summary>
    private void Reconcile()
    {
        Vector2 current = new(LocalPosition.X, LocalPosition.Y);
        if (current != _syncedLocal && !IsCanvasRoot)
        {
            _anchoredPosition = current - RefPoint();
            _syncedLocal = current;
        }
    }

    /// <summary>Writes the local position that the anchored values imply.</summary>
    private void Sync()
    {
        if (IsCanvasRoot)
        {
            Changed();
            return;
        }

        WriteLocal(RefPoint() + _anchoredPosition);
    }

    private void WriteLocal(Vector2 position)
    {
        _syncedLocal = position;
        Vector3 local = LocalPosition;
        if (local.X != position.X || local.Y != position.Y)
        {
            LocalPosition = new Vector3(position.X, position.Y, local.Z);
        }
        else
        {
            Changed();
        }
    }
}
