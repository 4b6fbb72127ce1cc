/*
 * Turns the scene names ContentSetup gives into theory cases and plays each through GameApp inside
 * the test process, with both output writers captured. A run must pass three checks in turn: exit
 * code 0, a JSON report on stdout that names the scene asked for, and a logErrors count of zero.
 * Each case has its own data folder, removed in the finally block even when a check fails.
 */
using System.Text.Json;
using Frostpeak.App;

namespace Frostpeak.App.Tests;

/// <summary>Every scene the game registers runs ten headless seconds, with the autopilot, without one error line.</summary>
public sealed class EverySceneTests
{
    public static TheoryData<string> Scenes()
    {
        var data = new TheoryData<string>();
        // Ordinal order keeps the case list independent of culture and registration order.
        foreach (string name in ContentSetup.SceneNames().Order(StringComparer.Ordinal))
        {
            data.Add(name);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_scene_runs_six_hundred_frames_without_a_log_error(string scene)
    {
        string dir = Path.Combine(Path.GetTempPath(), "frostpeak-scene-" + Guid.NewGuid().ToString("N"));
        try
        {
            string[] args = { "--headless", "--data-dir", dir, "--scene", scene, "--frames", "600", "--seed", "4", "--autoplay", "--report", "-" };
            AppOptions options = CommandLine.Parse(args, out string error) ?? throw new InvalidOperationException(error);
            var stdout = new StringWriter();
            var stderr = new StringWriter();

            int code = new GameApp(options, stdout, stderr).Run();

            string log = File.Exists(Path.Combine(dir, "log.txt")) ? File.ReadAllText(Path.Combine(dir, "log.txt")) : "";
            // These lines just explain a failure, five at most; the verdict comes from the
            // report's logErrors count.
            string[] errors = log.Split('\n').Where(l => l.Contains("[error]", StringComparison.Ordinal)).Take(5).ToArray();
            Assert.True(code == 0, $"{scene}: exit {code}; {stderr}");
            using JsonDocument report = JsonDocument.Parse(stdout.ToString());
            Assert.Equal(scene, report.RootElement.GetProperty("scene").GetString());
            Assert.True(report.RootElement.GetProperty("logErrors").GetInt32() == 0, $"{scene}: {string.Join(" | ", errors)}");
        }
        finally
        {
            if (Directory.Exists(dir))
            {
                Directory.Delete(dir, recursive: true);
            }
        }
    }
}
