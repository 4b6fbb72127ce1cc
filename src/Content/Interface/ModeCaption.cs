using Frostpeak.Game.Shell;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Interface;

namespace Frostpeak.Content.Interface;

/// <summary>Names the mode under the mode button: the numbered levels or the endless climb.</summary>
internal sealed class ModeCaption : Component
{
    protected override void Start()
    {
        Text? text = GetComponent<Text>();
        if (text != null)
        {
            text.Value = Engine.Store.GetBool(PrefKeys.LevelMode) ? "Levels" : "Endless";
        }
    }
}
