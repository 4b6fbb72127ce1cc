using System.Numerics;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Interface;

namespace Frostpeak.Content.Interface;

/// <summary>
/// Keeps a screen laid out for a portrait phone whole when the desktop window is made wider than
/// the reference (a square or landscape window): the canvas scaler then follows the height, so the
/// layout keeps its full height and its rows stand where they were drawn for, just with more room at
/// the sides. In the reference's shape and in narrower windows it keeps the scaler's own balance
/// (<see cref="narrowMatch"/>), the phone layout's behaviour. It works only when the window's size
/// changes, so a frame pays nothing for it.
/// </summary>
internal sealed class PortraitFit : Component
{
    /// <summary>The scaler's balance in windows as narrow as the reference or narrower.</summary>
    public float narrowMatch = 0.5f;

    private CanvasScaler? _scaler;
    private Screen? _screen;

    protected override void Awake()
    {
        _scaler = GetComponent<CanvasScaler>();
        if (_scaler == null)
        {
            Engine.Log.Warning($"{this}: no canvas scaler beside it; the canvas keeps its scale");
            return;
        }

        _screen = Screen.Of(Engine);
        _screen.SizeChanged += Fit;
        Fit(_screen.Width, _screen.Height);
    }

    protected override void OnDestroy()
    {
        if (_screen != null)
        {
            _screen.SizeChanged -= Fit;
        }
    }

    private void Fit(int width, int height)
    {
        if (_scaler == null || !_scaler.Exists)
        {
            return;
        }

        Vector2 reference = _scaler.ReferenceResolution;
        _scaler.MatchWidthOrHeight = width * reference.Y > height * reference.X ? 1f : narrowMatch;
    }
}
