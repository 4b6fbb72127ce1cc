using Frostpeak.App;

NativeHeap.LimitArenas();
AppOptions? options = CommandLine.Parse(args, out string error);
if (options == null)
{
    Console.Error.WriteLine($"frostpeak: {error}");
    Console.Error.WriteLine(CommandLine.Usage);
    return 2;
}

if (options.Help)
{
    Console.WriteLine(CommandLine.Usage);
    return 0;
}

try
{
    return new GameApp(options, Console.Out, Console.Error).Run();
}
catch (Exception e)
{
    // the last line of defence: one clear line and a failing exit, never a stack trace
    Console.Error.WriteLine($"frostpeak: cannot run: {e.GetType().Name}: {e.Message}");
    return 1;
}
