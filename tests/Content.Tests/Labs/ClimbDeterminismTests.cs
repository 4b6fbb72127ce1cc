using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Frostpeak.Content.Characters;
using Frostpeak.Content.Labs;
using Frostpeak.Content.Templates;
using Frostpeak.Game.Climber;
using Frostpeak.Game.Run;
using Frostpeak.Platform.Hosting;

namespace Frostpeak.Content.Tests.Labs;

/// <summary>
/// A seeded minute of the autopilot climbing the lab, reduced to one hash of the climber's poses and
/// states. Any change to the simulation (physics, climber, autopilot, the lab) moves the hash: when
/// the change is meant, look at the climb and pin the new value; when it is not, it was caught here.
/// </summary>
public sealed class ClimbDeterminismTests
{
    private const string PinnedHash = "C7198FC5FAD1E316";

    [Fact]
    public void A_seeded_minute_of_climbing_is_the_same_every_run()
    {
        string first = ClimbHash();

        Assert.Equal(first, ClimbHash());
        Assert.Equal(PinnedHash, first);
    }

    private static string ClimbHash()
    {
        using HeadlessHost host = HeadlessHost.Start(seed: 11, settings: new Dictionary<string, string> { [Autopilot.Setting] = "true" });
        GlobalManagerTemplate.Register(host.Engine);
        CharModel0.Register(host.Engine);
        ClimberLab.Register(host.Engine);
        host.Engine.LoadSceneNow(ClimberLab.SceneName);
        var trace = new StringBuilder();
        for (int frame = 0; frame < 3600; frame++)
        {
            host.Step();
            if (frame % 20 != 0)
            {
                continue;
            }

            Character climber = host.Engine.FindFirst<Character>()!;
            var body = climber.body.Transform.Position;
            var hammer = climber.hammer.Transform.Position;
            trace.Append(CultureInfo.InvariantCulture, $"{frame} {climber.state} {body.X:F3} {body.Y:F3} {hammer.X:F3} {hammer.Y:F3}\n");
        }

        return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(trace.ToString())))[..16];
    }
}
