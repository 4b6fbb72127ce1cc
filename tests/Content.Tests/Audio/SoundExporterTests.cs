/*
 * Checks that the exporter writes the bank to a folder as WAV files, one per clip and with
 * repeatable bytes. Exports go under a randomly named temporary root that Dispose removes, and the
 * files are compared with the clips of the shared BuiltBank fixture.
 */
using Frostpeak.Content.Audio;

namespace Frostpeak.Content.Tests.Audio;

public sealed class SoundExporterTests : IClassFixture<BuiltBank>, IDisposable
{
    private readonly BuiltBank _bank;
    private readonly string _root = Path.Combine(Path.GetTempPath(), "frostpeak-export-" + Guid.NewGuid().ToString("N"));

    public SoundExporterTests(BuiltBank bank)
    {
        _bank = bank;
    }

    public void Dispose()
    {
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, recursive: true);
        }
    }

    [Fact]
    public void EveryClipIsWrittenAsAWavNamedAfterIt()
    {
        // Neither level exists yet, so the exporter has to create the whole path.
        string folder = Path.Combine(_root, "nested", "sounds");

        IReadOnlyList<string> written = SoundExporter.ExportAll(folder);

        Assert.Equal(SoundBank.Names.Count, written.Count);
        string[] files = Directory.GetFiles(folder, "*.wav").Select(Path.GetFileNameWithoutExtension).OfType<string>().ToArray();
        Assert.Equal(SoundBank.Names.OrderBy(n => n, StringComparer.Ordinal), files.OrderBy(n => n, StringComparer.Ordinal));
        foreach (string name in SoundTableClips.TableClipNames.Append(SoundBank.MusicClip))
        {
            var wav = new WavReader(File.ReadAllBytes(Path.Combine(folder, name + ".wav")));
            // The sample count comes from the fixture, so a clip cut short on export is caught.
            wav.AssertPcm16Mono(SoundBank.SampleRate, _bank[name].Samples.Length);
        }
    }

    [Fact]
    public void ExportingTwiceWritesTheSameBytes()
    {
        string first = Path.Combine(_root, "a");
        string second = Path.Combine(_root, "b");

        SoundExporter.ExportAll(first);
        SoundExporter.ExportAll(second);

        // Comparing whole files covers the header too, so a field that changed between exports
        // would show.
        foreach (string name in new[] { "won", "avalanche", SoundBank.MusicClip })
        {
            Assert.Equal(File.ReadAllBytes(Path.Combine(first, name + ".wav")), File.ReadAllBytes(Path.Combine(second, name + ".wav")));
        }
    }

    [Fact]
    public void AFolderPathThatIsAFileFailsLoudly()
    {
        Directory.CreateDirectory(_root);
        string blocker = Path.Combine(_root, "file");
        File.WriteAllText(blocker, "not a folder");

        // ThrowsAny also accepts types derived from IOException, so the test does not depend on
        // which one is raised.
        Assert.ThrowsAny<IOException>(() => SoundExporter.ExportAll(blocker));
    }
}
