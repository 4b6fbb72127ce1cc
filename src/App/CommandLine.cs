/*
 * Turns the argument list into an AppOptions in one pass from left to right. Parse matches each
 * argument against a fixed set of names, and options with a value fetch it through the local
 * function Next, which moves the loop on. The first problem ends the parse with null and one error
 * line, so a caller never gets half-filled options. Rules that tie two options together are
 * checked after the loop, because the options may come in either order. Nothing is carried out
 * here; the options are only recorded.
 */
using System.Globalization;
using Frostpeak.Platform.Ads;

namespace Frostpeak.App;

/// <summary>Parses the command line; a bad option gives an error line and no options.</summary>
public static class CommandLine
{
    /// <summary>
    /// Kept by hand beside the switch in Parse: a new option needs a case there and a line here.
    /// </summary>
    public const string Usage = """
        usage: frostpeak [options]
          --headless               no window, no sound device; fixed 1/60 s frames as fast as possible
          --realtime               with --headless: pace frames to real time
          --data-dir DIR           store, logs, screenshots and downloads live in DIR
          --seed N                 reproducible random draws
          --clock-offset SECONDS   run the wall clock this far ahead (negative: behind)
          --frames N               quit after N frames
          --seconds S              quit after S seconds of game time
          --autoplay               the built-in autopilot plays
          --autoplay-revive        with --autoplay: take the second chance when offered
          --autoplay-levels        with --autoplay: go on from the level-complete panel into the next level
          --autoplay-jitter STEPS  with --autoplay: release early or late by a normal spread of STEPS physics steps, as a person does (the level proof uses 1.5)
          --prove-levels           the autopilot plays every shipped level on three seeds in parallel; table, summary, exit 1 if a level is never finished
          --jobs N                 with --prove-levels: at most N games at once (default: every core)
          --prove-only LIST        with --prove-levels: only these level packets (comma-separated, e.g. Level34,eLevel25)
          --ads MODE               the simulated ad network: fill (default), nofill, fail, noreward
          --screenshot PATH        write a PNG of the last frame at exit (windowed)
          --report PATH|-          write a JSON run report at exit (- for standard output)
          --scene NAME             start in that scene
          --set key:type=value     preset a persistent key (type: int, long, float, bool, string); repeatable
          --print-store            print the whole persistent store as JSON at exit
          --export-sounds DIR      write every sound clip as a WAV file into DIR and exit
          --generate-terrain DIR   write the authored terrain packets from the generator into DIR and exit (seed: --seed)
          --check-terrain DIR      check every terrain packet file in DIR (shipped: the packets built in) and exit
          --remote-config URL      address of the remote configuration
          --campaign-server URL    address of the campaign server
          --help                   this text
        """;

    /// <summary>
    /// Null means failure and error then says why; an empty list is valid and gives the defaults.
    /// If an option with a single value is repeated, the last one wins, while --set adds to a list.
    /// </summary>
    public static AppOptions? Parse(IReadOnlyList<string> args, out string error)
    {
        var o = new AppOptions();
        error = string.Empty;
        // Numbers are read the same way on any machine: "1.5" is one and a half even where the
        // local decimal sign is a comma.
        CultureInfo inv = CultureInfo.InvariantCulture;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Returns the following argument and advances i, so the loop does not read the value
            // as an option. At the end of the list it gives null and leaves i alone. The text is
            // not examined, which lets values begin with a dash, as in "--seed -5" or "--report
            // -".
            string? Next()
            {
                return i + 1 < args.Count ? args[++i] : null;
            }

            switch (a)
            {
                case "--headless":
                    o.Headless = true;
                    break;
                case "--realtime":
                    o.Realtime = true;
                    break;
                case "--autoplay":
                    o.Autoplay = true;
                    break;
                case "--autoplay-revive":
                    o.AutoplayRevive = true;
                    break;
                case "--autoplay-levels":
                    o.AutoplayLevels = true;
                    break;
                case "--prove-levels":
                    o.ProveLevels = true;
                    break;
                case "--print-store":
                    o.PrintStore = true;
                    break;
                // Help does not end the parse, so a bad option after it still gives an error.
                case "--help" or "-h":
                    o.Help = true;
                    break;
                case "--data-dir":
                    o.DataDir = Next();
                    // The property is already set when the check runs, but that does no harm: on
                    // failure the options object is dropped. The other path and name options work
                    // the same way.
                    if (string.IsNullOrWhiteSpace(o.DataDir))
                    {
                        error = "--data-dir needs a folder";
                        return null;
                    }

                    break;
                case "--seed":
                    // TryParse returns false for null, so a missing value, a word and a number too
                    // big for an int share one message. The other number options rely on this too.
                    if (!int.TryParse(Next(), NumberStyles.Integer, inv, out int seed))
                    {
                        error = "--seed needs an integer";
                        return null;
                    }

                    o.Seed = seed;
                    break;
                case "--clock-offset":
                    // The text "NaN" parses as a number and passes the size test, since
                    // comparisons with NaN are false; IsFinite turns it away. Math.Abs limits both
                    // directions, so negative offsets are allowed.
                    if (!double.TryParse(Next(), NumberStyles.Float, inv, out double offset) || !double.IsFinite(offset) || Math.Abs(offset) > 3.15e9)
                    {
                        error = "--clock-offset needs a number of seconds";
                        return null;
                    }

                    o.ClockOffsetSeconds = offset;
                    break;
                case "--autoplay-jitter":
                    // A value too big for a float, such as 1e40, parses to infinity and is refused
                    // by IsFinite. Zero is accepted.
                    if (!float.TryParse(Next(), NumberStyles.Float, inv, out float jitter) || !float.IsFinite(jitter) || jitter < 0f)
                    {
                        error = "--autoplay-jitter needs a number >= 0";
                        return null;
                    }

                    o.AutoplayJitter = jitter;
                    break;
                case "--jobs":
                    // Zero is refused, as it could run no game; leaving the option out keeps Jobs
                    // null, which means one per core.
                    if (!int.TryParse(Next(), NumberStyles.Integer, inv, out int jobs) || jobs < 1)
                    {
                        error = "--jobs needs a whole number >= 1";
                        return null;
                    }

                    o.Jobs = jobs;
                    break;
                case "--prove-only":
                    string? only = Next();
                    var picked = new List<(bool NewLevels, int Level)>();
                    // A missing value becomes an empty text and so an empty list, caught by the
                    // count check below. Blank entries are dropped: "Level34, ,eLevel25" gives two
                    // names.
                    foreach (string name in (only ?? string.Empty).Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                    {
                        // The pattern tests for null and unwraps the result in one step. One bad
                        // name fails the whole list.
                        if (LevelProof.ParsePacket(name) is not { } level)
                        {
                            error = $"--prove-only: '{name}' is not a level packet (Level1-{LevelProof.OldLevels} or eLevel1-{LevelProof.NewLevels})";
                            return null;
                        }

                        // Order and duplicates are kept: "Level3,Level3" adds two entries.
                        picked.Add(level);
                    }

                    // Reached by a missing value and by a list with only commas. Without it the
                    // proof would get an empty list, which is not the same as null for all
                    // packets.
                    if (picked.Count == 0)
                    {
                        error = "--prove-only needs a list of level packets";
                        return null;
                    }

                    // Replaces the list of an earlier --prove-only instead of adding to it.
                    o.ProveOnly = picked;
                    break;
                case "--frames":
                    // Zero is a valid limit and differs from null, which means that no limit was
                    // given. The same holds for --seconds.
                    if (!long.TryParse(Next(), NumberStyles.Integer, inv, out long frames) || frames < 0)
                    {
                        error = "--frames needs a whole number >= 0";
                        return null;
                    }

                    o.Frames = frames;
                    break;
                case "--seconds":
                    // IsFinite is needed beside the sign test, because NaN < 0 is false and would
                    // pass.
                    if (!double.TryParse(Next(), NumberStyles.Float, inv, out double seconds) || !double.IsFinite(seconds) || seconds < 0)
                    {
                        error = "--seconds needs a number >= 0";
                        return null;
                    }

                    o.Seconds = seconds;
                    break;
                case "--screenshot":
                    o.ScreenshotPath = Next();
                    if (string.IsNullOrWhiteSpace(o.ScreenshotPath))
                    {
                        error = "--screenshot needs a path";
                        return null;
                    }

                    break;
                case "--report":
                    o.ReportPath = Next();
                    // A single "-" is not blank, so it passes and is stored as it stands.
                    if (string.IsNullOrWhiteSpace(o.ReportPath))
                    {
                        error = "--report needs a path or -";
                        return null;
                    }

                    break;
                case "--scene":
                    o.Scene = Next();
                    if (string.IsNullOrWhiteSpace(o.Scene))
                    {
                        error = "--scene needs a name";
                        return null;
                    }

                    break;
                case "--set":
                    string? presetText = Next();
                    // The null test comes first, so TryParse sees only real text. It writes its
                    // message straight into error, which the line below keeps; a missing value has
                    // no message yet and gets one there.
                    if (presetText == null || !StorePreset.TryParse(presetText, out StorePreset? parsed, out error))
                    {
                        error = presetText == null ? "--set needs key:type=value" : error;
                        return null;
                    }

                    o.Presets.Add(parsed!);
                    break;
                case "--export-sounds":
                    o.ExportSoundsDir = Next();
                    if (string.IsNullOrWhiteSpace(o.ExportSoundsDir))
                    {
                        error = "--export-sounds needs a folder";
                        return null;
                    }

                    break;
                case "--generate-terrain":
                    o.GenerateTerrainDir = Next();
                    if (string.IsNullOrWhiteSpace(o.GenerateTerrainDir))
                    {
                        error = "--generate-terrain needs a folder";
                        return null;
                    }

                    break;
                case "--check-terrain":
                    o.CheckTerrainDir = Next();
                    // The word "shipped" gets no special treatment here; it is stored like a
                    // folder name.
                    if (string.IsNullOrWhiteSpace(o.CheckTerrainDir))
                    {
                        error = "--check-terrain needs a folder or 'shipped'";
                        return null;
                    }

                    break;
                case "--remote-config":
                    o.RemoteConfigUrl = Next();
                    // Only a missing value is refused; the address itself is not checked here, nor
                    // is that of --campaign-server.
                    if (o.RemoteConfigUrl == null)
                    {
                        error = "--remote-config needs a URL";
                        return null;
                    }

                    break;
                case "--ads":
                    string? mode = Next();
                    if (!AdNetwork.TryParseMode(mode, out AdMode adMode))
                    {
                        error = "--ads needs fill, nofill, fail or noreward";
                        return null;
                    }

                    o.Ads = adMode;
                    break;
                case "--campaign-server":
                    o.CampaignServer = Next();
                    if (o.CampaignServer == null)
                    {
                        error = "--campaign-server needs a URL";
                        return null;
                    }

                    break;
                // Names must match exactly, including case, so "--Seed" and "--seed=5" both end
                // here, as does a stray value.
                default:
                    error = $"unknown option '{a}'";
                    return null;
            }
        }

        // Checked after the loop so that "--realtime --headless" works as well as the reverse.
        if (o.Realtime && !o.Headless)
        {
            error = "--realtime only goes with --headless";
            return null;
        }

        // Null shows that an option was not given, so even "--jobs 1" without --prove-levels is an
        // error and is not silently ignored.
        if ((o.Jobs != null || o.ProveOnly != null) && !o.ProveLevels)
        {
            error = "--jobs and --prove-only only go with --prove-levels";
            return null;
        }

        return o;
    }
}
