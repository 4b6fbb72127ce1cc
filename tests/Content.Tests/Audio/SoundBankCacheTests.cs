/*
 * Checks the on-disk cache of synthesised clips through SoundBank: clips are stored on a first
 * build, read back by later banks, and made again when their file is damaged or missing. Each test
 * works under a randomly named temporary root that Dispose deletes. Bank makes a new SoundBank
 * over that root on each call, so what a second bank reuses has to come from the files. The shared
 * sink shows which warnings were raised on the way.
 */
using Frostpeak.Content.Audio;
using Frostpeak.Platform.Audio;
using Frostpeak.Platform.Logging;

namespace Frostpeak.Content.Tests.Audio;

public sealed class SoundBankCacheTests : IDisposable
{
    private const string Clip = "pickGem";

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no two cases share a
    /// folder.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "frostpeak-cache-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink _sink = new();

    public void Dispose()
    {
        // Directory.Delete throws on a missing folder, which is what a test that failed before
        // anything was written would leave.
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, recursive: true);
        }
    }

    [Fact]
    public void AFirstBuildStoresTheClipAndALaterBankReadsItBack()
    {
        AudioClip synthesised = Bank().Build(Clip)!;
        string file = CacheFile(Clip);
        Assert.True(File.Exists(file));

        // plant different samples under the name: a bank that reads the cache must return them
        float[] planted = { 0f, 0.25f, -0.25f, 0f };
        File.WriteAllBytes(file, SoundBankCache.Encode(planted));
        AudioClip fromCache = Bank().Build(Clip)!;

        Assert.Equal(planted, fromCache.Samples);
        Assert.Equal(SoundBank.SampleRate, fromCache.SampleRate);
        // A bank without a cache gives the reference, so storing a clip must not alter the samples
        // handed back.
        Assert.Equal(new SoundBank().Build(Clip)!.Samples, synthesised.Samples);
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("flipped")]
    [InlineData("empty")]
    [InlineData("garbage")]
    public void ADamagedFileIsLoggedAndRebuilt(string damage)
    {
        // Comes from a bank without a cache, so the expected samples cannot depend on the file
        // about to be damaged.
        float[] expected = new SoundBank().Build(Clip)!.Samples;
        Bank().Build(Clip);
        string file = CacheFile(Clip);
        byte[] bytes = File.ReadAllBytes(file);
        // The flipped case keeps the length and changes one bit in the middle, so a check of size
        // alone would not catch it; the others change the length or the whole content.
        byte[] broken = damage switch
        {
            "truncated" => bytes[..(bytes.Length - 3)],
            "flipped" => Flip(bytes, bytes.Length / 2),
            "empty" => Array.Empty<byte>(),
            _ => "this is not a sound"u8.ToArray(),
        };
        File.WriteAllBytes(file, broken);

        AudioClip rebuilt = Bank().Build(Clip)!;

        Assert.Equal(expected, rebuilt.Samples);
        Assert.Contains(_sink.Entries, e => e.Level == LogLevel.Warning && e.Line.Contains("damaged", StringComparison.Ordinal));
        // The rebuild must also replace the damaged file, byte for byte as first written, or later
        // banks would have to synthesise the clip again.
        Assert.Equal(bytes, File.ReadAllBytes(file));
    }

    [Fact]
    public void FoldersOfOtherVersionsGoAndEverythingElseStays()
    {
        string stale = Path.Combine(_root, SoundBankCache.VersionFolderName(SoundBank.SynthesizerVersion + 7));
        // The name is not one of a synthesizer version, so this folder must survive; clean-up may
        // not simply empty the root.
        string foreign = Path.Combine(_root, "synth-notes");
        Directory.CreateDirectory(stale);
        Directory.CreateDirectory(foreign);
        File.WriteAllText(Path.Combine(stale, "old.pcm"), "old");

        Bank().Build(Clip);

        Assert.False(Directory.Exists(stale));
        Assert.True(Directory.Exists(foreign));
    }

    [Fact]
    public void AnUnusableCacheFolderOnlyCostsTheCache()
    {
        Directory.CreateDirectory(_root);
        string blocker = Path.Combine(_root, "blocked");
        File.WriteAllText(blocker, "a file where the cache folder should be");
        // The cache path is an ordinary file, so no folder can be made there; the bank must warn
        // and still synthesise the clip.
        var bank = new SoundBank(new Log(_sink), blocker);

        AudioClip? clip = bank.Build(Clip);

        Assert.NotNull(clip);
        Assert.Equal(new SoundBank().Build(Clip)!.Samples, clip.Samples);
        Assert.Contains(_sink.Entries, e => e.Level == LogLevel.Warning && e.Line.Contains("sound cache", StringComparison.Ordinal));
    }

    [Fact]
    public void AWholeBankFromTheCacheEqualsASynthesisedOne()
    {
        IReadOnlyList<AudioClip> cold = Bank().BuildAll();
        IReadOnlyList<AudioClip> warm = Bank().BuildAll();

        Assert.Equal(SoundBank.Names.Count, Directory.GetFiles(Path.Combine(_root, SoundBankCache.VersionFolderName(SoundBank.SynthesizerVersion)), "*.pcm").Length);
        Assert.Equal(cold.Select(c => c.Name), warm.Select(c => c.Name));
        for (int i = 0; i < cold.Count; i++)
        {
            Assert.Equal(cold[i].Samples, warm[i].Samples);
        }

        // Rules out a warm pass that matched only because it rejected the files and synthesised
        // the clips again.
        Assert.DoesNotContain(_sink.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void ABankWithSomeClipsCachedReadsThoseAndSynthesisesTheRestInOrder()
    {
        IReadOnlyList<AudioClip> full = Bank().BuildAll();
        // Takes indexes 0, 3, 6 and so on, so missing and cached clips are interleaved; appending
        // the rebuilt ones at the end would fail the order check.
        IReadOnlyList<string> removed = SoundBank.Names.Where((_, i) => i % 3 == 0).ToArray();
        foreach (string name in removed)
        {
            File.Delete(CacheFile(name));
        }

        // a cached clip that differs from its synthesis shows it was read, not made again
        string planted = SoundBank.Names[1];
        // Index 1 is not a multiple of 3, so this clip was not among the deleted ones.
        File.WriteAllBytes(CacheFile(planted), SoundBankCache.Encode(new[] { 0.5f, -0.5f }));

        IReadOnlyList<AudioClip> mixed = Bank().BuildAll();

        Assert.Equal(SoundBank.Names, mixed.Select(c => c.Name));
        for (int i = 0; i < full.Count; i++)
        {
            Assert.Equal(full[i].Name == planted ? new[] { 0.5f, -0.5f } : full[i].Samples, mixed[i].Samples);
        }

        Assert.All(removed, name => Assert.True(File.Exists(CacheFile(name)), $"{name} was not stored again"));
        Assert.DoesNotContain(_sink.Entries, e => e.Level >= LogLevel.Warning);
    }

    private SoundBank Bank() => new(new Log(_sink), _root);

    private string CacheFile(string name) => Path.Combine(_root, SoundBankCache.VersionFolderName(SoundBank.SynthesizerVersion), name + ".pcm");

    private static byte[] Flip(byte[] bytes, int index)
    {
        // Works on a copy, because the caller later compares its own bytes with the rebuilt file.
        byte[] copy = (byte[])bytes.Clone();
        copy[index] ^= 0x40;
        return copy;
    }
}
