using System.Diagnostics;
using System.Globalization;

namespace Frostpeak.Bench;

/// <summary>
/// Start to first frame and peak memory of the game as whole processes, against the bare raylib
/// program (bench/BareRaylib) run in turn with it: game, bare, game, bare … so a machine whose
/// speed drifts moves both alike, and each ratio is taken pair by pair. Each process runs under
/// /usr/bin/time, which reports its wall seconds, CPU seconds and peak resident memory. Needs a
/// display and Release builds of both programs (dotnet build -c Release Frostpeak.sln).
/// Options: --runs=N pairs for the start figures (default 7), --memory-runs=N for the 20 s windows
/// (default 3), --start-only, --memory-only.
/// </summary>
public sealed class StartBenchmark : IBenchmark
{
    private const string Time = "/usr/bin/time";

    public string Name => "start";

    public string Description => "start to first frame and peak memory, whole processes, against bench/BareRaylib in turn";

    public void Run(IReadOnlyList<string> args)
    {
        int runs = IntOption(args, "--runs=", 7);
        int memoryRuns = IntOption(args, "--memory-runs=", 3);
        string? root = FindRoot();
        string? game = root == null ? null : Path.Combine(root, "src", "App", "bin", "Release", "net10.0", "frostpeak");
        string? bare = root == null ? null : Path.Combine(root, "bench", "BareRaylib", "bin", "Release", "net10.0", "bare-raylib");
        if (game == null || bare == null || !File.Exists(game) || !File.Exists(bare))
        {
            Console.WriteLine("bench start  skipped: build both programs first (dotnet build -c Release Frostpeak.sln)");
            return;
        }

        if (!File.Exists(Time) || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine($"bench start  skipped: needs {Time} (apt-get install time) and a display (DISPLAY)");
            return;
        }

        string data = Path.Combine(Path.GetTempPath(), "frostpeak-bench-start-" + Environment.ProcessId);
        try
        {
            // one run first so the data folder is a returning player's (store, caches, consent given)
            Measure(game, $"--data-dir {data} --frames 1");
            Console.WriteLine($"bench start  whole processes, {runs} pairs in turn after one warm-up each; median (min-max); load {Load()}");
            if (!args.Contains("--memory-only"))
            {
                Compare("start, default scene", runs, game, $"--data-dir {data} --frames 1", bare, "--frames 1");
                Compare("start, ClimberLab", runs, game, $"--data-dir {data} --scene ClimberLab --frames 1", bare, "--frames 1");
            }

            if (!args.Contains("--start-only"))
            {
                Compare("20 s window, ClimberLab autoplay", memoryRuns, game, $"--data-dir {data} --scene ClimberLab --autoplay --seconds 20", bare, "--frames 1200");
                Compare("20 s window, default scene", memoryRuns, game, $"--data-dir {data} --seconds 20", bare, "--frames 1200");
            }

            Console.WriteLine($"load after   {Load()}   (target: wall and peak <= 1.5x bare)");
        }
        finally
        {
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.WriteLine($"could not remove {data}: {e.Message}");
            }
        }
    }

    private static void Compare(string what, int runs, string game, string gameArgs, string bare, string bareArgs)
    {
        Measure(game, gameArgs);
        Measure(bare, bareArgs);
        var a = new List<Figures>();
        var b = new List<Figures>();
        for (int i = 0; i < runs; i++)
        {
            a.Add(Measure(game, gameArgs));
            b.Add(Measure(bare, bareArgs));
        }

        string shown = System.Text.RegularExpressions.Regex.Replace(gameArgs, @"--data-dir \S+ ?", string.Empty);
        Console.WriteLine($"{what}  (frostpeak {shown} against bare-raylib {bareArgs})");
        Row("  wall s", a.Select(f => f.Wall).ToList(), b.Select(f => f.Wall).ToList(), "0.000");
        Row("  cpu s", a.Select(f => f.Cpu).ToList(), b.Select(f => f.Cpu).ToList(), "0.000");
        Row("  peak MiB", a.Select(f => f.PeakMiB).ToList(), b.Select(f => f.PeakMiB).ToList(), "0.0");
        int failed = a.Count(f => f.Exit != 0) + b.Count(f => f.Exit != 0);
        if (failed > 0)
        {
            Console.WriteLine($"  {failed} of {2 * runs} runs exited with a failure; their figures are in the rows");
        }
    }

    private static void Row(string label, List<double> game, List<double> bare, string format)
    {
        List<double> ratios = game.Zip(bare, (x, y) => y > 0 ? x / y : 0).ToList();
        Console.WriteLine($"{label,-10} frostpeak {Spread(game, format),-24} bare {Spread(bare, format),-24} ratio {Stats.Median(ratios):0.00}x ({ratios.Min():0.00}-{ratios.Max():0.00})");
    }

    private static string Spread(List<double> samples, string format) =>
        $"{Stats.Median(samples).ToString(format, CultureInfo.InvariantCulture)} ({samples.Min().ToString(format, CultureInfo.InvariantCulture)}-{samples.Max().ToString(format, CultureInfo.InvariantCulture)})";

    /// <summary>One whole process under /usr/bin/time: wall and CPU seconds, peak resident memory.</summary>
    private static Figures Measure(string program, string arguments)
    {
        string report = Path.GetTempFileName();
        try
        {
            var info = new ProcessStartInfo(Time)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (string a in new[] { "-o", report, "-f", "%e %U %S %M", program })
            {
                info.ArgumentList.Add(a);
            }

            foreach (string a in arguments.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                info.ArgumentList.Add(a);
            }

            using var process = Process.Start(info)!;
            // drain both streams so a chatty run never blocks on a full pipe
            Task<string> output = process.StandardOutput.ReadToEndAsync();
            Task<string> errors = process.StandardError.ReadToEndAsync();
            process.WaitForExit();
            Task.WaitAll(output, errors);
            string[] fields = File.ReadAllLines(report).LastOrDefault(l => l.Split(' ').Length == 4)?.Split(' ') ?? Array.Empty<string>();
            if (fields.Length != 4)
            {
                return new Figures(0, 0, 0, process.ExitCode == 0 ? -1 : process.ExitCode);
            }

            double F(int i) => double.Parse(fields[i], CultureInfo.InvariantCulture);
            return new Figures(F(0), F(1) + F(2), F(3) / 1024.0, process.ExitCode);
        }
        finally
        {
            File.Delete(report);
        }
    }

    private static string Load()
    {
        try
        {
            return string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "unknown";
        }
    }

    private static string? FindRoot()
    {
        for (string? dir = AppContext.BaseDirectory; dir != null; dir = Path.GetDirectoryName(dir))
        {
            if (File.Exists(Path.Combine(dir, "Frostpeak.sln")))
            {
                return dir;
            }
        }

        return null;
    }

    private static int IntOption(IReadOnlyList<string> args, string prefix, int fallback)
    {
        string? value = args.FirstOrDefault(a => a.StartsWith(prefix, StringComparison.Ordinal));
        return value != null && int.TryParse(value[prefix.Length..], out int n) && n > 0 ? n : fallback;
    }

    private readonly record struct Figures(double Wall, double Cpu, double PeakMiB, int Exit);
}
