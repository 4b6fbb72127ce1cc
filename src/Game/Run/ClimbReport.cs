using Frostpeak.Game.Climber;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Hosting;
using Frostpeak.Platform.Physics;

namespace Frostpeak.Game.Run;

/// <summary>Adds the climb to the run report: the highest body height reached and the climber's state at exit.</summary>
public sealed class ClimbReport : Component, IRunReportSource
{
    public Character character = null!;

    /// <summary>The highest y the body's origin has reached; none before the first frame.</summary>
    public float? HighestBodyY { get; private set; }

    public void FillReport(IDictionary<string, object?> report)
    {
        if (character == null)
        {
            return;
        }

        Sample();
        report["height"] = HighestBodyY is float h ? Math.Round(h, 3) : null;
        report["state"] = character.state.ToString();
    }

    protected override void LateUpdate() => Sample();

    private void Sample()
    {
        RigidBody? body = character?.body?.GetComponent<RigidBody>();
        if (body == null)
        {
            return;
        }

        float y = body.Position.Y;
        if (HighestBodyY is not float h || y > h)
        {
            HighestBodyY = y;
        }
    }
}
