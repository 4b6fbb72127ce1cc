/*
 * Flattens the interface tree into lists for one pass, then routes the pointer and typing through
 * them. LayOut walks each outermost canvas with Visit, which fills the lists and stamps scale,
 * group and owner values onto graphics; HitTest reads those stamps, so its answers are as old as
 * the last pass. OnInputSampled therefore lays out before DispatchPointer, and feeds the focused
 * input last. Handlers found on a press stay in fields across frames until the release.
 */
using System.Numerics;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Input;

namespace Frostpeak.Platform.Interface;

/// <summary>
/// Lays out, orders and runs the interface. Each frame, in the input phase (before Start, so button
/// handlers see the frame's state as every update does) it lays every canvas out, finds the top-most
/// graphic under the pointer and dispatches presses, releases and clicks, and feeds typing to the
/// focused text input; before drawing it lays out again for the frame's final state. Presses are not
/// consumed: the game's own input still sees them. Size changes are reported after each pass.
/// </summary>
public sealed class InterfaceSystem : EngineSystem
{
    public override int Order => SystemOrder.Interface;

    /// <summary>
    /// Enabled canvases in the order they were added; _ordered is the sorted copy, rebuilt by
    /// LayOut only when _orderDirty is set.
    /// </summary>
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _ordered = new();
    private readonly List<Graphic> _drawList = new();
    private readonly List<Selectable> _selectables = new();
    private readonly List<RectTransform> _resized = new();
    private bool _orderDirty;
    /// <summary>
    /// Incremented before use, so the first canvas gets 1 and an Order of 0 means not numbered yet.
    /// </summary>
    private long _nextOrder;
    /// <summary>
    /// Handlers chosen when the press landed. The release goes to these, not to whatever lies under
    /// the pointer by then.
    /// </summary>
    private IPointerDownHandler? _downHandler;
    private IPointerUpHandler? _upHandler;
    private IPointerClickHandler? _clickHandler;
    private GameObject? _pressedObject;
    private Vector2 _pressPosition;
    private Selectable? _hovered;
    private TextInput? _focused;

    public static InterfaceSystem Of(Engine engine) => engine.GetOrAddSystem(() => new InterfaceSystem());

    /// <summary>How texts are measured for wrapping and alignment; a windowed host sets its font's widths.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = ApproximateTextMeasurer.Instance;

    /// <summary>The canvases of the last pass in drawing order.</summary>
    public IReadOnlyList<Canvas> Canvases => _ordered;

    /// <summary>Every graphic of the last pass in drawing order (later ones on top).</summary>
    public IReadOnlyList<Graphic> DrawList => _drawList;

    public TextInput? FocusedInput => _focused;

    /// <summary>The pointer is over a graphic that takes presses (as of this frame's input).</summary>
    public bool PointerOverInterface { get; private set; }

    /// <summary>Runs a layout pass now (the engine runs one in the input phase and one before drawing).</summary>
    public void LayOut()
    {
        _drawList.Clear();
        _selectables.Clear();
        _resized.Clear();
        if (_orderDirty)
        {
            _orderDirty = false;
            _ordered.Clear();
            _ordered.AddRange(_canvases);
            // List.Sort is not stable, so the tie-break on Order is what keeps equal canvases in a
            // fixed sequence: sort orders 5, 0, 0 with Order 1, 2, 3 come out as 2, 3, 1.
            _ordered.Sort(static (a, b) =>
            {
                int bySort = a.SortOrder.CompareTo(b.SortOrder);
                return bySort != 0 ? bySort : a.Order.CompareTo(b.Order);
            });
        }

        Screen screen = Screen.Of(Engine);
        foreach (Canvas canvas in _ordered)
        {
            RectTransform? root = canvas.GameObject.RectTransform;
            // A nested canvas is reached by Visit through its outer canvas; starting from it here
            // as well would list its graphics twice.
            if (root == null || !canvas.IsActiveAndEnabled || IsNested(canvas))
            {
                continue;
            }

            float scale = canvas.ScaleFactor;
            canvas.LaidOutScale = scale;
            // Pixels to canvas units: a 540 x 960 screen at scale 0.5 gives a 1080 x 1920 canvas.
            var size = new Vector2(screen.Width / scale, screen.Height / scale);
            var state = new VisitState(1f, true, true, null, canvas);
            Visit(root, Matrix3x2.Identity, Vector2.Zero, Vector2.Zero, size, state, screen);
        }

        // Runs after the whole walk, when each listed selectable has its GroupInteractable for
        // this pass.
        foreach (Selectable s in _selectables)
        {
            s.ApplyLook();
        }

        if (_resized.Count > 0)
        {
            // Iterates over a copy because a handler may call LayOut, which clears _resized in
            // mid-loop.
            RectTransform[] resized = _resized.ToArray();
            foreach (RectTransform rt in resized)
            {
                RaiseResized(rt);
            }
        }
    }

    /// <summary>The top-most graphic under a screen point that takes presses, skipping locked buttons; none over empty space.</summary>
    public Graphic? HitTest(Vector2 screenPoint)
    {
        // Backwards, since later entries are drawn on top and the first match must be the
        // top-most.
        for (int i = _drawList.Count - 1; i >= 0; i--)
        {
            Graphic g = _drawList[i];
            // Exists is checked because the list dates from the last pass and a graphic may have
            // been destroyed since.
            if (!g.RaycastTarget || !g.GroupBlocksRaycasts || !g.Exists)
            {
                continue;
            }

            // Skipping a locked button's graphic lets the search go on to what lies beneath it.
            if (g.OwnerSelectable is Selectable owner && !owner.IsInteractable())
            {
                continue;
            }

            RectTransform? rt = g.RectTransform;
            float scale = g.LaidOutCanvas?.LaidOutScale ?? 1f;
            // A matrix that flattens the rectangle, such as a zero scale, has no inverse, so no
            // point can be mapped into it.
            if (rt == null || !Matrix3x2.Invert(rt.LaidOutToCanvas, out Matrix3x2 inverse))
            {
                continue;
            }

            // Undoes the two steps of layout in turn: pixel (270, 480) at scale 0.5 becomes canvas
            // point (540, 960), then the inverse takes it into the rectangle's own space.
            Vector2 local = Vector2.Transform(screenPoint / scale, inverse);
            if (g.IsHitAt(local))
            {
                return g;
            }
        }

        return null;
    }

    /// <summary>Gives a text input the typing focus (none takes it away).</summary>
    public void SetFocus(TextInput? input)
    {
        if (ReferenceEquals(input, _focused))
        {
            return;
        }

        TextInput? old = _focused;
        // Switched before either callback, so a handler that reads FocusedInput already sees the
        // new input.
        _focused = input;
        // The old input may have lost its object while focused; then there is nothing left to
        // tell.
        if (old != null && old.GameObjectOrNull != null)
        {
            Engine.Guard(old, "EditEnded", x => x.OnFocusChanged(false));
        }

        if (input != null)
        {
            Engine.Guard(input, "focus", x => x.OnFocusChanged(true));
        }
    }

    internal void AddCanvas(Canvas canvas)
    {
        // Numbered once and kept through disabling, so a canvas enabled again returns to its
        // former place among equals.
        if (canvas.Order == 0)
        {
            canvas.Order = ++_nextOrder;
        }

        if (!_canvases.Contains(canvas))
        {
            _canvases.Add(canvas);
            _orderDirty = true;
        }
    }

    internal void RemoveCanvas(Canvas canvas)
    {
        if (_canvases.Remove(canvas))
        {
            _orderDirty = true;
        }
    }

    internal void MarkCanvasOrderDirty() => _orderDirty = true;

    /// <summary>
    /// Typing comes after the pointer, so a press that moves the focus decides who gets this
    /// frame's text. A focused input that is no longer active loses the focus instead of taking
    /// input.
    /// </summary>
    protected internal override void OnInputSampled()
    {
        LayOut();
        DispatchPointer(Engine.Input);
        if (_focused != null)
        {
            if (_focused.IsActiveAndEnabled)
            {
                TextInput focused = _focused;
                Engine.Guard(focused, "typing", x => x.TakeInput(Engine.Input, Engine.Time.RealTime));
            }
            else
            {
                SetFocus(null);
            }
        }

        // LayOut applied the looks before the pointer was dispatched; this second round shows
        // hover and press changes in the same frame.
        foreach (Selectable s in _selectables)
        {
            s.ApplyLook();
        }
    }

    /// <summary>
    /// Updates may have moved or changed things since the input phase. Only layout is repeated, so
    /// PointerOverInterface keeps its value from the input phase.
    /// </summary>
    protected internal override void OnBeforeDraw() => LayOut();

    private static bool IsNested(Canvas canvas)
    {
        for (Transform? t = canvas.Transform.Parent; t != null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Canvas>() != null)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The nearest live component of that kind on the graphic's object or above it, within its canvas.</summary>
    private static T? FindUp<T>(Graphic? graphic)
        where T : class
    {
        // The canvas's own object is searched before the walk stops there. A parent without a
        // RectTransform ends it too.
        for (Transform? t = graphic?.Transform; t is RectTransform; t = t.Parent)
        {
            foreach (Component c in t.GameObject.Components)
            {
                if (c is T match && c.IsActiveAndEnabled)
                {
                    return match;
                }
            }

            if (t.GameObject.GetComponent<Canvas>() != null)
            {
                break;
            }
        }

        return null;
    }

    /// <summary>
    /// Parents are laid out before children, which need the parent's matrix, size and pivot.
    /// canvasSize is set only for a canvas root; children get null. state is passed by value, so
    /// changes made here reach the subtree but not siblings.
    /// </summary>
    private void Visit(RectTransform rt, Matrix3x2 parentToCanvas, Vector2 parentSize, Vector2 parentPivot, Vector2? canvasSize, VisitState state, Screen screen)
    {
        GameObject go = rt.GameObject;
        if (!go.ActiveInHierarchy)
        {
            return;
        }

        List<Component> components = go.ComponentList;
        // Groups are gathered in a pass of their own, so a group also governs a selectable or
        // graphic listed before it on the same object.
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }

            if (c is CanvasGroup group)
            {
                // A group of alpha 0.5 inside another of 0.5 gives 0.25; with IgnoreParentGroups
                // it gives 0.5, and locks from above are dropped as well.
                state = group.IgnoreParentGroups
                    ? state with { Alpha = group.Alpha, Interactable = group.Interactable, Blocks = group.BlocksRaycasts }
                    : state with { Alpha = state.Alpha * group.Alpha, Interactable = state.Interactable && group.Interactable, Blocks = state.Blocks && group.BlocksRaycasts };
            }
            else if (c is SafeArea safeArea && canvasSize == null)
            {
                // Fitted before rt.LayOut below, so the change counts in this pass. A canvas root
                // is left out because its size comes from the screen.
                safeArea.Fit(rt, screen);
            }
        }

        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Selectable selectable && selectable.IsActiveAndEnabled)
            {
                selectable.GroupInteractable = state.Interactable;
                _selectables.Add(selectable);
                // Replaces the owner from above, so graphics here and below belong to the nearest
                // selectable.
                state = state with { Owner = selectable };
            }
        }

        // Resized rectangles are only queued; their handlers run after all canvases are laid out,
        // so they don't see a half-finished tree.
        if (rt.LayOut(parentToCanvas, parentSize, parentPivot, canvasSize))
        {
            _resized.Add(rt);
        }

        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic g && g.IsActiveAndEnabled && g.CheckRect())
            {
                g.GroupAlpha = state.Alpha;
                g.GroupBlocksRaycasts = state.Blocks;
                g.GroupInteractable = state.Interactable;
                g.OwnerSelectable = state.Owner;
                g.LaidOutCanvas = state.Canvas;
                // Added before the children are visited, which puts children on top of their
                // parent.
                _drawList.Add(g);
            }
        }

        List<Transform> children = rt.ChildList;
        Matrix3x2 toCanvas = rt.LaidOutToCanvas;
        Vector2 size = rt.LaidOutSize;
        Vector2 pivot = rt.Pivot;
        for (int i = 0; i < children.Count; i++)
        {
            // A child without a RectTransform is passed over together with everything under it.
            if (children[i] is RectTransform child)
            {
                Visit(child, toCanvas, size, pivot, null, state, screen);
            }
        }
    }

    private void RaiseResized(RectTransform rt)
    {
        // An exception is logged here, so the component handlers below and the other resized
        // rectangles still get their call.
        try
        {
            rt.RaiseDimensionsChanged();
        }
        catch (Exception e)
        {
            Engine.Log.Error($"{rt.GameObject}: exception in a size-changed handler", e);
        }

        // Copied because a handler may add or remove components on this object.
        foreach (Component c in rt.GameObject.Components.ToArray())
        {
            if (c is IRectSizeChangeHandler handler && c.IsActiveAndEnabled)
            {
                Engine.Guard(c, nameof(IRectSizeChangeHandler.OnRectTransformDimensionsChange), _ => handler.OnRectTransformDimensionsChange());
            }
        }
    }

    private void DispatchPointer(InputState input)
    {
        Vector2 position = input.PointerPosition;
        Graphic? hit = HitTest(position);
        PointerOverInterface = hit != null;

        Selectable? hovered = hit?.OwnerSelectable;
        if (!ReferenceEquals(hovered, _hovered))
        {
            if (_hovered != null)
            {
                _hovered.IsHovered = false;
            }

            _hovered = hovered;
        }

        if (hovered != null)
        {
            hovered.IsHovered = true;
        }

        // A press on empty space has no hit, which sets the three handlers to null and takes the
        // focus away.
        if (input.PointerDown)
        {
            _pressPosition = position;
            _pressedObject = hit?.GameObject;
            _downHandler = FindUp<IPointerDownHandler>(hit);
            _upHandler = FindUp<IPointerUpHandler>(hit);
            _clickHandler = FindUp<IPointerClickHandler>(hit);
            // Done before the down handler is called, so a focus set by that handler stays.
            if (_focused != null && !ReferenceEquals(_downHandler, _focused))
            {
                SetFocus(null);
            }

            var data = new PointerEventData(position, position, _pressedObject, _pressedObject);
            Call(_downHandler, "OnPointerDown", h => h.OnPointerDown(data));
        }

        if (input.PointerUp && (_upHandler != null || _clickHandler != null))
        {
            var data = new PointerEventData(position, _pressPosition, _pressedObject, hit?.GameObject);
            // Copied and cleared before the calls, so the press is already over when the handlers
            // run.
            IPointerUpHandler? up = _upHandler;
            IPointerClickHandler? click = _clickHandler;
            _downHandler = null;
            _upHandler = null;
            _clickHandler = null;
            _pressedObject = null;
            Call(up, "OnPointerUp", h => h.OnPointerUp(data));
            // Compares handlers, not graphics: pressing a button's label and releasing on its
            // background still clicks, while releasing elsewhere gives only the up call. The
            // lookup follows OnPointerUp, so a click component disabled there gets no click.
            if (click != null && ReferenceEquals(FindUp<IPointerClickHandler>(hit), click))
            {
                Call(click, "OnPointerClick", h => h.OnPointerClick(data));
            }
        }
    }

    private void Call<T>(T? handler, string what, Action<T> call)
        where T : class
    {
        // Covers a null handler as well as one destroyed between press and release.
        if (handler is not Component component || !component.Exists)
        {
            return;
        }

        Engine.Guard(component, what, _ => call(handler));
    }

    private readonly record struct VisitState(float Alpha, bool Interactable, bool Blocks, Selectable? Owner, Canvas Canvas);
}
