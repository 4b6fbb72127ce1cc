using System.Reflection;
using Frostpeak.Platform.Core;

namespace Frostpeak.Content.Terrain;

/// <summary>
/// The packet files shipped inside the content assembly (written by the generator into
/// src/Content/Terrain/Packets), read once and registered with each engine as templates by name.
/// A file that does not read is skipped with a log line naming its file and field.
/// </summary>
public static class PacketLibrary
{
    private const string ResourcePrefix = "packets/";

    // The parse of the shipped files never changes, so it is shared; each engine gets its own objects.
    private static readonly Lazy<(IReadOnlyList<PacketData> Packets, IReadOnlyList<string> Errors)> s_shipped = new(() => Read(ShippedFiles()));

    // The shipped resources by packet name, each parsed once on first use and then shared.
    private static readonly Lazy<IReadOnlyList<ShippedPacket>> s_lazyShipped = new(ShippedPackets);

    public static IReadOnlyList<PacketData> Shipped => s_shipped.Value.Packets;

    /// <summary>The shipped files, in name order.</summary>
    public static IReadOnlyList<PacketFile> ShippedFiles()
    {
        Assembly assembly = typeof(PacketLibrary).Assembly;
        var files = new List<PacketFile>();
        foreach (string resource in assembly.GetManifestResourceNames().Where(n => n.StartsWith(ResourcePrefix, StringComparison.Ordinal)).Order(StringComparer.Ordinal))
        {
            using Stream stream = assembly.GetManifestResourceStream(resource)!;
            using var reader = new StreamReader(stream);
            files.Add(new PacketFile(resource[ResourcePrefix.Length..], reader.ReadToEnd()));
        }

        return files;
    }

    /// <summary>Every *.json file of a folder, in name order.</summary>
    public static IReadOnlyList<PacketFile> FolderFiles(string dir)
    {
        return Directory.GetFiles(dir, "*.json").Order(StringComparer.Ordinal)
            .Select(path => new PacketFile(Path.GetFileName(path), File.ReadAllText(path)))
            .ToList();
    }

    /// <summary>The packets that read, and one line for each file that does not.</summary>
    public static (IReadOnlyList<PacketData> Packets, IReadOnlyList<string> Errors) Read(IEnumerable<PacketFile> files)
    {
        var packets = new List<PacketData>();
        var errors = new List<string>();
        foreach (PacketFile file in files)
        {
            try
            {
                packets.Add(PacketFormat.Parse(file.FileName, file.Text));
            }
            catch (PacketFormatException e)
            {
                errors.Add($"terrain packet skipped: {e.Message}");
            }
        }

        return (packets, errors);
    }

    /// <summary>
    /// Registers the shipped packets as templates by their names (a packet is named as its file).
    /// Each file is read and parsed on first use, not at start: a run needs a handful of the packets.
    /// </summary>
    public static void RegisterShipped(Engine engine)
    {
        foreach (ShippedPacket shipped in s_lazyShipped.Value)
        {
            engine.Templates.Register(shipped.Name, e => PacketBuilder.Build(e, shipped.Packet.Value));
        }
    }

    public static void Register(Engine engine, IEnumerable<PacketData> packets, IEnumerable<string> errors)
    {
        foreach (string error in errors)
        {
            engine.Log.Warning(error);
        }

        foreach (PacketData packet in packets)
        {
            engine.Templates.Register(packet.Name, e => PacketBuilder.Build(e, packet));
        }
    }

    /// <summary>Reads the files and registers what reads; the bad ones are logged and left out.</summary>
    public static void Register(Engine engine, IEnumerable<PacketFile> files)
    {
        (IReadOnlyList<PacketData> packets, IReadOnlyList<string> errors) = Read(files);
        Register(engine, packets, errors);
    }

    private static IReadOnlyList<ShippedPacket> ShippedPackets()
    {
        Assembly assembly = typeof(PacketLibrary).Assembly;
        return assembly.GetManifestResourceNames()
            .Where(n => n.StartsWith(ResourcePrefix, StringComparison.Ordinal) && n.EndsWith(".json", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal)
            .Select(resource => new ShippedPacket(
                resource[ResourcePrefix.Length..^".json".Length],
                new Lazy<PacketData>(() => ReadShipped(assembly, resource))))
            .ToArray();
    }

    // a shipped file that does not read is a build fault the checker catches; here it fails its one template
    private static PacketData ReadShipped(Assembly assembly, string resource)
    {
        using Stream stream = assembly.GetManifestResourceStream(resource)!;
        using var reader = new StreamReader(stream);
        return PacketFormat.Parse(resource[ResourcePrefix.Length..], reader.ReadToEnd());
    }

    private sealed record ShippedPacket(string Name, Lazy<PacketData> Packet);
}
