/*
 * Checks the synthesised sound bank: its names against the game's sound table, and its samples for
 * level, quiet edges, smooth loops and repeatable output. Tests on samples read the shared
 * BuiltBank fixture, which saves building the bank for each case; tests that need a fresh build
 * make their own SoundBank. SoundTableClips holds a copy of the table, and one test keeps that
 * copy equal to the game's. Many theories draw their names from these two classes, so a clip added
 * there is covered without a change here.
 */
using Frostpeak.Content.Audio;
using Frostpeak.Platform.Audio;
using Frostpeak.Platform.Logging;

namespace Frostpeak.Content.Tests.Audio;

public sealed class SoundBankTests : IClassFixture<BuiltBank>
{
    /// <summary>One decibel under a target: normalisation may lose a little to the final fade, never more.</summary>
    private static readonly double s_oneDecibel = Math.Pow(10, -1 / 20.0);

    private readonly BuiltBank _bank;

    public SoundBankTests(BuiltBank bank)
    {
        _bank = bank;
    }

    [Fact]
    public void EveryClipOfTheSoundTableHasADefinition()
    {
        string[] missing = SoundTableClips.TableClipNames.Where(n => !SoundBank.Contains(n)).ToArray();
        Assert.True(missing.Length == 0, "no definition for: " + string.Join(", ", missing));
    }

    [Fact]
    public void ThisCopyOfTheSoundTableIsTheGamesTable()
    {
        // the bank is checked against this copy, so the copy must be the table the game plays from
        string[] events = { "hammerHit", "charOugh", "scream", "bodyHitIce", "bodyHitStone", "hitStone", "hitIce" };
        // Rebuilds the game's entries from the copy: the shared ones first, then seven per
        // character keyed by index and event, such as 0hammerHit. The lists are compared in
        // sequence, so the order of events must match the columns of each row.
        var copy = new List<(string Key, string Clip)>(SoundTableClips.Shared);
        for (int c = 0; c < SoundTableClips.Characters.Length; c++)
        {
            copy.AddRange(events.Select((e, i) => ($"{c}{e}", SoundTableClips.Characters[c][i])));
            // The extra key comes directly after the seven of character 10; added after the loop
            // it would land at the end and the comparison would fail.
            if (c == 10)
            {
                copy.Add(("10looped", SoundTableClips.LoopedDogClip));
            }
        }

        Assert.Equal(Frostpeak.Game.Audio.SfxTable.Entries, copy);
        Assert.Equal(Frostpeak.Game.Audio.SfxTable.ClipNames.Order(StringComparer.Ordinal), SoundTableClips.TableClipNames.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void TheSoundTableNamesOneHundredAndElevenDistinctClips()
    {
        // 29 shared keys + 133 character keys + "10looped" = 163 keys over 111 distinct clips
        Assert.Equal(29, SoundTableClips.Shared.Length);
        // 19 rows of 7 give the 133 character keys. There are fewer clips than keys because
        // several keys share a clip.
        Assert.All(SoundTableClips.Characters, row => Assert.Equal(7, row.Length));
        Assert.Equal(19, SoundTableClips.Characters.Length);
        Assert.Equal(111, SoundTableClips.TableClipNames.Count);
    }

    [Fact]
    public void EachNameAppearsOnce()
    {
        // BuiltBank keys its dictionary by clip name, so a duplicate would also make that fixture
        // throw.
        Assert.Equal(SoundBank.Names.Count, SoundBank.Names.Distinct(StringComparer.Ordinal).Count());
    }

    [Theory]
    [InlineData(SoundBank.MusicClip)]
    [InlineData(SoundBank.ShakeClip)]
    [InlineData(SoundBank.VolcanoClip)]
    [InlineData(SoundBank.PickerButtonPressClip)]
    [InlineData(SoundBank.PickerButtonReleaseClip)]
    public void TheClipsPlayedOutsideTheTableAreInTheBank(string name)
    {
        Assert.Contains(name, SoundBank.Names);
        Assert.DoesNotContain(name, SoundTableClips.TableClipNames);
    }

    [Theory]
    [MemberData(nameof(SoundTableClips.TableClips), MemberType = typeof(SoundTableClips))]
    public void EveryTableClipBuildsANonEmptyClipAtTheBankRate(string name)
    {
        AudioClip clip = _bank[name];
        Assert.Equal(name, clip.Name);
        Assert.Equal(SoundBank.SampleRate, clip.SampleRate);
        Assert.True(clip.LengthSeconds >= 0.015, $"{name} is only {clip.LengthSeconds:0.000} s");
        Assert.True(clip.LengthSeconds <= 4.0, $"{name} runs {clip.LengthSeconds:0.00} s");
    }

    [Theory]
    [MemberData(nameof(BuiltBank.AllNames), MemberType = typeof(BuiltBank))]
    public void PeakSitsAtTheTargetLevelAndNeverClips(string name)
    {
        AudioClip clip = _bank[name];
        double target = name == SoundBank.MusicClip ? SoundBank.MusicPeak : SoundBank.EffectPeak;
        double peak = 0;
        foreach (float s in clip.Samples)
        {
            // Checked for each sample, so that NaN or infinity is reported as such and not as a
            // wrong peak.
            Assert.True(float.IsFinite(s), $"{name} has a sample that is not a number");
            peak = Math.Max(peak, Math.Abs(s));
        }

        Assert.True(peak < 1.0, $"{name} reaches {peak}");
        // The range runs from one decibel under the target, a factor of about 0.891, to 0.01 %
        // above it, which leaves room for rounding.
        Assert.InRange(peak, target * s_oneDecibel, target * 1.0001);
    }

    [Theory]
    [MemberData(nameof(BuiltBank.OneShotNames), MemberType = typeof(BuiltBank))]
    public void StartsAndEndsInSilence(string name)
    {
        float[] s = _bank[name].Samples;
        const int edge = 5;
        // The outermost samples must lie under 0.001, while the five at each end may reach 0.02: a
        // fade may begin at once, but a jump, heard as a click, may not.
        Assert.True(Math.Abs(s[0]) < 1e-3 && Math.Abs(s[^1]) < 1e-3, $"{name} starts at {s[0]} and ends at {s[^1]}");
        double head = s.Take(edge).Max(Math.Abs);
        double tail = s.TakeLast(edge).Max(Math.Abs);
        Assert.True(head < 0.02, $"{name} jumps to {head} in its first {edge} samples");
        Assert.True(tail < 0.02, $"{name} still reaches {tail} in its last {edge} samples");
    }

    [Theory]
    [InlineData(SoundBank.MusicClip)]
    [InlineData(SoundTableClips.LoopedDogClip)]
    public void ALoopRunsFromItsEndIntoItsStartWithoutAJump(string name)
    {
        Assert.True(SoundBank.IsLooping(name));
        float[] s = _bank[name].Samples;
        const int window = 200;
        // The step over the seam is judged against the largest step between neighbours near both
        // ends, so a loud clip may move more than a quiet one. If that largest step is 0.01, the
        // wrap may be up to 0.0151.
        double largestNearby = 0;
        for (int i = 0; i < window; i++)
        {
            largestNearby = Math.Max(largestNearby, Math.Abs(s[i + 1] - s[i]));
            // Mirrors the line above from the end: i = 0 compares the last sample with the one
            // before it.
            largestNearby = Math.Max(largestNearby, Math.Abs(s[^(i + 1)] - s[^(i + 2)]));
        }

        double wrap = Math.Abs(s[0] - s[^1]);
        Assert.True(wrap <= largestNearby * 1.5 + 1e-4, $"{name}: the wrap steps {wrap}, the samples around it at most {largestNearby}");
    }

    [Fact]
    public void TheMusicIsAQuieterLoopOfSixteenToThirtySeconds()
    {
        AudioClip music = _bank[SoundBank.MusicClip];
        Assert.InRange(music.LengthSeconds, 16, 30);
        Assert.True(SoundBank.MusicPeak < SoundBank.EffectPeak);
        Assert.False(SoundBank.IsLooping(SoundBank.VolcanoClip));

        // a loop that fell silent half way would still pass the level test: check it sounds throughout
        float[] s = music.Samples;
        int second = SoundBank.SampleRate;
        // Moves in whole seconds, and a last part shorter than a second is not measured. RMS is
        // used because a single loud sample could hide a silent second from a peak test.
        for (int start = 0; start + second <= s.Length; start += second)
        {
            double rms = Math.Sqrt(s.Skip(start).Take(second).Sum(x => (double)x * x) / second);
            Assert.True(rms > 0.005, $"the music is nearly silent from {start / second} s");
        }
    }

    [Theory]
    [MemberData(nameof(BuiltBank.AllNames), MemberType = typeof(BuiltBank))]
    public void BuildingAgainGivesTheSameSamples(string name)
    {
        // the shared build ran in parallel; this one runs alone on a fresh bank
        AudioClip again = new SoundBank().Build(name)!;
        // Samples must match exactly, so a clip may not depend on build order or on random state
        // shared with other clips.
        Assert.Equal(_bank[name].Samples, again.Samples);
    }

    [Fact]
    public void AnUnknownNameGivesNoClipAndALogLine()
    {
        var sink = new MemoryLogSink();
        var bank = new SoundBank(new Log(sink));

        // A miss returns null instead of throwing, so the log line with the name is what tells a
        // maintainer which clip was asked for.
        Assert.Null(bank.Build("noSuchClip"));
        Assert.True(sink.Contains("noSuchClip"));
        Assert.False(SoundBank.Contains("noSuchClip"));
        Assert.False(SoundBank.IsLooping("noSuchClip"));
    }

    [Fact]
    public void RegisterAllMakesEveryClipLoadableByName()
    {
        var registry = new AudioClipRegistry();
        new SoundBank().RegisterAll(registry);

        // Both sides are sorted because the order of the registry is not under test.
        Assert.Equal(SoundBank.Names.OrderBy(n => n, StringComparer.Ordinal), registry.Names.OrderBy(n => n, StringComparer.Ordinal));
        foreach (string name in SoundTableClips.TableClipNames)
        {
            AudioClip? clip = registry.Load(name);
            Assert.NotNull(clip);
            // Length is enough here, since BuildingAgainGivesTheSameSamples compares the samples
            // themselves.
            Assert.Equal(_bank[name].Samples.Length, clip.Samples.Length);
        }
    }

    [Fact]
    public void SeedsDependOnTheNameOnly()
    {
        // string.GetHashCode differs between processes; the seed must not
        Assert.Equal(SoundBank.Seed("hitIce"), SoundBank.Seed("hitIce"));
        // One added character must already change the seed, or similarly named clips would start
        // from the same one.
        Assert.NotEqual(SoundBank.Seed("hitIce"), SoundBank.Seed("hitIce2"));
        Assert.Equal(0xcbf29ce484222325UL, SoundBank.Seed(string.Empty));
    }
}
