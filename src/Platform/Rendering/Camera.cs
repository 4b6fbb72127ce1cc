using System.Numerics;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Interface;

namespace Frostpeak.Platform.Rendering;

/// <summary>
/// A perspective view from its object's transform, looking along the object's +z with +y up. Cameras
/// draw in order of <see cref="Depth"/> into their <see cref="Viewport"/> (fractions of the screen
/// from the bottom-left), showing the layers in <see cref="CullingMask"/>.
/// Viewport points are (u, v, d): screen fractions of this camera's viewport from its bottom-left
/// corner and a distance d along the view direction; screen points are the same in pixels of the
/// whole screen, from its bottom-left corner.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    private float _fieldOfView = 60f;
    private float _postEffectIntensity;

    /// <summary>Vertical field of view in degrees (1–179).</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = Math.Clamp(value, 1f, 179f);
    }

    public float Near { get; set; } = 0.3f;

    public float Far { get; set; } = 1000f;

    public CameraClear Clear { get; set; } = CameraClear.SkyGradient;

    public Color BackgroundColor { get; set; } = Color.FromHex("#1E4E8C");

    public Color SkyTopColor { get; set; } = Color.FromHex("#1E4E8C");

    public Color SkyBottomColor { get; set; } = Color.FromHex("#BFE3F5");

    /// <summary>Draw order: lower first.</summary>
    public float Depth { get; set; }

    /// <summary>Bits of the layers this camera shows (all by default).</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>The part of the screen drawn into, in fractions from the bottom-left.</summary>
    public Rect Viewport { get; set; } = Rect.Unit;

    /// <summary>
    /// Strength of this camera's screen effect, 0 (none) to 1 (full): a cold fade that desaturates,
    /// darkens the edges and washes the view towards <see cref="PostEffectColor"/>.
    /// </summary>
    public float PostEffectIntensity
    {
        get => _postEffectIntensity;
        set => _postEffectIntensity = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    public Color PostEffectColor { get; set; } = new(0.93f, 0.97f, 1f);

    /// <summary>The viewport in pixels of the current screen.</summary>
    public Rect PixelRect
    {
        get
        {
            Screen screen = Screen.Of(Engine);
            Rect v = Viewport;
            return new Rect(v.X * screen.Width, v.Y * screen.Height, v.Width * screen.Width, v.Height * screen.Height);
        }
    }

    /// <summary>Width over height of the viewport.</summary>
    public float Aspect
    {
        get
        {
            Rect r = PixelRect;
            return r.Height > 0f ? r.Width / r.Height : 1f;
        }
    }

    /// <summary>The enabled camera on an active object tagged "MainCamera", else the first enabled camera, else none.</summary>
    public static Camera? Main(Engine engine)
    {
        IReadOnlyList<Camera> cameras = RenderWorld.Of(engine).Cameras;
        foreach (Camera c in cameras)
        {
            if (c.GameObject.Tag == MainCameraTag)
            {
                return c;
            }
        }

        return cameras.Count > 0 ? cameras[0] : null;
    }

    /// <summary>Enabled cameras in drawing order (depth, then creation).</summary>
    public static IReadOnlyList<Camera> AllInDrawOrder(Engine engine)
    {
        var list = new List<Camera>(RenderWorld.Of(engine).Cameras);
        // a stable sort keeps creation order between equal depths
        return list.OrderBy(c => c.Depth).ToList();
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport) => ViewportToWorld(viewport, Transform.Position, Transform.Rotation);

    public Vector3 WorldToViewportPoint(Vector3 world) => WorldToViewport(world, Transform.Position, Transform.Rotation);

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        Vector3 v = WorldToViewportPoint(world);
        Rect r = PixelRect;
        return new Vector3(r.X + v.X * r.Width, r.Y + v.Y * r.Height, v.Z);
    }

    /// <summary>Screen pixels (from the bottom-left) and a distance along the view to a world point.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        Rect r = PixelRect;
        float u = r.Width > 0f ? (screen.X - r.X) / r.Width : 0.5f;
        float v = r.Height > 0f ? (screen.Y - r.Y) / r.Height : 0.5f;
        return ViewportToWorldPoint(new Vector3(u, v, screen.Z));
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        Rect r = PixelRect;
        return new Vector3(r.Width > 0f ? (screen.X - r.X) / r.Width : 0.5f, r.Height > 0f ? (screen.Y - r.Y) / r.Height : 0.5f, screen.Z);
    }

    /// <summary>The ray from the camera through a screen point (pixels from the bottom-left).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        Vector3 origin = Transform.Position;
        Vector3 through = ScreenToWorldPoint(new Vector3(screen, 1f));
        return new Ray(origin, Vector3.Normalize(through - origin));
    }

    /// <summary>True when the box is inside this camera's view volume (ignores layers).</summary>
    public bool CanSee(Bounds worldBounds) => ViewFrustum().Intersects(worldBounds);

    /// <summary>True when this camera would draw the renderer: live, on a shown layer, inside the view.</summary>
    public bool CanSee(Renderer renderer)
    {
        if (!renderer.IsActiveAndEnabled || !ShowsLayer(renderer.GameObject.Layer))
        {
            return false;
        }

        return CanSee(renderer.WorldBounds);
    }

    public bool ShowsLayer(int layer) => (CullingMask & (1 << layer)) != 0;

    public Frustum ViewFrustum() => Frustum.Of(Transform.Position, Transform.Rotation, FieldOfView, Aspect, Near, Far);

    /// <summary>Position and rotation the view is drawn from: the transform plus any shake on the main camera.</summary>
    public (Vector3 Position, Quaternion Rotation) DrawnPose()
    {
        Vector3 position = Transform.Position;
        Quaternion rotation = Transform.Rotation;
        if (Main(Engine) == this)
        {
            Haptics? haptics = Engine.GetSystem<Haptics>();
            if (haptics != null)
            {
                (Vector3 offset, float rollDegrees) = haptics.CurrentShake();
                position += Vector3.Transform(offset, rotation);
                rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rollDegrees * MathUtil.Deg2Rad);
            }
        }

        return (position, rotation);
    }

    internal Vector3 ViewportToWorld(Vector3 viewport, Vector3 position, Quaternion rotation)
    {
        float tanY = MathF.Tan(FieldOfView * 0.5f * MathUtil.Deg2Rad);
        float tanX = tanY * Aspect;
        float d = viewport.Z;
        var local = new Vector3((viewport.X * 2f - 1f) * tanX * d, (viewport.Y * 2f - 1f) * tanY * d, d);
        return position + Vector3.Transform(local, rotation);
    }

    internal Vector3 WorldToViewport(Vector3 world, Vector3 position, Quaternion rotation)
    {
        Vector3 local = Vector3.Transform(world - position, Quaternion.Inverse(rotation));
        float tanY = MathF.Tan(FieldOfView * 0.5f * MathUtil.Deg2Rad);
        float tanX = tanY * Aspect;
        if (MathF.Abs(local.Z) < 1e-12f)
        {
            return new Vector3(0.5f, 0.5f, 0f);
        }

        return new Vector3(0.5f + local.X / (2f * tanX * local.Z), 0.5f + local.Y / (2f * tanY * local.Z), local.Z);
    }

    protected internal override void OnEnable() => RenderWorld.Of(Engine).Add(this);

    protected internal override void OnDisable() => RenderWorld.Of(Engine).Remove(this);
}
