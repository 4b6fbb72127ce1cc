using Frostpeak.Platform.Core;

namespace Frostpeak.Game.Kelp;

/// <summary>
/// The taps of one fullscreen panel: its ad area calls <see cref="OnAdClick"/>, its close button and
/// overlay <see cref="OnVoidClick"/>. Each runs the panel's action, then removes the panel.
/// </summary>
public sealed class KelpPanelClicks : Component
{
    public Action? adClickBehaviour;
    public Action? voidClickBehaviour;

    public void SetOnAdClickListener(Action? action) => adClickBehaviour = action;

    public void SetOnVoidClickListener(Action? action) => voidClickBehaviour = action;

    public void OnAdClick() => Run(adClickBehaviour);

    public void OnVoidClick() => Run(voidClickBehaviour);

    private void Run(Action? action)
    {
        if (!Exists)
        {
            // a second tap in the frame the panel goes
            return;
        }

        action?.Invoke();
        Engine.Destroy(GameObject);
    }
}
