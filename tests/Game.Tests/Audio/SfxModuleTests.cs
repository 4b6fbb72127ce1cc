/*
 * Tests the table that maps sound keys to clips and the module that plays them: the table's order,
 * the clip behind each key, the reuse of audio sources, and what happens with missing clips and
 * unknown keys. CreateModule registers silent clips under the table's names and then adds the
 * module to a new object. The module loads its clips at that moment, so a clip that should be
 * missing, throw or be counted must be arranged beforehand.
 */
using Frostpeak.Game.Audio;
using Frostpeak.Platform.Audio;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Hosting;
using Frostpeak.Platform.Logging;

namespace Frostpeak.Game.Tests.Audio;

public sealed class SfxModuleTests
{
    /// <summary>
    /// Samples per second of the test clips: a clip of 0.1 s holds 800 samples.
    /// </summary>
    private const int SampleRate = 8000;

    [Fact]
    public void The_table_holds_163_distinct_keys_in_build_order()
    {
        string[] keys = SfxTable.Entries.Select(e => e.Key).ToArray();

        Assert.Equal(163, keys.Length);
        Assert.Equal(keys.Length, keys.Distinct().Count());
        Assert.Equal(new[] { "bodyHitSpikes", "eagleHit", "eagleHitBody" }, keys[..3]);
        Assert.Equal("won", keys[28]);
        Assert.Equal("0hammerHit", keys[29]);
        // The 29 shared keys fill indexes 0 to 28, then each character adds 7. Character 10 ends
        // at 29 + 11 * 7 - 1 = 105, its extra key "10looped" takes 106, and character 11 starts at
        // 107. With 19 characters that makes 29 + 19 * 7 + 1 = 163.
        Assert.Equal(new[] { "10hitIce", "10looped", "11hammerHit" }, keys[(29 + 11 * 7 - 1)..(29 + 11 * 7 + 2)]);
        Assert.Equal("18hitIce", keys[^1]);
        for (int c = 0; c < SfxTable.CharacterCount; c++)
        {
            // The key builder and the table are separate, so each combination is checked: a key
            // built for a missing row would be unknown to the module.
            Assert.All(SfxTable.CharacterEvents, e => Assert.Contains(SfxTable.CharacterKey(c, e), keys));
        }
    }

    [Fact]
    public void Every_key_plays_the_clip_of_the_written_table_in_its_order()
    {
        Assert.Equal(163, ExpectedSoundTable.Pairs.Count);
        Assert.Equal(ExpectedSoundTable.Pairs, SfxTable.Entries);

        using HeadlessHost host = HeadlessHost.Start();
        SfxModule sfx = CreateModule(host.Engine, registerAll: true);

        // Compares the loaded list in its own enumeration order, so the module has to keep the
        // table's order as well as its pairs.
        Assert.Equal(ExpectedSoundTable.Pairs, sfx.sfxList.Select(e => (e.Key, e.Value!.Name)));
    }

    [Theory]
    [InlineData(5, "hammerHit", "clownHit")]
    [InlineData(4, "bodyHitIce", "shoesHitStone")]
    [InlineData(12, "scream", "babyCryLong")]
    [InlineData(0, "hammerHit", "appearance1")]
    [InlineData(18, "hitIce", "skeletonLegIce")]
    public void Character_keys_play_their_row_and_column(int character, string eventName, string clip)
    {
        using HeadlessHost host = HeadlessHost.Start();
        SfxModule sfx = CreateModule(host.Engine, registerAll: true);

        AudioSource source = sfx.PlaySound(SfxTable.CharacterKey(character, eventName));

        Assert.Equal(clip, source.Clip!.Name);
        Assert.True(source.IsPlaying);
    }

    /// <summary>
    /// "gemCollected" is a clip name in the first row and a key in the second, where it plays
    /// "gemCollected2". Code that took a key for a clip name would fail here.
    /// </summary>
    [Theory]
    [InlineData("gemDisappear", "gemCollected")]
    [InlineData("gemCollected", "gemCollected2")]
    [InlineData("spikesShake", "HammerHitSpikes")]
    [InlineData("10looped", "dogPanting")]
    public void Shared_keys_play_the_clip_their_row_names(string key, string clip)
    {
        using HeadlessHost host = HeadlessHost.Start();
        SfxModule sfx = CreateModule(host.Engine, registerAll: true);

        Assert.Equal(clip, sfx.PlaySound(key).Clip!.Name);
        Assert.Equal(clip, sfx.sfxList[key]!.Name);
    }

    [Fact]
    public void Concurrent_sounds_get_their_own_sources_and_idle_ones_are_reused()
    {
        using HeadlessHost host = HeadlessHost.Start();
        // Clips of 0.1 s are sure to have ended after the 0.5 s stepped below, which leaves all
        // three sources idle.
        SfxModule sfx = CreateModule(host.Engine, registerAll: true, clipSeconds: 0.1);

        AudioSource first = sfx.PlaySound("pickGem");
        AudioSource second = sfx.PlaySound("pickGem");
        host.Step();
        // Two sources are still busy one step later, so this sound needs a third.
        AudioSource third = sfx.PlaySound("click");

        Assert.Equal(3, new[] { first, second, third }.Distinct().Count());
        Assert.Equal(3, sfx.GameObject.GetComponents<AudioSource>().Count());

        host.StepSeconds(0.5);
        AudioSource again = sfx.PlaySound("won");

        // With several idle sources the first one is taken, and no fourth component is added.
        Assert.Same(first, again);
        Assert.Equal(3, sfx.GameObject.GetComponents<AudioSource>().Count());
    }

    [Fact]
    public void Authored_sources_are_used_first_and_a_disabled_one_is_skipped()
    {
        using HeadlessHost host = HeadlessHost.Start();
        SfxModule sfx = CreateModule(host.Engine, registerAll: true, prepare: o =>
        {
            // The disabled source comes first on purpose: a search that looked only at whether a
            // source is playing would choose it.
            o.AddComponent<AudioSource>().Enabled = false;
            o.AddComponent<AudioSource>();
        });
        AudioSource[] authored = sfx.GameObject.GetComponents<AudioSource>().ToArray();

        AudioSource used = sfx.PlaySound("won");

        Assert.Same(authored[1], used);
    }

    [Fact]
    public void A_clip_that_failed_to_load_plays_as_silence_and_leaves_the_source_alone()
    {
        using HeadlessHost host = HeadlessHost.Start();
        // Key "5hammerHit" maps to clip "clownHit", which is left unregistered here and so cannot
        // load.
        SfxModule sfx = CreateModule(host.Engine, registerAll: true, except: new[] { "clownHit" });
        var source = sfx.GameObject.AddComponent<AudioSource>();
        AudioClip previous = host.Engine.Clips.Load("won")!;
        // The source already holds another clip. If the missing clip were assigned or the source
        // started anyway, this one would be lost or heard.
        source.Clip = previous;

        AudioSource returned = sfx.PlaySound("5hammerHit", source);

        Assert.Same(source, returned);
        Assert.Same(previous, source.Clip);
        Assert.False(source.IsPlaying);
        // The key stays in the list with a null value, which keeps a known key without a clip
        // apart from an unknown key.
        Assert.True(sfx.sfxList.ContainsKey("5hammerHit"));
        Assert.Null(sfx.sfxList["5hammerHit"]);
        Assert.Single(host.LogSink.Lines, l => l.Contains("did not load") && l.Contains("clownHit"));
    }

    [Fact]
    public void A_clip_whose_builder_throws_is_an_empty_entry()
    {
        using HeadlessHost host = HeadlessHost.Start();
        // The throwing builder is registered before the module exists, and the except list keeps
        // CreateModule from putting a working clip in its place.
        host.Engine.Clips.Register("gameStart", () => throw new InvalidOperationException("synth broke"));
        SfxModule sfx = CreateModule(host.Engine, registerAll: true, except: new[] { "gameStart" });

        Assert.Null(sfx.sfxList["gameStart"]);
        Assert.Contains(host.LogSink.Lines, l => l.Contains("synth broke"));
    }

    [Fact]
    public void An_unknown_key_is_logged_once_and_never_fails_the_caller()
    {
        using HeadlessHost host = HeadlessHost.Start();
        SfxModule sfx = CreateModule(host.Engine, registerAll: true);

        AudioSource first = sfx.PlaySound("19hammerHit");
        AudioSource second = sfx.PlaySound("19hammerHit");
        // A null key must return without throwing as well; an exception here would fail the test.
        sfx.PlaySound(null!);

        Assert.False(first.IsPlaying);
        // Nothing was started by the first call, so its source is still idle and the second call
        // gets the same one.
        Assert.Same(first, second);
        // Both calls use the same key, yet only one warning may name it.
        Assert.Single(host.LogSink.Entries, e => e.Level == LogLevel.Warning && e.Line.Contains("\"19hammerHit\""));
    }

    [Fact]
    public void Every_clip_is_loaded_once_at_creation()
    {
        using HeadlessHost host = HeadlessHost.Start();
        var built = new List<string>();
        foreach (string name in SfxTable.ClipNames)
        {
            host.Engine.Clips.Register(name, () =>
            {
                // Records each build, so a clip built twice, at creation or on a later play, shows
                // up as a duplicate or a higher count.
                built.Add(name);
                return Clip(name, 0.05);
            });
        }

        // registerAll is false so that the recording builders above are not replaced by ready-made
        // clips.
        SfxModule sfx = CreateModule(host.Engine, registerAll: false);
        int atCreation = built.Count;
        sfx.PlaySound("3hitIce");
        sfx.PlaySound("3hitIce");

        Assert.Equal(SfxTable.ClipNames.Count, atCreation);
        Assert.Equal(built.Count, built.Distinct().Count());
        Assert.Equal(atCreation, built.Count);
        Assert.Equal(163, sfx.sfxList.Count);
    }

    /// <summary>
    /// The except list has an effect only when registerAll is true. Without it the caller registers
    /// the clips itself.
    /// </summary>
    private static SfxModule CreateModule(
        Engine engine,
        bool registerAll,
        double clipSeconds = 1.0,
        IEnumerable<string>? except = null,
        Action<GameObject>? prepare = null)
    {
        if (registerAll)
        {
            var skip = new HashSet<string>(except ?? Array.Empty<string>());
            foreach (string name in SfxTable.ClipNames.Where(n => !skip.Contains(n)))
            {
                engine.Clips.Register(Clip(name, clipSeconds));
            }
        }

        // The prepare callback runs before the module is added, so authored sources are already on
        // the object when the module wakes. The scope closes before the caller receives the
        // module, and the tests read sfxList without stepping first.
        using (engine.BeginConstruction())
        {
            var root = new GameObject(engine, "GlobalManager");
            prepare?.Invoke(root);
            return root.AddComponent<SfxModule>();
        }
    }

    /// <summary>
    /// A new float array holds zeros, so the clip is silent but has a real length. The cast drops
    /// any fraction of a sample.
    /// </summary>
    private static AudioClip Clip(string name, double seconds) => new(name, new float[(int)(seconds * SampleRate)], SampleRate);
}
