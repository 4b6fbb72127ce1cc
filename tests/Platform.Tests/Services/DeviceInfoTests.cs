/*
 * Checks the facts DeviceInfo reports: a device id kept in the store, the language, the screen,
 * the network and the system. Its constructor takes the id maker, the environment lookup and the
 * network check as optional functions, so most tests replace them and need no real machine state.
 * One test goes through a headless host instead, to show that changes to the engine's Screen reach
 * the DeviceInfo held by PlatformServices.
 */
using Frostpeak.Platform.Interface;
using Frostpeak.Platform.Services;
using Frostpeak.Platform.Store;

namespace Frostpeak.Platform.Tests.Services;

public sealed class DeviceInfoTests
{
    [Fact]
    public void Device_id_is_made_once_and_kept_in_the_store()
    {
        var store = new MemoryStore();

        string first = new DeviceInfo(store).DeviceId;
        // A second DeviceInfo over the same store stands for the next start of the program, and a
        // new store for another installation.
        string again = new DeviceInfo(store).DeviceId;
        string otherInstall = new DeviceInfo(new MemoryStore()).DeviceId;

        Assert.Matches("^[0-9a-f]{32}$", first);
        Assert.Equal(first, again);
        Assert.Equal(first, store.GetString(DeviceInfo.DeviceIdKey));
        Assert.NotEqual(first, otherInstall);
    }

    [Theory]
    [InlineData("", true)]
    [InlineData("has spaces in it", true)]
    [InlineData("0123456789abcdef0123456789abcdef", false)]
    public void A_stored_id_is_kept_unless_it_is_unusable(string stored, bool replaced)
    {
        var store = new MemoryStore();
        store.SetString(DeviceInfo.DeviceIdKey, stored);

        // The fixed maker makes a replacement easy to recognise: an id with spaces gives way to
        // "freshid", while 32 hex digits come back as stored.
        string id = new DeviceInfo(store, newId: () => "freshid").DeviceId;

        Assert.Equal(replaced ? "freshid" : stored, id);
    }

    [Theory]
    [InlineData("de_DE.UTF-8", null, "de")]
    [InlineData("C", null, "en")]
    [InlineData("POSIX", null, "en")]
    [InlineData(null, "pt_BR:en", "pt")]
    [InlineData(null, null, "en")]
    [InlineData("fr", null, "fr")]
    [InlineData("not a locale", null, "en")]
    public void System_language_is_the_locale_language(string? lang, string? language, string expected)
    {
        var env = new Dictionary<string, string?> { ["LANG"] = lang, ["LANGUAGE"] = language };

        // GetValueOrDefault gives null both for a variable stored as null and for one not in the
        // dictionary, so other names the code may ask for look unset.
        var device = new DeviceInfo(new MemoryStore(), environment: name => env.GetValueOrDefault(name));

        Assert.Equal(expected, device.SystemLanguage);
    }

    [Fact]
    public void Screen_facts_follow_the_host_and_ignore_nonsense()
    {
        var device = new DeviceInfo(new MemoryStore());
        Assert.Equal(ScreenOrientation.Portrait, device.Orientation);

        device.SetScreen(1920, 1080, 144f);
        // Zero, a negative number and NaN are all ignored, so the earlier size and dpi stand.
        // Since 1920 is wider than 1080, the orientation stays landscape.
        device.SetScreen(0, -5, float.NaN);

        Assert.Equal((1920, 1080, 144f), (device.ScreenWidth, device.ScreenHeight, device.Dpi));
        Assert.Equal(ScreenOrientation.Landscape, device.Orientation);
    }

    [Fact]
    public void Screen_facts_follow_the_engines_screen()
    {
        using var host = Frostpeak.Platform.Hosting.HeadlessHost.Start();
        DeviceInfo device = PlatformServices.Of(host.Engine).Device;

        // The test does not call SetScreen on the device: the new values have to arrive from the
        // engine's screen by themselves.
        Screen.Of(host.Engine).Set(540, 960);
        Screen.Of(host.Engine).SetDpi(110f);

        Assert.Equal((540, 960, 110f), (device.ScreenWidth, device.ScreenHeight, device.Dpi));
        Assert.Equal(ScreenOrientation.Portrait, device.Orientation);
    }

    [Fact]
    public void Reachability_and_system_facts()
    {
        bool up = false;
        var device = new DeviceInfo(new MemoryStore(), networkAvailable: () => up);

        Assert.Equal(NetworkReachability.NotReachable, device.Reachability);
        // The lambda captures the variable, not its value, so the second read sees the change only
        // if reachability is asked for afresh each time.
        up = true;
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, device.Reachability);
        Assert.Equal(DevicePlatform.Desktop, device.Platform);
        Assert.False(string.IsNullOrWhiteSpace(device.OperatingSystem));
        Assert.Contains("desktop", device.Model);
    }
}
