/*
 * Checks how command lines become AppOptions, and how the default data folder is chosen, without
 * starting the game. CommandLine.Parse answers in two ways: options on success, or null with a
 * reason in its out parameter. The data folder rule reads its environment through a function, so
 * the tests supply their own variables.
 */
using Frostpeak.App;
using Frostpeak.Platform.Ads;
using Frostpeak.Platform.Store;

namespace Frostpeak.App.Tests;

public sealed class CommandLineTests
{
    /// <summary>
    /// The rows cover unknown options, missing or malformed values, numbers out of range and
    /// options that need another one beside them. A lone comma counts as an empty list, and nan is
    /// not accepted as a number &gt;= 0.
    /// </summary>
    [Theory]
    [InlineData("--frobnicate", "unknown option '--frobnicate'")]
    [InlineData("--seed", "--seed needs an integer")]
    [InlineData("--seed x", "--seed needs an integer")]
    [InlineData("--frames -1", "--frames needs a whole number >= 0")]
    [InlineData("--seconds nan", "--seconds needs a number >= 0")]
    [InlineData("--set level=7", "--set expects key:type=value")]
    [InlineData("--set level:int=seven", "'seven' is not a valid int")]
    [InlineData("--set level:double=1", "unknown type 'double'")]
    [InlineData("--realtime", "--realtime only goes with --headless")]
    [InlineData("--prove-levels --jobs 0", "--jobs needs a whole number >= 1")]
    [InlineData("--prove-levels --prove-only Level51", "--prove-only: 'Level51' is not a level packet (Level1-50 or eLevel1-81)")]
    [InlineData("--prove-levels --prove-only ,", "--prove-only needs a list of level packets")]
    [InlineData("--jobs 4", "--jobs and --prove-only only go with --prove-levels")]
    [InlineData("--autoplay --autoplay-jitter -1", "--autoplay-jitter needs a number >= 0")]
    [InlineData("--data-dir", "--data-dir needs a folder")]
    [InlineData("--ads", "--ads needs fill, nofill, fail or noreward")]
    [InlineData("--ads sometimes", "--ads needs fill, nofill, fail or noreward")]
    public void Bad_options_are_refused_with_a_reason(string line, string reason)
    {
        AppOptions? options = CommandLine.Parse(line.Split(' '), out string error);

        Assert.Null(options);
        // The expected text need only be part of the message, so wording around it can change
        // freely.
        Assert.Contains(reason, error);
    }

    [Theory]
    [InlineData("", AdMode.Fill)]
    [InlineData("--ads fill", AdMode.Fill)]
    [InlineData("--ads nofill", AdMode.NoFill)]
    [InlineData("--ads fail", AdMode.Fail)]
    [InlineData("--ads noreward", AdMode.NoReward)]
    public void The_ad_network_mode_is_read(string line, AdMode expected)
    {
        // Dropping empty entries matters for the first row: "" then gives no arguments at all,
        // where a plain Split would give one empty argument. That row fixes Fill as the default.
        AppOptions options = CommandLine.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries), out _)!;

        Assert.Equal(expected, options.Ads);
    }

    [Fact]
    public void Good_options_are_read()
    {
        // Contains the awkward cases: name:string=a=b is cut at its first '=' only, leaving the
        // value a=b, and -3 and -3600 are taken as values despite the leading dash.
        AppOptions options = CommandLine.Parse(
            "--headless --seed 7 --frames 5 --seconds 2.5 --scene ClimberLab --set level:int=7 --set name:string=a=b --set on:bool=true --set t:long=-3 --set f:float=0.25 --report - --clock-offset -3600".Split(' '),
            out _)!;

        Assert.True(options.Headless);
        Assert.Equal(7, options.Seed);
        Assert.Equal(5, options.Frames);
        Assert.Equal(2.5, options.Seconds);
        Assert.Equal("ClimberLab", options.Scene);
        Assert.Equal("-", options.ReportPath);
        Assert.Equal(-3600, options.ClockOffsetSeconds);
        // Presets keep the order of the command line, and each value has the type its key was
        // given: t:long=-3 becomes -3L and f:float=0.25 becomes 0.25f.
        Assert.Equal(
            new[]
            {
                new StorePreset("level", StoreValueKind.Int, 7),
                new StorePreset("name", StoreValueKind.String, "a=b"),
                new StorePreset("on", StoreValueKind.Bool, true),
                new StorePreset("t", StoreValueKind.Long, -3L),
                new StorePreset("f", StoreValueKind.Float, 0.25f),
            },
            options.Presets);
    }

    [Theory]
    [InlineData("/x/data", null, "/home/u", "/x/data/frostpeak")]
    [InlineData(null, null, "/home/u", "/home/u/.local/share/frostpeak")]
    [InlineData("relative/dir", null, "/home/u", "/home/u/.local/share/frostpeak")]   // a relative XDG path is ignored, as the base-dir rules say
    public void Default_data_folder_follows_the_platform_rules(string? xdg, string? appData, string home, string expected)
    {
        // The expected paths are the Linux ones. On other systems the rows return here and count
        // as passed.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["APPDATA"] = appData, ["HOME"] = home };

        // A name missing from the dictionary reads as null, just like an unset variable, so the
        // machine's own settings do not enter through this lookup.
        Assert.Equal(expected, DataFolder.Default(k => env.GetValueOrDefault(k)));
    }
}
