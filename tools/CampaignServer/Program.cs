/*
 * Turns the command line into a running LocalCampaignServer and keeps it up until Ctrl+C or
 * process exit. Options are checked first, and a bad one ends the program with code 2 before
 * anything is started. The server starts before the content is made, because the default folder
 * uses its port and the named documents use its base URL. Creatives, document and faults are then
 * set in that order, and the log is flushed on the way out.
 */
using System.Globalization;
using Frostpeak.CampaignServer;
using Frostpeak.Platform.Core;

// The local campaign server: serves the documents and creatives above on 127.0.0.1 until stopped.
//   --port N                 port (default 8787; 0 picks a free one)
//   --document full|cacheable|FILE
//   --fault ENDPOINT=FAULT   e.g. placements=hold:10, creatives=status:500 (repeatable)
//   --log FILE               request log as JSON lines (default: standard output)
//   --creatives DIR          where the made creatives are written (default: a temporary folder)
int port = 8787;
string document = "full";
string? logPath = null;
string? creativesDir = null;
var faults = new List<(Endpoint, Fault)>();
for (int i = 0; i < args.Length; i++)
{
    // Moves i on, so the loop does not take the value for an option. Guards run only for the
    // matching option, and a null or unusable value ends up in default.
    string? Next() => i + 1 < args.Length ? args[++i] : null;
    switch (args[i])
    {
        case "--port" when int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out int p) && p <= 65535:
            port = p;
            break;
        case "--document" when Next() is { } d:
            document = d;
            break;
        case "--log" when Next() is { } l:
            logPath = l;
            break;
        case "--creatives" when Next() is { } c:
            creativesDir = c;
            break;
        // Splitting into at most two parts keeps a later "=" in the fault: "creatives=body:a=b"
        // gives "creatives" and "body:a=b".
        case "--fault" when Next() is { } f && f.Split('=', 2) is [var endpoint, var faultText]
            && Enum.TryParse(endpoint, ignoreCase: true, out Endpoint e) && Fault.TryParse(faultText, out Fault fault, out _):
            faults.Add((e, fault));
            break;
        case "--help":
            Console.WriteLine("usage: CampaignServer [--port N] [--document full|cacheable|FILE] [--fault ENDPOINT=FAULT] [--log FILE] [--creatives DIR]");
            return 0;
        default:
            Console.Error.WriteLine($"campaign-server: bad option '{args[i]}' (see --help)");
            return 2;
    }
}

TextWriter log = logPath == null ? Console.Out : new StreamWriter(logPath, append: true);
using LocalCampaignServer server = LocalCampaignServer.Start(port, log);
string folder = creativesDir ?? Path.Combine(Path.GetTempPath(), "frostpeak-creatives-" + server.Port);
Directory.CreateDirectory(folder);
// A fixed time keeps Last-Modified the same across runs, so a client's cached copy can still get a
// 304 after a restart.
DateTime made = new(2026, 12, 1, 10, 0, 0, DateTimeKind.Utc);
var colours = new[] { new Color(0.2f, 0.5f, 0.9f), new Color(0.9f, 0.4f, 0.2f), new Color(0.3f, 0.8f, 0.5f), new Color(0.8f, 0.3f, 0.7f) };
for (int i = 0; i < Documents.PngCreatives.Length; i++)
{
    string name = Documents.PngCreatives[i];
    (int w, int h) = name switch { "portrait.png" => (384, 512), "landscape.png" => (512, 384), _ => (128, 128) };
    byte[] png = CreativeMaker.Png(w, h, colours[i % colours.Length], colours[(i + 1) % colours.Length]);
    File.WriteAllBytes(Path.Combine(folder, name), png);
    server.AddCreative(name, png, made, "image/png");
}

foreach (string name in Documents.VideoCreatives)
{
    string path = Path.Combine(folder, name);
    // An existing video is reused, while the PNGs are rewritten on each run. If making one fails,
    // the server goes on and answers 404 for that name.
    if (File.Exists(path) || CreativeMaker.Mp4(path, out string problem))
    {
        server.AddCreative(name, File.ReadAllBytes(path), made, "video/mp4");
    }
    else
    {
        Console.Error.WriteLine($"campaign-server: no {name}: {problem}");
    }
}

// An existing file wins over a built-in document of the same name.
server.SetDocument(File.Exists(document) ? File.ReadAllText(document) : Documents.Named(document, server.BaseUrl));
foreach ((Endpoint endpoint, Fault fault) in faults)
{
    server.SetFault(endpoint, fault);
}

// Goes to standard error because standard output may be carrying the JSON log lines.
Console.Error.WriteLine($"campaign-server: listening on {server.BaseUrl} (document {document}, creatives in {folder})");
using var stop = new ManualResetEventSlim();
Console.CancelKeyPress += (_, e) =>
{
    // Without this Ctrl+C would end the process at once, skipping the flush and the server's
    // disposal.
    e.Cancel = true;
    stop.Set();
};
AppDomain.CurrentDomain.ProcessExit += (_, _) => stop.Set();
stop.Wait();
log.Flush();
return 0;
