using System.Globalization;
using Frostpeak.Game.Climber;
using Frostpeak.Game.Run;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Rendering;

namespace Frostpeak.Content.Labs;

/// <summary>The lab's line of text at the top of the view: the best height so far and what the climber is doing.</summary>
internal sealed class LabHud : Component
{
    public Character? Climber { get; set; }

    public ClimbReport? Report { get; set; }

    private string _shown = string.Empty;

    protected override void LateUpdate()
    {
        TextLabel? label = GetComponent<TextLabel>();
        if (label == null || Climber == null)
        {
            return;
        }

        // heights above where the climber started (the body's origin stands above its soles)
        float startBody = ClimberLab.Start.Y - Characters.CharModel0.FeetInBody.Y;
        float best = (Report?.HighestBodyY ?? startBody) - startBody;
        string text = string.Create(CultureInfo.InvariantCulture, $"best {best:0.0} m  -  {Climber.state}");
        if (text != _shown)
        {
            _shown = text;
            label.Text = text;
        }
    }
}
