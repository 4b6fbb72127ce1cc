using Frostpeak.App;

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

return new GameApp(options, Console.Out, Console.Error).Run();
