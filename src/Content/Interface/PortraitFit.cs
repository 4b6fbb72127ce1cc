using Frostpeak.Platform.Core;
using Frostpeak.Platform.Interface;

namespace Frostpeak.Content.Interface;

/// <summary>
/// Keeps a screen laid out for a portrait phone whole when the desktop window is made wider than
/// the reference (a square or landscape window): the canvas scaler then follows the height, so the
/// layout keeps its full height and its rows stand where they were drawn for, just with more room at
/// the sides. In the reference's shape and in narrower windows it keeps the scaler's own balance
/// (<see cref="narrowMatch"/>), the phone layout's behaviour.
/// </summary>
internal sealed class PortraitFit : Component
{
    /// <summary>The scaler's balance in windows as narrow as the reference or narrower.</summary>
    public float narrowMatch = 0.5f;

    private CanvasScaler? _scaler;

    protected override void Awake()
    {
        _scaler = GetComponent<CanvasScaler>();
        if (_scaler == null)
        {
            Engine.Log.Warning($"{this}: no canvas scaler beside it; the canvas keeps its scale");
        }

        Fit();
    }

    protected override void Update() => Fit();

    private void Fit()
    {
        if (_scaler == null)
        {
            return;
        }

        Screen screen = Screen.Of(Engine);
        System.Numerics.Vector2 reference = _scaler.ReferenceResolution;
        _scaler.MatchWidthOrHeight = screen.Width * reference.Y > screen.Height * reference.X ? 1f : narrowMatch;
    }
}
