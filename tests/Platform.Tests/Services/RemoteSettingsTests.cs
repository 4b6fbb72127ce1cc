using Frostpeak.Platform.Hosting;
using Frostpeak.Platform.Logging;
using Frostpeak.Platform.Services;

namespace Frostpeak.Platform.Tests.Services;

public sealed class RemoteSettingsTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "frostpeak-settings-" + Guid.NewGuid().ToString("N"));

    public RemoteSettingsTests()
    {
        Directory.CreateDirectory(_folder);
    }

    public void Dispose()
    {
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void Values_come_from_the_settings_file_beside_the_store()
    {
        File.WriteAllText(Path.Combine(_folder, RemoteSettings.FileName), """
            { "version": "1.4.2", "build": 57, "beta": true, "nested": { "a": 1 } }
            """);
        using var host = HeadlessHost.Start(dataDirectory: _folder);

        RemoteSettings settings = PlatformServices.Of(host.Engine).RemoteSettings;

        Assert.Equal("1.4.2", settings.GetString("version"));
        Assert.Equal("57", settings.GetString("build"));
        Assert.Equal("true", settings.GetString("beta"));
        Assert.Equal("fallback", settings.GetString("nested", "fallback"));
        Assert.Equal("", settings.GetString("missing"));
        Assert.Contains(host.LogSink.Lines, l => l.Contains("\"nested\""));
    }

    [Theory]
    [InlineData("this is not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("\"version\"")]
    [InlineData("{ \"version\": ")]
    public void A_broken_file_gives_the_defaults_and_one_log_line(string content)
    {
        var sink = new MemoryLogSink();

        RemoteSettings settings = RemoteSettings.Parse(content, new Log(sink));

        Assert.Equal("dflt", settings.GetString("version", "dflt"));
        Assert.Single(sink.Entries);
    }

    [Fact]
    public void No_file_means_no_values_and_no_complaint()
    {
        using var host = HeadlessHost.Start(dataDirectory: _folder);

        RemoteSettings settings = PlatformServices.Of(host.Engine).RemoteSettings;

        Assert.Equal(0, settings.Count);
        Assert.Empty(host.LogSink.Entries);
    }
}
