/*
 * Finds the benchmarks by reflection, so a new one needs only to implement IBenchmark and have a
 * public parameterless constructor. Arguments without leading dashes choose benchmarks; the rest
 * go unchanged to each one that runs.
 */
using System.Reflection;
using Frostpeak.Bench;

// Usage: frostpeak-bench [name ...]   (no name: every benchmark)
IBenchmark[] all = Assembly.GetExecutingAssembly().GetTypes()
    .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
    .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
    .OrderBy(b => b.Name, StringComparer.Ordinal)
    .ToArray();

if (args.Contains("--list") || args.Contains("--help"))
{
    foreach (IBenchmark b in all)
    {
        Console.WriteLine($"{b.Name,-18} {b.Description}");
    }

    return 0;
}

string[] names = args.Where(a => !a.StartsWith("--", StringComparison.Ordinal)).ToArray();
string[] options = args.Where(a => a.StartsWith("--", StringComparison.Ordinal)).ToArray();
// Matching is exact and case-sensitive, and the run order is that of the sorted list, not of the
// command line.
IBenchmark[] chosen = names.Length == 0 ? all : all.Where(b => names.Contains(b.Name)).ToArray();
if (chosen.Length == 0)
{
    Console.Error.WriteLine($"unknown benchmark: {string.Join(", ", names)}; try --list");
    return 2;
}

Console.WriteLine($"machine      {Environment.ProcessorCount} cores, .NET {Environment.Version}, {(IsRelease() ? "Release" : "Debug")}");
foreach (IBenchmark b in chosen)
{
    Console.WriteLine();
    b.Run(options);
}

return 0;

static bool IsRelease()
{
    var attr = Assembly.GetExecutingAssembly().GetCustomAttribute<System.Diagnostics.DebuggableAttribute>();
    // A missing attribute counts as optimized; only a disabled JIT optimizer reports Debug.
    return attr == null || !attr.IsJITOptimizerDisabled;
}
