using System.Numerics;
using Frostpeak.Platform.Core;

namespace Frostpeak.Platform.Interface;

/// <summary>
/// The root of an interface tree, drawn over the 3D view. Canvases draw by <see cref="SortOrder"/>
/// (lower first, equal ones in the order they were made), each in hierarchy order, depth first. The
/// canvas's rectangle covers the screen: its size in canvas units is the screen size divided by the
/// scale factor that a <see cref="CanvasScaler"/> on the same object sets (1 without one). Put the
/// canvas's root under <c>engine.DontDestroyOnLoad</c> to keep it across scene loads.
/// </summary>
public sealed class Canvas : Component
{
    private int _sortOrder;

    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            _sortOrder = value;
            if (GameObjectOrNull != null)
            {
                InterfaceSystem.Of(Engine).MarkCanvasOrderDirty();
            }
        }
    }

    /// <summary>Pixels per canvas unit on the current screen.</summary>
    public float ScaleFactor
    {
        get
        {
            Screen screen = Screen.Of(Engine);
            CanvasScaler? scaler = GameObject.GetComponent<CanvasScaler>();
            return scaler?.ComputeScaleFactor(screen.Width, screen.Height) ?? 1f;
        }
    }

    /// <summary>The canvas rectangle's size in canvas units.</summary>
    public Vector2 Size
    {
        get
        {
            Screen screen = Screen.Of(Engine);
            return new Vector2(screen.Width, screen.Height) / ScaleFactor;
        }
    }

    public RectTransform? RectTransform => GameObject.RectTransform;

    /// <summary>The scale factor of the last layout pass (what drawing and hit tests use).</summary>
    public float LaidOutScale { get; internal set; } = 1f;

    internal long Order { get; set; }

    protected internal override void Awake()
    {
        if (GameObject.RectTransform == null)
        {
            Engine.Log.Error($"{this}: a canvas needs an interface object (made with isRect: true); it will not be drawn");
        }
    }

    protected internal override void OnEnable() => InterfaceSystem.Of(Engine).AddCanvas(this);

    protected internal override void OnDisable() => InterfaceSystem.Of(Engine).RemoveCanvas(this);
}
