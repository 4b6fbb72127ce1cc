using Frostpeak.Content.Audio;
using Frostpeak.Platform.Audio;

namespace Frostpeak.Content.Tests.Audio;

public sealed class SynthesizerVersionTests : IClassFixture<BuiltBank>
{
    /// <summary>The hash of every sample of the bank as synthesiser version <see cref="PinnedVersion"/> makes it.</summary>
    private const ulong PinnedHash = 0x970E686345CAAD0FUL;

    private const int PinnedVersion = 2;

    private readonly BuiltBank _bank;

    public SynthesizerVersionTests(BuiltBank bank)
    {
        _bank = bank;
    }

    [Fact]
    public void TheBanksSoundsChangeOnlyWithTheSynthesizerVersion()
    {
        // The disk cache trusts the version: a recipe that changes its output without a new
        // version would leave players hearing the old sound from their cache.
        ulong hash = 14695981039346656037UL;
        foreach (string name in SoundBank.Names)
        {
            AudioClip clip = _bank[name];
            foreach (char ch in name)
            {
                hash = (hash ^ ch) * 1099511628211UL;
            }

            foreach (float sample in clip.Samples)
            {
                hash = (hash ^ BitConverter.SingleToUInt32Bits(sample)) * 1099511628211UL;
            }
        }

        Assert.True(
            hash == PinnedHash && SoundBank.SynthesizerVersion == PinnedVersion,
            $"the bank now hashes to 0x{hash:X16} at version {SoundBank.SynthesizerVersion}; if the sounds were meant to change, " +
            "raise SoundBank.SynthesizerVersion and pin the new hash and version here");
    }
}
