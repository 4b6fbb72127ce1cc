/*
 * Checks how the version label carries a remote setting into the text component beside it. Each
 * test registers the platform services with a settings dictionary before adding the label, runs
 * frames and compares the label's own value with the visible text. Together they cover a version
 * that is there from the start, one that is missing, one that arrives late, and a label with no
 * text to write to.
 */
using Frostpeak.Game.Shell;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Hosting;
using Frostpeak.Platform.Logging;
using Frostpeak.Platform.Services;
using InterfaceText = Frostpeak.Platform.Interface.Text;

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
        var labelObject = new GameObject(host.Engine, "Version", isRect: true);
        InterfaceText text = labelObject.AddComponent<InterfaceText>();
        // A leftover value makes the null row meaningful: the label has to clear the text, not
        // merely leave it alone.
        text.Value = "placeholder";
        RemoteVersionLabel label = labelObject.AddComponent<RemoteVersionLabel>();

        host.Step();

        Assert.Equal(shown, label.Text);
        Assert.Equal(shown, text.Value);
    }

    [Fact]
    public void A_version_that_arrives_later_shows_on_the_next_frame()
    {
        using HeadlessHost host = HeadlessHost.Start();
        var values = new Dictionary<string, string>();
        host.Engine.AddSystem(new PlatformServices { RemoteSettings = new RemoteSettings(values) });
        var labelObject = new GameObject(host.Engine, "Version", isRect: true);
        InterfaceText text = labelObject.AddComponent<InterfaceText>();
        labelObject.AddComponent<RemoteVersionLabel>();
        host.Step();

        // Changes the dictionary already handed to RemoteSettings, so the test passes only if the
        // settings read through to it and the label looks again after its first frame.
        values[RemoteVersionLabel.VersionKey] = "3.0";
        host.Step();

        Assert.Equal("3.0", text.Value);
    }

    [Fact]
    public void A_label_without_a_text_warns_once_and_keeps_the_value()
    {
        using HeadlessHost host = HeadlessHost.Start();
        host.Engine.AddSystem(new PlatformServices
        {
            RemoteSettings = new RemoteSettings(new Dictionary<string, string> { [RemoteVersionLabel.VersionKey] = "1.4" }),
        });
        // No text component is added here, which is the case that has to warn.
        RemoteVersionLabel label = new GameObject(host.Engine, "Version").AddComponent<RemoteVersionLabel>();

        // Over three frames, a warning given in each frame would leave three entries and fail the
        // single-entry check.
        host.Step(3);

        Assert.Equal("1.4", label.Text);
        Assert.Single(host.LogSink.Entries, e => e.Level == LogLevel.Warning && e.Line.Contains("no text"));
    }
}
