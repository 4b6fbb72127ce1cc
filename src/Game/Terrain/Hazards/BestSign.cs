using Frostpeak.Game.Shell;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Rendering;

namespace Frostpeak.Game.Terrain.Hazards;

/// <summary>The sign at the best height: its label shows the stored best score.</summary>
public sealed class BestSign : Component
{
    public TextLabel? scoreText;

    protected override void Start()
    {
        if (scoreText != null)
        {
            scoreText.Text = Engine.Store.GetInt(PrefKeys.BestScore).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}
