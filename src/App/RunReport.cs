/*
 * Turns a finished run into a dictionary of named values and then into JSON text. Build seeds the
 * keys from the run's stats, the engine and the store, then lets the report sources overwrite or
 * add entries, and ToJson serializes what results. A value of a type missing from
 * ReportJsonContext makes ToJson throw, so a source that adds a new kind of value needs it listed
 * there.
 */
using System.Text.Json;
using Frostpeak.Game.Shell;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Hosting;

namespace Frostpeak.App;

/// <summary>The JSON object written by --report at exit.</summary>
public static class RunReport
{
    public static Dictionary<string, object?> Build(Engine engine, RunStats stats)
    {
        var report = new Dictionary<string, object?>
        {
            ["frames"] = stats.Frames.Frames,
            ["gameSeconds"] = Math.Round(engine.Time.Time, 4),
            ["wallSeconds"] = Math.Round(stats.WallSeconds, 4),
            ["meanFrameMs"] = Math.Round(stats.Frames.MeanFrameMs, 4),
            ["p99FrameMs"] = Math.Round(stats.Frames.P99FrameMs, 4),
            ["workMeanMs"] = Math.Round(stats.Frames.WorkMeanMs, 4),
            ["workP99Ms"] = Math.Round(stats.Frames.WorkP99Ms, 4),
            ["scene"] = engine.ActiveScene,
            ["state"] = null,
            ["height"] = null,
            ["score"] = null,
            ["gems"] = engine.Store.GetInt(PrefKeys.Gems),
            ["level"] = engine.Store.GetInt(PrefKeys.Level),
            ["levelMode"] = engine.Store.GetBool(PrefKeys.LevelMode),
            ["finished"] = false,
            ["deaths"] = 0,
            ["logErrors"] = engine.Log.ErrorCount,
        };
        foreach (IRunReportSource source in engine.FindAll<IRunReportSource>(includeInactive: true))
        {
            // A source that throws is logged and skipped, so the others still report; entries it
            // wrote before failing stay.
            try
            {
                source.FillReport(report);
            }
            catch (Exception e)
            {
                engine.Log.Error($"{source}: report failed", e);
            }
        }

        // Read again because the loop may have logged failures since the first count.
        report["logErrors"] = engine.Log.ErrorCount;
        return report;
    }

    public static string ToJson(Dictionary<string, object?> report)
    {
        return JsonSerializer.Serialize(report, ReportJsonContext.Default.DictionaryStringObject);
    }
}
