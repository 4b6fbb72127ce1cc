using Frostpeak.Platform.Logging;
using Frostpeak.Platform.Store;

// Usage: Frostpeak.StoreWriter <data-dir> <count>
// Sets "counter" = 1..count in the store of <data-dir>, printing each value on standard output
// only after its set has returned: every printed value is one the store has acknowledged as
// durable. The store tests kill this process mid-burst and check that nothing printed was lost.
if (args.Length != 2 || !int.TryParse(args[1], out int count) || count < 1)
{
    Console.Error.WriteLine("usage: Frostpeak.StoreWriter <data-dir> <count>");
    return 2;
}

var log = new Log(new TextWriterLogSink(Console.Error));
using SqliteStore store = SqliteStore.Open(args[0], log);
if (!store.IsDurable)
{
    Console.Error.WriteLine($"store at {store.FilePath} is not durable; refusing to acknowledge anything");
    return 3;
}

using var output = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = true };
for (int i = 1; i <= count; i++)
{
    store.SetInt("counter", i);
    output.WriteLine(i);
}

output.WriteLine("done");
return 0;
