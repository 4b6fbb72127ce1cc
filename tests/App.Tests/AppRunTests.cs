/*
 * Runs the whole app inside the test process and checks its exit code, its printed JSON and the
 * files it leaves behind. Run turns a command line into options, hands GameApp two string writers
 * in place of the console and returns what was written; SplitJson then cuts the standard output
 * into its JSON values. The tests share no state: xUnit builds a new instance for each test, so
 * every test has its own data folder. Within a test, successive runs on that folder see what
 * earlier ones stored.
 */
using System.Text.Json;
using Frostpeak.App;

namespace Frostpeak.App.Tests;

public sealed class AppRunTests : IDisposable
{
    /// <summary>
    /// Only a name at this point; nothing is created on disk until a run or a test does so. The
    /// random part keeps tests that run at the same time out of each other's store.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "frostpeak-app-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// xUnit calls this after each test, passed or failed. The existence check matters because
    /// Directory.Delete throws on a missing folder, for instance when a test stopped before
    /// anything was written.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    [Fact]
    public void A_headless_run_honours_presets_and_prints_the_store_and_the_report()
    {
        (int code, string stdout, _) = Run($"--headless --data-dir {_dir} --frames 5 --seed 1 --set level:int=7 --set nick:string=Yeti --set ratio:float=0.5 "
            + "--set levelMode:bool=false --set noVibro:bool=false --set config_roundsBeforeRate:int=9 --print-store --report -");

        Assert.Equal(0, code);
        // two JSON objects: the report, then the store
        JsonElement[] docs = SplitJson(stdout);
        // The order is fixed: with both options given, the report is printed ahead of the store.
        JsonElement report = docs[0];
        JsonElement store = docs[1];
        Assert.Equal(5, report.GetProperty("frames").GetInt32());
        // Headless frames advance game time by a fixed 1/60 s, so 5 frames give 0.0833 s whatever
        // the real speed; the comparison is made to 3 decimals.
        Assert.Equal(5 / 60.0, report.GetProperty("gameSeconds").GetDouble(), 3);
        Assert.Equal(7, store.GetProperty("level").GetInt32());
        Assert.Equal("Yeti", store.GetProperty("nick").GetString());
        // 0.5 has an exact binary form, so the stored float reads back as the same double and
        // needs no tolerance.
        Assert.Equal(0.5, store.GetProperty("ratio").GetDouble());

        // on a fresh folder the presets win over the launch's first-run defaults; the rest are written
        Assert.False(store.GetProperty("levelMode").GetBoolean());
        Assert.False(store.GetProperty("noVibro").GetBoolean());
        Assert.Equal(9, store.GetProperty("config_roundsBeforeRate").GetInt32());
        // This key was not preset, so it shows the first-run default, while the 9 above replaced a
        // default of 5.
        Assert.Equal(600, store.GetProperty("config_timeBeforeRate").GetInt32());
        Assert.True(File.Exists(Path.Combine(_dir, "store.db")));
        Assert.True(File.Exists(Path.Combine(_dir, "log.txt")));
    }

    [Fact]
    public void A_fresh_data_folder_shows_the_first_run_state_after_five_frames()
    {
        (int code, string stdout, _) = Run($"--headless --data-dir {_dir} --frames 5 --print-store");

        Assert.Equal(0, code);
        JsonElement store = SplitJson(stdout)[0];
        // The first-run values, boxed as int or bool; that type also selects how the JSON is read
        // below.
        var expected = new Dictionary<string, object>
        {
            ["level"] = 1,
            ["levelMode"] = true,
            ["noVibro"] = true,
            ["config_trackAmplitude"] = false,
            ["config_roundsBeforeRate"] = 5,
            ["config_timeBeforeRate"] = 600,
            ["config_timeBetweenInterstitials"] = 35,
            ["config_roundsBeforeInterstitial"] = 2,
            ["config_notificationAfterDays"] = 3,
            ["config_amplitude_users"] = 100,
            ["config_banners"] = true,
            ["config_interstitialAtLaunch"] = false,
            ["config_interstitialOnPlayAgain"] = true,
            ["config_ad_frequency_ABtest_users"] = 10,
            ["config_level_progression_before_ad"] = 20,
            ["config_RVUsers"] = false,
            ["config_75gems"] = false,
            ["config_new_levels"] = false,
        };
        foreach ((string key, object value) in expected)
        {
            JsonElement actual = store.GetProperty(key);
            // The branches share no type, so each result is boxed as it is. Equals on boxed values
            // needs the same type as well as the same value: a boxed 1 equals 1 but not true.
            object read = value is bool ? actual.GetBoolean() : actual.GetInt32();
            // Assert.True is used instead of Assert.Equal so that a failure names the key.
            Assert.True(value.Equals(read), $"{key}: expected {value}, got {actual}");
        }

        // TryGetProperty is needed to test for absence, as GetProperty throws on a missing key.
        Assert.False(store.TryGetProperty("config_initialized", out _));
    }

    [Fact]
    public void Values_persist_between_runs()
    {
        // past the first start, whose scene pays the first-launch gems
        Run($"--headless --data-dir {_dir} --frames 1 --set gems:int=120 --set tutorialFinished:bool=true");

        (_, string stdout, _) = Run($"--headless --data-dir {_dir} --frames 1 --print-store");

        // The second run was given no presets, so 120 has to come from what the first one left in
        // the folder.
        Assert.Equal(120, SplitJson(stdout)[0].GetProperty("gems").GetInt32());
    }

    [Fact]
    public void A_garbage_store_is_moved_aside_and_the_run_goes_on()
    {
        // WriteAllBytes does not create folders, and no run has made this one yet.
        Directory.CreateDirectory(_dir);
        // The cast keeps the low 8 bits, giving 0, 37, 74 and so on, with 7 * 37 = 259 wrapping to
        // 3: a fixed pattern, so the test is repeatable.
        File.WriteAllBytes(Path.Combine(_dir, "store.db"), Enumerable.Range(0, 4096).Select(i => (byte)(i * 37)).ToArray());

        (int code, string stdout, _) = Run($"--headless --data-dir {_dir} --frames 2 --set level:int=3 --print-store");

        Assert.Equal(0, code);
        Assert.Equal(3, SplitJson(stdout)[0].GetProperty("level").GetInt32());
        // Exactly one file may match; the end of its name varies, hence the wildcard.
        Assert.Single(Directory.GetFiles(_dir, "store.db.broken-*"));
    }

    [Fact]
    public void An_unknown_scene_exits_with_code_2()
    {
        (int code, _, string stderr) = Run($"--headless --data-dir {_dir} --frames 1 --scene NoSuchScene");

        Assert.Equal(2, code);
        Assert.Contains("unknown scene 'NoSuchScene'", stderr);
    }

    /// <summary>
    /// The line is cut at spaces with no quoting, so no argument, the temp folder's path included,
    /// may contain one. A line the parser refuses throws with the parser's own reason, which keeps
    /// a mistyped test from looking like an app failure.
    /// </summary>
    private static (int Code, string Stdout, string Stderr) Run(string line)
    {
        AppOptions options = CommandLine.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries), out string error)
            ?? throw new InvalidOperationException(error);
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = new GameApp(options, stdout, stderr).Run();
        return (code, stdout.ToString(), stderr.ToString());
    }

    private static JsonElement[] SplitJson(string text)
    {
        var docs = new List<JsonElement>();
        // Without AllowMultipleValues the reader throws at the second top-level value. ParseValue
        // consumes one whole value, so the next Read lands on the start of the following one:
        // {"a":1}{"b":2} gives two elements.
        var reader = new Utf8JsonReader(System.Text.Encoding.UTF8.GetBytes(text), new JsonReaderOptions { AllowMultipleValues = true });
        while (reader.Read())
        {
            using JsonDocument doc = JsonDocument.ParseValue(ref reader);
            // The document is disposed at the end of this turn of the loop, and its elements with
            // it; the clone outlives it.
            docs.Add(doc.RootElement.Clone());
        }

        return docs.ToArray();
    }
}
