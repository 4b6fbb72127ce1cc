using Frostpeak.Game.Shell;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Hosting;
using Frostpeak.Platform.Services;

namespace Frostpeak.Game.Tests.Shell;

public sealed class RemoteVersionLabelTests
{
    [Theory]
    [InlineData("2.3.1", "2.3.1")]
    [InlineData(null, "")]
    public void The_label_shows_the_remote_version_from_its_first_frame(string? version, string shown)
    {
        using HeadlessHost host = HeadlessHost.Start();
        var values = new Dictionary<string, string>();
        if (version != null)
        {
            values[RemoteVersionLabel.VersionKey] = version;
        }

        host.Engine.AddSystem(new PlatformServices { RemoteSettings = new RemoteSettings(values) });
        RemoteVersionLabel label = new GameObject(host.Engine, "Version").AddComponent<RemoteVersionLabel>();

        host.Step();

        Assert.Equal(shown, label.Text);
    }
}
