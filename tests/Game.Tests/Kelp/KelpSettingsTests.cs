/*
 * Checks two values the kit reads from outside its code: the app id in settings.json and the
 * stored download date of a creative. The first test launches the whole kit against a local
 * campaign server and reads the id from the posted form. The second needs just the image
 * downloader on a bare host, with the date put into the store beforehand.
 */
using Frostpeak.CampaignServer;
using Frostpeak.Game.Kelp;
using Frostpeak.Game.Shell;
using Frostpeak.Platform.Hosting;
using Frostpeak.Platform.Store;

namespace Frostpeak.Game.Tests.Kelp;

public sealed class KelpSettingsTests
{
    // settings.json content, app id sent (none: no request at all), warning expected
    [Theory]
    [InlineData(null, "1", false)]
    [InlineData("{\"kelpAndroidAppID\": 42}", "42", false)]
    [InlineData("{\"kelpAndroidAppID\": \"forty\"}", "1", true)]
    [InlineData("{\"kelpAndroidAppID\": 0}", null, false)]
    public void The_app_id_is_a_deployment_setting_with_a_positive_default(string? settings, string? sent, bool warned)
    {
        using var folder = new TempFolder();
        if (settings != null)
        {
            // Written before the launch, so the file is already in the data folder when the kit
            // starts.
            File.WriteAllText(Path.Combine(folder.Path, "settings.json"), settings);
        }

        using LocalCampaignServer server = LocalCampaignServer.Start();
        server.SetDocument("{\"success\":false}");
        using KitHarness kit = KitHarness.Launch(server.BaseUrl, folder.Path, new MemoryStore());
        kit.StepUntil(() => kit.Kit.state != SDK_STATE.NONE);
        // The state can leave NONE before the post reaches the server, so this waits for the
        // request too. With no id expected it passes after one frame.
        kit.StepUntil(() => sent == null || server.Requests.Count > 0);

        // Null when nothing was posted, which makes the sent id null below; a second request would
        // make this throw.
        RecordedRequest? post = server.Requests.SingleOrDefault();
        Assert.Equal(sent, post?.Form.Single(f => f.Key == "appId").Value);
        Assert.Equal(warned, kit.Lines.Any(l => l.Contains("kelpAndroidAppID", StringComparison.Ordinal) && l.StartsWith("[warn]", StringComparison.Ordinal)));
        if (sent == null)
        {
            Assert.Contains("[error] You didn't specify any appID for this platform (or used 0), kelpkit won't initialize", kit.Lines);
        }
    }

    [Theory]
    [InlineData("Tue, 01 Dec 2026 10:00:00 GMT", "Tue, 01 Dec 2026 10:00:00 GMT")]
    [InlineData("2026-12-01T10:00:00Z", "Mon, 01 Jan 0001 00:00:00 GMT")]   // not RFC 1123: as if none
    [InlineData("", "Mon, 01 Jan 0001 00:00:00 GMT")]
    [InlineData(null, "Mon, 01 Jan 0001 00:00:00 GMT")]
    public void Stored_dates_read_as_rfc_1123_or_the_minimum(string? stored, string sent)
    {
        using var folder = new TempFolder();
        using HeadlessHost host = HeadlessHost.Start(dataDirectory: folder.Path);
        var root = new Frostpeak.Platform.Core.GameObject(host.Engine, "Kit");
        KelpImageDownloader downloader = root.AddComponent<KelpImageDownloader>();
        const string url = "https://cdn.example/a/icon.png";
        if (stored != null)
        {
            // The date is kept under the local file path, not the address, so the key must match
            // the path the downloader builds for icon.png.
            host.Engine.Store.SetString(PrefKeys.DatePrefix + Path.Combine(folder.Path, KelpTools.KitFolder, "icon.png"), stored);
        }

        // With no readable date the answer is DateTime.MinValue in RFC 1123 form, so the result is
        // a valid HTTP date in all four cases.
        Assert.Equal(sent, downloader.GetResourceLastDL(url));
    }
}
