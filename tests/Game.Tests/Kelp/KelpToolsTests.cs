/*
 * Checks the kit's helpers for the device id, device class, language, country and creative file
 * names. Most tests start a headless host, put a made-up device into its services where one is
 * needed, and then ask KelpTools.Of for the tools of that engine. The id is the one value followed
 * across two hosts, which share a store as two runs of the game would. The file name tests cover
 * the pure parsing in KelpFileNames first, then the folder and logging that KelpTools adds.
 */
using Frostpeak.Game.Kelp;
using Frostpeak.Game.Shell;
using Frostpeak.Platform.Hosting;
using Frostpeak.Platform.Services;
using Frostpeak.Platform.Store;

namespace Frostpeak.Game.Tests.Kelp;

public sealed class KelpToolsTests
{
    [Fact]
    public void A_generated_id_is_made_once_stored_and_read_back_by_a_later_process()
    {
        var store = new MemoryStore();
        string first;
        using (HeadlessHost host = HeadlessHost.Start(store: store))
        {
            first = KelpTools.Of(host.Engine).GetUDID();
            // Same compares references: the second call has to hand back the very string of the
            // first, not a new id.
            Assert.Same(first, KelpTools.Of(host.Engine).GetUDID());
        }

        Assert.Matches("^tq[A-Za-z0-9]{32}$", first);
        Assert.Equal(first, store.GetString(PrefKeys.Udid));
        using HeadlessHost later = HeadlessHost.Start(store: store);
        Assert.Equal(first, KelpTools.Of(later.Engine).GetUDID());
    }

    [Fact]
    public void Generated_ids_differ_and_use_the_whole_alphabet()
    {
        var ids = Enumerable.Range(0, 200).Select(_ => KelpTools.NewId()).ToArray();

        Assert.Equal(ids.Length, ids.Distinct().Count());
        string letters = string.Concat(ids.Select(id => id[2..]));
        // 200 ids of 32 letters give 6400 draws, over 100 for each of at most 62 letters, so a
        // letter missing by chance is practically impossible.
        Assert.Equal(KelpTools.characters.Length, letters.Distinct().Count());
    }

    [Fact]
    public void A_platform_id_wins_over_the_generated_one()
    {
        using HeadlessHost host = HeadlessHost.Start();
        KelpTools tools = KelpTools.Of(host.Engine);
        tools.platformDeviceId = "device-42";

        Assert.Equal("device-42", tools.GetUDID());
        // With a platform id present nothing is generated or stored, so the id key stays absent.
        Assert.False(host.Engine.Store.HasKey(PrefKeys.Udid));
    }

    // model, screen in pixels, dpi, tablet
    [Theory]
    [InlineData("iPad Pro", 300, 400, 300f, true)]          // tiny screen, but an iPad
    [InlineData("iPhone 15 Pro Max", 3000, 4000, 100f, false)] // huge screen, but an iPhone
    [InlineData("Linux desktop (X64)", 390, 520, 100f, false)] // 6.5 inches exactly is a phone
    [InlineData("Linux desktop (X64)", 391, 521, 100f, true)]  // just over
    public void Device_class_follows_the_model_then_the_diagonal(string model, int width, int height, float dpi, bool tablet)
    {
        using HeadlessHost host = HeadlessHost.Start();
        var device = new DeviceInfo(host.Engine.Store) { Model = model };
        // The diagonal is the square root of width² + height², divided by the dpi: 390 by 520 at
        // 100 gives 650 / 100 = 6.5, and 391 by 521 gives about 6.51. The iPad row comes to about
        // 1.7 inches and the iPhone row to 50, so there the model must decide.
        device.SetScreen(width, height, dpi);

        host.Engine.AddSystem(new PlatformServices { Device = device });

        Assert.Equal(tablet, KelpTools.Of(host.Engine).IsTablet());
        Assert.Equal(tablet ? "tablet" : "phone", KelpTools.Of(host.Engine).DeviceKind());
    }

    [Theory]
    [InlineData(300, 400, 100f, 5.0)]
    [InlineData(1080, 1920, 0f, 0.0)]
    [InlineData(1080, 1920, -1f, 0.0)]
    [InlineData(1080, 1920, float.NaN, 0.0)]
    public void The_diagonal_never_divides_by_a_missing_dpi(int width, int height, float dpi, double inches)
    {
        // 300 by 400 is 500 pixels across, and at 100 dpi that is 5 inches. A zero, negative or
        // NaN dpi gives 0 rather than infinity or NaN. The last argument is the number of decimals
        // compared.
        Assert.Equal(inches, KelpTools.Diagonal(width, height, dpi), 6);
    }

    [Theory]
    [InlineData("fr_FR.UTF-8", "fr")]
    [InlineData("nb_NO.UTF-8", "no")]
    [InlineData("hr_HR", "sr")]
    [InlineData("zh_TW.UTF-8", "zh")]
    [InlineData("iw_IL", "he")]
    [InlineData("cy_GB.UTF-8", "en")]  // Welsh is not in the table
    [InlineData("C", "en")]
    public void Language_comes_from_the_table_with_unknown_as_english(string locale, string code)
    {
        using HeadlessHost host = HeadlessHost.Start();
        // Answers for LANG alone, so the locale variables of the machine running the tests cannot
        // change the result.
        var device = new DeviceInfo(host.Engine.Store, environment: name => name == "LANG" ? locale : null);
        host.Engine.AddSystem(new PlatformServices { Device = device });

        Assert.Equal(code, KelpTools.Of(host.Engine).GetLanguage());
        // The country stays empty even for a locale that names one, such as fr_FR.
        Assert.Equal(string.Empty, KelpTools.Of(host.Engine).GetCountry());
    }

    [Theory]
    [InlineData(null, "US")]
    [InlineData("FR", "FR")]
    [InlineData("", "")]
    [InlineData("FRA", "FR")]
    public void Region_codes_become_two_letters(string? region, string country)
    {
        // Null and empty differ: no region falls back to US, while an empty one stays empty.
        // Longer codes are cut, so FRA becomes FR.
        Assert.Equal(country, KelpTools.CountryOfRegion(region));
    }

    [Theory]
    [InlineData("https://cdn.example/a/icon.png", "icon.png")]
    [InlineData("https://cdn.example/a/my%20icon.png?v=3#x", "my icon.png")]
    [InlineData("https://cdn.example/..", null)]
    [InlineData("https://cdn.example/%2e%2e", null)]
    [InlineData("https://cdn.example/a%2F..%2Fx.png", null)]
    [InlineData("https://cdn.example/..\\..\\x.png", null)]
    [InlineData("https://cdn.example/x%00.png", null)]
    [InlineData("https://cdn.example/c%3A.png", null)]
    [InlineData("https://cdn.example/.hidden.png", null)]
    [InlineData("https://cdn.example/", null)]
    [InlineData("https://cdn.example/.", null)]
    public void Creative_names_are_one_plain_file_or_refused(string url, string? name)
    {
        // The name is judged after percent decoding, so %2e%2e is refused like a plain double dot
        // and a%2F..%2Fx.png counts as holding separators. Query and fragment are dropped first:
        // my%20icon.png?v=3#x becomes my icon.png.
        Assert.Equal(name, KelpFileNames.FromUrl(url, out string problem));
        // The problem text is filled exactly when the name is refused.
        Assert.Equal(name == null, problem.Length > 0);
    }

    [Fact]
    public void Long_names_are_refused_and_local_files_stay_in_the_kit_folder()
    {
        // A fresh directory for each run; the host lives inside the try block, so it is disposed
        // before the finally block deletes the directory.
        string root = Path.Combine(Path.GetTempPath(), "kelp-tools-" + Guid.NewGuid().ToString("N"));
        try
        {
            using HeadlessHost host = HeadlessHost.Start(dataDirectory: root);
            KelpTools tools = KelpTools.Of(host.Engine);

            Assert.Equal(Path.Combine(root, ".KelpTemp", "a.png"), tools.FilenameFromURL("https://one.example/x/a.png"));
            // Host and directory do not enter the local name, so two addresses ending in a.png
            // share one file.
            Assert.Equal(tools.FilenameFromURL("https://one.example/x/a.png"), tools.FilenameFromURL("http://127.0.0.1/y/a.png"));
            // 97 letters plus .png make 101 characters, which is too long.
            Assert.Null(tools.FilenameFromURL("https://cdn.example/" + new string('a', 97) + ".png"));
            Assert.Null(tools.FilenameFromURL("https://cdn.example/" + new string('a', 97) + ".png"));
            // The same address was refused twice above but may be logged once.
            Assert.Single(host.LogSink.Lines, l => l.Contains("refused the creative address", StringComparison.Ordinal));
            // The test never creates this folder itself, so the kit must have done so.
            Assert.True(Directory.Exists(Path.Combine(root, ".KelpTemp")));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
