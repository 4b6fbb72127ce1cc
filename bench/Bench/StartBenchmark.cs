using System.Diagnostics;
using System.Globalization;

namespace Frostpeak.Bench;

/// <summary>
/// Start to first frame and peak memory of the game as whole processes, against the bare raylib
/// program (bench/BareRaylib) run in turn with it: game, bare, bare native, game, bare … so a machine
/// whose speed drifts moves all alike, and each ratio is taken round by round. The bare program is
/// measured twice: its JIT build (the reference the targets are set against) and its NativeAOT copy
/// (bin/Release/net10.0/aot/, made by a Release build where a C toolchain is found), so a native game
/// is also weighed like for like. Each process runs under /usr/bin/time, which reports its wall
/// seconds, CPU seconds and peak resident memory. Needs a display and Release builds of both programs
/// (dotnet build -c Release Frostpeak.sln). Options: --runs=N rounds for the start figures (default
/// 7), --memory-runs=N for the 20 s windows (default 3), --start-only, --memory-only.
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

        string bareNative = Path.Combine(Path.GetDirectoryName(bare)!, "aot", "bare-raylib");
        var programs = new List<Program>
        {
            new("frostpeak", game, BuildOf(game)),
            new("bare JIT", bare, BuildOf(bare)),
        };
        if (File.Exists(bareNative))
        {
            programs.Add(new Program("bare native", bareNative, BuildOf(bareNative)));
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
            Console.WriteLine($"bench start  whole processes, {runs} rounds of {string.Join(", ", programs.Select(p => p.Label))} in turn after one warm-up each; median (min-max); load {Load()}");
            foreach (Program p in programs)
            {
                Console.WriteLine($"  {p.Label,-11} {p.Build}: {Path.GetRelativePath(root!, p.Path)}");
            }

            if (programs.Count < 3)
            {
                Console.WriteLine("  (no native bare program: bench/BareRaylib makes one in a Release build where clang or gcc with zlib is found)");
            }

            if (!args.Contains("--memory-only"))
            {
                Compare("start, default scene", runs, programs, $"--data-dir {data} --frames 1", "--frames 1");
                Compare("start, ClimberLab", runs, programs, $"--data-dir {data} --scene ClimberLab --frames 1", "--frames 1");
            }

            if (!args.Contains("--start-only"))
            {
                Compare("20 s window, ClimberLab autoplay", memoryRuns, programs, $"--data-dir {data} --scene ClimberLab --autoplay --seconds 20", "--frames 1200");
                Compare("20 s window, default scene", memoryRuns, programs, $"--data-dir {data} --seconds 20", "--frames 1200");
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

    private static void Compare(string what, int runs, List<Program> programs, string gameArgs, string bareArgs)
    {
        string ArgsOf(Program p) => p == programs[0] ? gameArgs : bareArgs;
        foreach (Program p in programs)
        {
            Measure(p.Path, ArgsOf(p));
        }

        var figures = programs.Select(_ => new List<Figures>()).ToList();
        for (int i = 0; i < runs; i++)
        {
            for (int k = 0; k < programs.Count; k++)
            {
                figures[k].Add(Measure(programs[k].Path, ArgsOf(programs[k])));
            }
        }

        string shown = System.Text.RegularExpressions.Regex.Replace(gameArgs, @"--data-dir \S+ ?", string.Empty);
        Console.WriteLine($"{what}  (frostpeak {shown} against bare-raylib {bareArgs}; ratios are frostpeak / bare)");
        Row("  wall s", programs, figures, f => f.Wall, "0.000");
        Row("  cpu s", programs, figures, f => f.Cpu, "0.000");
        Row("  peak MiB", programs, figures, f => f.PeakMiB, "0.0");
        int failed = figures.Sum(list => list.Count(f => f.Exit != 0));
        if (failed > 0)
        {
            Console.WriteLine($"  {failed} of {programs.Count * runs} runs exited with a failure; their figures are in the rows");
        }
    }

    private static void Row(string label, List<Program> programs, List<List<Figures>> figures, Func<Figures, double> pick, string format)
    {
        List<double> game = figures[0].Select(pick).ToList();
        var line = new System.Text.StringBuilder($"{label,-10} {programs[0].Label} {Spread(game, format),-24}");
        for (int k = 1; k < programs.Count; k++)
        {
            List<double> bare = figures[k].Select(pick).ToList();
            List<double> ratios = game.Zip(bare, (x, y) => y > 0 ? x / y : 0).ToList();
            line.Append($" {programs[k].Label} {Spread(bare, format),-22} {Stats.Median(ratios):0.00}x ({ratios.Min():0.00}-{ratios.Max():0.00})  ");
        }

        Console.WriteLine(line.ToString().TrimEnd());
    }

    /// <summary>How a program was built: a native executable, or the JIT's launcher beside its IL (ReadyToRun or not).</summary>
    private static string BuildOf(string program)
    {
        // the JIT's launcher loads the runtime's host library by name; a native program has the runtime in it
        if (File.ReadAllBytes(program).AsSpan().IndexOf("libhostfxr"u8) < 0)
        {
            return "NativeAOT";
        }

        string il = program + ".dll";
        if (!File.Exists(il))
        {
            return "JIT";
        }

        using var reader = new System.Reflection.PortableExecutable.PEReader(File.OpenRead(il));
        bool readyToRun = reader.PEHeaders.CorHeader?.ManagedNativeHeaderDirectory.Size > 0;
        return readyToRun ? "JIT, ReadyToRun" : "JIT";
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

    private sealed record Program(string Label, string Path, string Build);
}
