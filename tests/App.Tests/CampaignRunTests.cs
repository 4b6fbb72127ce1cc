/*
 * Starts the built program as a child process against a campaign server living in the test, then
 * checks both ends of the exchange. The server must hold its creatives and its document before
 * Run, since the program asks for them while it runs. Afterwards the test compares the recorded
 * requests with the printed store and with the files in the data folder.
 */
using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Frostpeak.CampaignServer;
using Frostpeak.Platform.Core;

namespace Frostpeak.App.Tests;

/// <summary>The real executable against the local campaign server: the game's first start with the kit.</summary>
public sealed class CampaignRunTests
{
    [Fact]
    public void A_first_start_asks_once_in_french_stores_the_answer_and_keeps_only_icons_and_videos()
    {
        string dir = Path.Combine(Path.GetTempPath(), "frostpeak-kit-" + Guid.NewGuid().ToString("N"));
        using LocalCampaignServer server = LocalCampaignServer.Start();
        DateTime modified = new(2026, 12, 1, 10, 0, 0, DateTimeKind.Utc);
        foreach (string name in Documents.PngCreatives)
        {
            server.AddCreative(name, CreativeMaker.Png(16, 16, new Color(0.1f, 0.4f, 0.8f), new Color(0.9f, 0.9f, 1f)), modified, "image/png");
        }

        // the kit stores videos as they come; these bytes only have to arrive whole
        foreach (string name in Documents.VideoCreatives)
        {
            server.AddCreative(name, Enumerable.Range(0, 4096).Select(i => (byte)i).ToArray(), modified, "video/mp4");
        }

        // The document is built from the server's own address, so it can only be made once the
        // server has started.
        server.SetDocument(Documents.Cacheable(server.BaseUrl));
        try
        {
            (int code, string stdout) = Run($"--headless --realtime --data-dir {dir} --campaign-server {server.BaseUrl} --seconds 4 --print-store");

            Assert.Equal(0, code);
            RecordedRequest post = Assert.Single(server.Requests, r => r.Path == LocalCampaignServer.PlacementsPath);
            // The order of the fields is checked too, which is what makes reading Form[0] and
            // Form[3] by position sound.
            Assert.Equal(new[] { "udid", "appId", "device", "lang", "country" }, post.Form.Select(f => f.Key));
            // Follows from the LANG value that Run gives the child process.
            Assert.Equal("fr", post.Form[3].Value);
            using JsonDocument store = JsonDocument.Parse(stdout);
            Assert.Equal(post.Form[0].Value, store.RootElement.GetProperty("udid").GetString());
            Assert.Matches("^tq[A-Za-z0-9]{32}$", post.Form[0].Value);
            // The store keeps the results as JSON text inside a string, so they are parsed a
            // second time. DeepEquals compares content, so spacing and property order do not
            // matter.
            Assert.True(JsonNode.DeepEquals(
                JsonNode.Parse(Documents.Cacheable(server.BaseUrl))!["results"],
                JsonNode.Parse(store.RootElement.GetProperty("kelpnatives").GetString()!)));
            // GetFiles promises no order, hence the sort. Ordinal order puts '-' before '.', so
            // fullscreen-icon.png precedes fullscreen.mp4. The list must match exactly: one extra
            // file fails the test.
            Assert.Equal(
                new[] { "fullscreen-icon.png", "fullscreen.mp4", "square-icon.png", "square.mp4" },
                Directory.GetFiles(Path.Combine(dir, ".KelpTemp")).Select(f => Path.GetFileName(f)).Order(StringComparer.Ordinal));
            // This date is DateTime.MinValue in HTTP form, earlier than the modified time given to
            // the creatives above.
            Assert.All(
                server.Requests.Where(r => r.Path.StartsWith(LocalCampaignServer.CreativesPathPrefix, StringComparison.Ordinal)),
                r => Assert.Equal("Mon, 01 Jan 0001 00:00:00 GMT", r.Header("If-Modified-Since")));
        }
        finally
        {
            if (Directory.Exists(dir))
            {
                Directory.Delete(dir, recursive: true);
            }
        }
    }

    /// <summary>
    /// Needs dotnet on the path and frostpeak.dll beside the test assembly. Arguments are cut at
    /// single spaces, so none may contain one.
    /// </summary>
    private static (int Code, string Stdout) Run(string arguments)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "frostpeak.dll"));
        foreach (string a in arguments.Split(' '))
        {
            psi.ArgumentList.Add(a);
        }

        // LC_ALL and LC_MESSAGES take precedence over LANG, so a value inherited from the machine
        // would hide the French setting.
        psi.Environment.Remove("LC_ALL");
        psi.Environment.Remove("LC_MESSAGES");
        psi.Environment["LANG"] = "fr_FR.UTF-8";
        using Process p = Process.Start(psi)!;
        // Both streams are drained while the program runs. If one were left unread, a full pipe
        // would block the child and the wait below would time out.
        Task<string> stdout = p.StandardOutput.ReadToEndAsync();
        Task<string> stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("frostpeak did not exit");
        }

        // Waits for the error stream to close as well; its text is not used.
        _ = stderr.Result;
        return (p.ExitCode, stdout.Result);
    }
}
