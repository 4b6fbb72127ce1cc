using Frostpeak.Platform.Core;
using Frostpeak.Platform.Interface;

namespace Frostpeak.Content.Interface;

/// <summary>
/// Fades a counter's contents with its background: when the scene's exit fades the background of the
/// gem counter, its gem and number go with it instead of staying on the bare sky. Each content object
/// gets a group whose alpha follows the background's alpha against the one it was built with.
/// </summary>
internal sealed class FadeWithBackground : Component
{
    public readonly List<GameObject> contents = new();

    private readonly List<CanvasGroup> _groups = new();
    private Image? _background;
    private float _builtAlpha = 1f;

    protected override void Start()
    {
        _background = GetComponent<Image>();
        _builtAlpha = _background?.Color.A > 0f ? _background.Color.A : 1f;
        foreach (GameObject content in contents)
        {
            _groups.Add(content.GetComponent<CanvasGroup>() ?? content.AddComponent<CanvasGroup>());
        }
    }

    protected override void LateUpdate()
    {
        if (_background == null)
        {
            return;
        }

        float alpha = Math.Clamp(_background.Color.A / _builtAlpha, 0f, 1f);
        foreach (CanvasGroup group in _groups)
        {
            group.Alpha = alpha;
        }
    }
}
