/*
 * Runs the game in process against a loopback server that answers late with a fixed configuration,
 * then reads the store it prints at exit. RunAndReadStore gives each run a new data folder, so
 * nothing carries over between runs except the server and its request count. One test checks the
 * stored values and their repeatability; the other compares the drawn user groups across seeds and
 * with the autopilot on or off. Dispose removes the folders after each test.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Frostpeak.App;

namespace Frostpeak.App.Tests;

/// <summary>--remote-config from the command line to the store, over a real local server.</summary>
public sealed class RemoteConfigRunTests : IDisposable
{
    // every group at 50 %, so each draw can go either way and a shifted stream shows
    private const string Document = """
        {"roundsBeforeRate": 7, "timeBeforeRate": 300, "timeBetweenInterstitials": 40, "roundsBeforeInterstitial": 3,
         "levelmode_users": 50, "ad_frequency_ABtest_users": 50, "unlock_characters_rv_users": 50,
         "75_gems_users": 50, "new_levels_users": 50, "disableBanners": true, "interstitialAtLaunch": true,
         "interstitialOnPlayAgain": false, "level_progression_before_ad": 9}
        """;

    /// <summary>
    /// The stored booleans that hold the group draws. Groups reads them in this order, so two runs
    /// give equal strings exactly when all five draws agree; a key missing from the store throws
    /// and fails the test.
    /// </summary>
    private static readonly string[] s_groupKeys =
    {
        "levelMode", "config_adDependsOnProgress", "config_RVUsers", "config_75gems", "config_new_levels",
    };

    private readonly List<string> _dirs = new();

    public void Dispose()
    {
        // A run that failed early may not have made its folder, and deleting a missing one would
        // throw.
        foreach (string dir in _dirs.Where(Directory.Exists))
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_slow_answer_is_waited_for_and_stored_and_the_same_seed_gives_the_same_store()
    {
        // slower than the whole 30-frame run takes without waiting
        using var server = SlowServer.Start(Document, TimeSpan.FromMilliseconds(400));

        JsonElement first = RunAndReadStore($"--headless --seed 3 --remote-config {server.Url} --frames 30 --print-store");
        JsonElement second = RunAndReadStore($"--headless --seed 3 --remote-config {server.Url} --frames 30 --print-store");

        Assert.True(first.GetProperty("config_initialized").GetBoolean());
        Assert.Equal(7, first.GetProperty("config_roundsBeforeRate").GetInt32());
        Assert.Equal(40, first.GetProperty("config_timeBetweenInterstitials").GetInt32());
        Assert.True(first.GetProperty("config_bannersDisabled").GetBoolean());
        Assert.Equal(9, first.GetProperty("config_level_progression_before_ad").GetInt32());
        // Compares the raw JSON, so a difference in any value, in number format or in key order
        // fails, not just in the keys checked above.
        Assert.Equal(first.GetRawText(), second.GetRawText());
        // One request for each of the two runs: neither skipped the fetch nor repeated it.
        Assert.Equal(2, server.Requests);
    }

    [Fact]
    public void The_groups_follow_the_seed_alone_whatever_else_draws_before_the_answer()
    {
        using var server = SlowServer.Start(Document, TimeSpan.FromMilliseconds(50));
        var groupsBySeed = new Dictionary<int, string>();
        foreach (int seed in new[] { 1, 2, 3, 4, 5, 6 })
        {
            // Two runs per seed that differ in --autoplay alone. If play took numbers from the
            // stream that picks the groups, the busy run's draws would shift and its string could
            // differ.
            JsonElement quiet = RunAndReadStore($"--headless --seed {seed} --remote-config {server.Url} --frames 20 --print-store");
            JsonElement busy = RunAndReadStore($"--headless --seed {seed} --remote-config {server.Url} --frames 20 --autoplay --print-store");
            string groups = Groups(quiet);
            Assert.Equal(groups, Groups(busy));
            groupsBySeed[seed] = groups;
        }

        // the draws do depend on the seed: six seeds do not all land in the same groups
        Assert.True(groupsBySeed.Values.Distinct().Count() > 1, string.Join(" | ", groupsBySeed.Values));
    }

    private static string Groups(JsonElement store) => string.Join(",", s_groupKeys.Select(k => store.GetProperty(k).GetBoolean()));

    /// <summary>
    /// The line is split at spaces, so neither it nor the temp path may contain one. Stdout has to
    /// be the store's JSON and nothing else, or parsing throws.
    /// </summary>
    private JsonElement RunAndReadStore(string line)
    {
        string dir = Path.Combine(Path.GetTempPath(), "frostpeak-remote-" + Guid.NewGuid().ToString("N"));
        _dirs.Add(dir);
        AppOptions options = CommandLine.Parse($"--data-dir {dir} {line}".Split(' '), out string error)
            ?? throw new InvalidOperationException(error);
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = new GameApp(options, stdout, stderr).Run();
        Assert.True(code == 0, stderr.ToString());
        using JsonDocument doc = JsonDocument.Parse(stdout.ToString());
        // The clone outlives the document, which is disposed on return; without it the caller
        // would read from a disposed document.
        return doc.RootElement.Clone();
    }

    /// <summary>Answers every GET with the document after a delay, from a loopback server.</summary>
    private sealed class SlowServer : IDisposable
    {
        private readonly LoopbackServer _server;

        private SlowServer(LoopbackServer server)
        {
            _server = server;
        }

        public string Url => _server.Url("config.json");

        public int Requests => _server.Requests.Count;

        /// <summary>
        /// The delay applies to each request separately, before any byte of the answer is sent.
        /// </summary>
        public static SlowServer Start(string body, TimeSpan delay) => new(LoopbackServer.Start(async context =>
        {
            await Task.Delay(delay);
            await LoopbackServer.Respond(context, 200, body, "application/json");
        }));

        public void Dispose() => _server.Dispose();
    }
}
