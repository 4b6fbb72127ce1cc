/*
 * Checks how RemoteSettings loads a JSON file of named values from the data directory and hands
 * them out as text. Most tests write the file first, start a headless host on that folder and read
 * the settings through PlatformServices; the test of malformed content calls Parse directly. Bad
 * input never throws: GetString returns the caller's default and the log gets an entry. The host
 * is disposed as a test method ends, before Dispose deletes the folder.
 */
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
        // Numbers and booleans are kept as their JSON text, so true reads "true" and not "True".
        // An object has no such text: it is left out with a log line naming it, and the caller's
        // default is returned.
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

    // Within the 1 MB limit the file is read; over it, or a pipe instead of a file, the defaults
    // and one warning, without reading (a 300 MB file once cost 1.9 GB of memory; a pipe blocks).
    [Theory]
    [InlineData("just under the limit", true)]
    [InlineData("one byte over the limit", false)]
    [InlineData("a pipe", false)]
    public void A_settings_file_is_read_only_within_its_size_limit(string kind, bool read)
    {
        string path = Path.Combine(_folder, RemoteSettings.FileName);
        if (kind == "a pipe")
        {
            // mkfifo is a Unix command. Waiting for its exit ensures the pipe exists before the
            // host looks for the file.
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", path);
            mkfifo.WaitForExit();
        }
        else
        {
            string head = "{ \"version\": \"2.0\", \"padding\": \"";
            string tail = "\" }";
            // The file that must be read is exactly MaxFileBytes long and the other is one byte
            // longer, so the limit itself still counts as allowed.
            long size = RemoteSettings.MaxFileBytes + (read ? 0 : 1);
            // All characters are ASCII and WriteAllText adds no byte order mark, so the number of
            // characters equals the number of bytes. The assertion below confirms it.
            File.WriteAllText(path, head + new string('x', (int)size - head.Length - tail.Length) + tail);
            Assert.Equal(size, new FileInfo(path).Length);
        }

        using var host = HeadlessHost.Start(dataDirectory: _folder);
        RemoteSettings settings = PlatformServices.Of(host.Engine).RemoteSettings;

        Assert.Equal(read ? "2.0" : "dflt", settings.GetString("version", "dflt"));
        // Only warnings that name the settings file are counted, so unrelated log lines from the
        // host cannot upset the result.
        Assert.Equal(read ? 0 : 1, host.LogSink.Entries.Count(e => e.Level == LogLevel.Warning && e.Line.Contains(RemoteSettings.FileName)));
    }

    [Fact]
    public void No_file_means_no_values_and_no_complaint()
    {
        using var host = HeadlessHost.Start(dataDirectory: _folder);

        RemoteSettings settings = PlatformServices.Of(host.Engine).RemoteSettings;

        Assert.Equal(0, settings.Count);
        // A missing file is a normal state, unlike a broken one, so even the start of the host
        // must leave the log empty.
        Assert.Empty(host.LogSink.Entries);
    }
}
