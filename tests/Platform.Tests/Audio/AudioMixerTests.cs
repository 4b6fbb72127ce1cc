/*
 * Checks the audio mixer by the numbers it produces. A test puts sources on a headless engine and
 * then either calls Render with a buffer and inspects the samples, or steps frames and looks at
 * playing state, position and source counts. Render moves the sources on by the length of the
 * buffer, so later calls continue the same sound. Most clips are constants or single impulses, so
 * gains, delays and lengths can be worked out by hand at 44100 samples a second, or 735 per frame
 * of 1/60 s. The scripted test near the end compares two hosts frame by frame, one with a
 * listening sink and one with no device.
 */
using Frostpeak.Platform.Audio;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Hosting;

namespace Frostpeak.Platform.Tests.Audio;

public sealed class AudioMixerTests
{
    /// <summary>
    /// A flat clip turns the output directly into the product of all gains. The length counts
    /// samples at the clip's own rate: 1000 samples at 22050 fill 2000 samples of output.
    /// </summary>
    private static AudioClip Constant(float value, int samples, int rate = AudioMixer.SampleRate) =>
        new("constant", Enumerable.Repeat(value, samples).ToArray(), rate);

    /// <summary>
    /// One full sample followed by silence, so each non-zero sample in the output is either the
    /// sound itself or one echo of it.
    /// </summary>
    private static AudioClip Impulse(int samples = 100)
    {
        var data = new float[samples];
        data[0] = 1f;
        return new AudioClip("impulse", data);
    }

    /// <summary>
    /// Puts the source on an object of its own and leaves it stopped, so that a test can set pitch,
    /// loop or an echo before it calls Play.
    /// </summary>
    private static AudioSource AddSource(HeadlessHost host, AudioClip clip, string name = "source")
    {
        var go = new GameObject(host.Engine, name);
        AudioSource source = go.AddComponent<AudioSource>();
        source.Clip = clip;
        return source;
    }

    /// <summary>
    /// The small threshold keeps rounding residue from being counted as sound.
    /// </summary>
    private static int CountNonZero(float[] buffer) => buffer.Count(v => MathF.Abs(v) > 1e-6f);

    [Fact]
    public void TwoSourcesAddUp()
    {
        using var host = HeadlessHost.Start();
        AudioMixer mixer = AudioMixer.Of(host.Engine);
        AddSource(host, Constant(0.25f, 5000), "a").Play();
        AddSource(host, Constant(0.5f, 5000), "b").Play();

        var buffer = new float[3000];
        mixer.Render(buffer);

        // The check includes the very first sample, so a source has to start at full gain without
        // fading in.
        Assert.All(buffer, v => Assert.Equal(0.75f, v, 5));
        Assert.Equal(2, mixer.ActiveSourceCount);
    }

    /// <summary>
    /// The expected value is clip × master × duck, for example 0.5 × 0.5 × 0.5 = 0.125 in the last
    /// row.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0.5f)]
    [InlineData(0.5f, 1f, 0.25f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0.5f, 0.5f, 0.125f)]
    public void MasterVolumeAndTheDuckScaleTheMix(float master, float duck, float expected)
    {
        using var host = HeadlessHost.Start();
        AudioMixer mixer = AudioMixer.Of(host.Engine);
        // Set before Play, so the gains hold from the first sample. A change made during playback
        // would glide instead and spoil the check of the whole buffer.
        mixer.MasterVolume = master;
        mixer.Duck = duck;
        AudioSource source = AddSource(host, Constant(0.5f, 5000));
        source.Play();

        var buffer = new float[2000];
        mixer.Render(buffer);

        Assert.All(buffer, v => Assert.Equal(expected, v, 5));
        // The duck is a separate factor: it lowers the mix but must not change the master volume
        // that is read back.
        Assert.Equal(master, mixer.MasterVolume);
    }

    [Fact]
    public void VolumeChangesWhilePlayingGlideInsteadOfJumping()
    {
        using var host = HeadlessHost.Start();
        AudioMixer mixer = AudioMixer.Of(host.Engine);
        AudioSource source = AddSource(host, Constant(1f, 20000));
        source.Play();
        // Brings the source into steady play at gain 1, so the change that follows has a level to
        // glide down from.
        mixer.Render(new float[500]);

        mixer.MasterVolume = 0f;
        var buffer = new float[500];
        mixer.Render(buffer);

        // The ramp starts close to the old gain, is near the middle halfway through and reaches
        // exactly 0 after RampSamples. Silence does not end the source, which goes on playing.
        Assert.InRange(buffer[0], 0.9f, 1f);
        Assert.InRange(buffer[AudioSource.RampSamples / 2], 0.3f, 0.7f);
        Assert.Equal(0f, buffer[AudioSource.RampSamples]);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void SourceVolumeAndOneShotsScaleTheirOwnSound()
    {
        using var host = HeadlessHost.Start();
        AudioMixer mixer = AudioMixer.Of(host.Engine);
        AudioSource source = AddSource(host, Constant(0.5f, 5000));
        source.Volume = 0.5f;
        // The one-shot lasts 100 samples, so index 10 lies inside it and index 150 past its end.
        // It sounds without Play and does not make IsPlaying true.
        source.PlayOneShot(Constant(0.4f, 100), 0.5f);

        var buffer = new float[200];
        mixer.Render(buffer);

        // one-shot: 0.4 × 0.5 (scale) × 0.5 (source volume); the main clip is not playing
        Assert.Equal(0.1f, buffer[10], 5);
        Assert.Equal(0f, buffer[150]);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void EchoAddsADelayedQuieterCopy()
    {
        using var host = HeadlessHost.Start();
        AudioMixer mixer = AudioMixer.Of(host.Engine);
        AudioSource source = AddSource(host, Impulse());
        AudioEcho echo = source.GameObject.AddComponent<AudioEcho>();
        echo.Delay = 0.1f;
        echo.DecayRatio = 0.5f;
        echo.WetMix = 0.8f;
        echo.DryMix = 1f;
        source.Play();

        var buffer = new float[10000];
        mixer.Render(buffer);

        // A delay of 0.1 s is 4410 samples, so copies fall on 4410 and 8820; the next, at 13230,
        // lies beyond the buffer. Each copy has the wet mix times one more factor of the decay:
        // 0.8 × 0.5 = 0.4, then 0.8 × 0.25 = 0.2.
        int[] peaks = Enumerable.Range(0, buffer.Length).Where(i => MathF.Abs(buffer[i]) > 1e-6f).ToArray();
        Assert.Equal(new[] { 0, 4410, 8820 }, peaks);
        Assert.Equal(1f, buffer[0], 5);
        Assert.Equal(0.8f * 0.5f, buffer[4410], 5);
        Assert.Equal(0.8f * 0.25f, buffer[8820], 5);
        Assert.False(source.IsPlaying); // the clip ended long ago; only its echoes were still sounding
    }

    [Fact]
    public void EchoThatIsOffLeavesTheSoundDry()
    {
        using var host = HeadlessHost.Start();
        AudioMixer mixer = AudioMixer.Of(host.Engine);
        AudioSource source = AddSource(host, Impulse());
        AudioEcho echo = source.GameObject.AddComponent<AudioEcho>();
        // A delay of 2205 samples lies well inside the buffer of 5000, so an echo that was still
        // active would add a second non-zero sample.
        echo.Delay = 0.05f;
        echo.Enabled = false;
        source.Play();

        var buffer = new float[5000];
        mixer.Render(buffer);

        Assert.Equal(1, CountNonZero(buffer));
    }

    [Fact]
    public void EchoTailDiesOutAndTheSourceLeavesTheMixer()
    {
        using var host = HeadlessHost.Start();
        AudioMixer mixer = AudioMixer.Of(host.Engine);
        AudioSource source = AddSource(host, Impulse());
        AudioEcho echo = source.GameObject.AddComponent<AudioEcho>();
        // A delay of 441 samples repeats about 100 times in the rendered second, halving each
        // time. The tail is far below hearing long before the end, and the mixer must then drop
        // the source rather than process it forever.
        echo.Delay = 0.01f;
        echo.DecayRatio = 0.5f;
        source.Play();

        mixer.Render(new float[AudioMixer.SampleRate]);

        Assert.Equal(0, mixer.ActiveSourceCount);
    }

    /// <summary>
    /// The frame count is seconds ÷ pitch × 60, for example 0.25 ÷ 0.5 × 60 = 30. The clip's rate
    /// does not matter, because the clip is built with seconds × rate samples.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 1f, 44100, 6)]
    [InlineData(0.1f, 2f, 44100, 3)]
    [InlineData(0.1f, 1f, 22050, 6)]
    [InlineData(0.25f, 0.5f, 44100, 30)]
    public void SourceFinishesAfterItsLengthOfRealTimeAndIsFreeAgain(float seconds, float pitch, int rate, int frames)
    {
        using var host = HeadlessHost.Start();
        AudioSource source = AddSource(host, Constant(0.1f, (int)(seconds * rate), rate));
        source.Pitch = pitch;
        host.Engine.Time.TimeScale = 0f; // real time drives audio, not game time

        source.Play();
        Assert.True(source.IsPlaying);
        // Checking one frame before the end and again at the end pins the finish to an exact
        // frame, neither early nor late.
        host.Step(frames - 1);
        Assert.True(source.IsPlaying);
        host.Step();
        Assert.False(source.IsPlaying);

        // A finished source can be played again at once and starts from the beginning, not from
        // where it ended.
        source.Play();
        Assert.True(source.IsPlaying);
        Assert.Equal(0f, source.Time);
    }

    /// <summary>
    /// The expected length is 1000 × (44100 ÷ rate) ÷ pitch. At pitch 2 and rate 22050 the two
    /// effects cancel out and 1000 samples remain.
    /// </summary>
    [Theory]
    [InlineData(1f, 44100, 1000)]
    [InlineData(2f, 44100, 500)]
    [InlineData(0.5f, 44100, 2000)]
    [InlineData(1f, 22050, 2000)]
    [InlineData(2f, 22050, 1000)]
    public void PitchAndSampleRateSetThePlayedLength(float pitch, int rate, int expectedSamples)
    {
        using var host = HeadlessHost.Start();
        AudioMixer mixer = AudioMixer.Of(host.Engine);
        AudioSource source = AddSource(host, Constant(0.5f, 1000, rate));
        source.Pitch = pitch;
        source.Play();

        var buffer = new float[5000];
        mixer.Render(buffer);

        // One sample either way is accepted, since the end of a resampled clip need not fall on a
        // whole output sample.
        Assert.InRange(CountNonZero(buffer), expectedSamples - 1, expectedSamples + 1);
    }

    [Fact]
    public void ResamplingInterpolatesBetweenSamples()
    {
        using var host = HeadlessHost.Start();
        AudioMixer mixer = AudioMixer.Of(host.Engine);
        AudioSource source = AddSource(host, new AudioClip("ramp", new[] { 0f, 1f, 0f, -1f, 0f }, AudioMixer.SampleRate));
        // At half pitch, output sample i reads the clip at position i ÷ 2. Sample 1 falls midway
        // between 0 and 1 and gives 0.5, sample 3 between 1 and 0 gives 0.5 again, and the last
        // one, at 4.5, is past the final clip sample and gives 0.
        source.Pitch = 0.5f;
        source.Play();

        var buffer = new float[10];
        mixer.Render(buffer);

        Assert.Equal(new[] { 0f, 0.5f, 1f, 0.5f, 0f, -0.5f, -1f, -0.5f, 0f, 0f }, buffer.Select(v => MathF.Round(v, 4)).ToArray());
    }

    [Fact]
    public void LoopingSourceKeepsPlaying()
    {
        using var host = HeadlessHost.Start();
        // Only 0.01 s long, so it wraps about 100 times in the stepped second.
        AudioSource source = AddSource(host, Constant(0.3f, 441));
        source.Loop = true;
        source.Play();

        host.StepSeconds(1.0);

        Assert.True(source.IsPlaying);
        // 2000 samples cross the seam of the 441-sample loop at least four times, so a gap or a
        // dip at the wrap would show as a value other than 0.3.
        var buffer = new float[2000];
        AudioMixer.Of(host.Engine).Render(buffer);
        Assert.All(buffer, v => Assert.Equal(0.3f, v, 4));
    }

    [Fact]
    public void StopFadesOutWithinARampAndFreesTheSource()
    {
        using var host = HeadlessHost.Start();
        AudioMixer mixer = AudioMixer.Of(host.Engine);
        AudioSource source = AddSource(host, Constant(1f, 20000));
        source.Play();
        mixer.Render(new float[100]);

        // IsPlaying turns false at once, but the mixer keeps the source for the length of a ramp
        // so that the sound does not break off with a click. Only after that fade is it out of the
        // count.
        source.Stop();
        Assert.False(source.IsPlaying);
        var buffer = new float[300];
        mixer.Render(buffer);

        Assert.InRange(buffer[0], 0.9f, 1f);
        Assert.True(buffer[AudioSource.RampSamples / 2] < buffer[1]);
        Assert.All(buffer.Skip(AudioSource.RampSamples), v => Assert.Equal(0f, v));
        Assert.Equal(0, mixer.ActiveSourceCount);
    }

    [Fact]
    public void PauseKeepsThePositionAndUnPauseGoesOn()
    {
        using var host = HeadlessHost.Start();
        AudioSource source = AddSource(host, Constant(0.2f, AudioMixer.SampleRate));
        source.Play();
        host.StepSeconds(0.25);
        float at = source.Time;

        source.Pause();
        host.StepSeconds(0.5);
        Assert.False(source.IsPlaying);
        // Compared exactly: half a second of frames must not move a paused source at all. After
        // UnPause, 0.25 s of frames move it on from this same position.
        Assert.Equal(at, source.Time);

        source.UnPause();
        Assert.True(source.IsPlaying);
        host.StepSeconds(0.25);
        Assert.Equal(at + 0.25f, source.Time, 2);
    }

    [Fact]
    public void DeactivatingTheObjectStopsItsSource()
    {
        using var host = HeadlessHost.Start();
        AudioSource source = AddSource(host, Constant(0.2f, AudioMixer.SampleRate));
        source.Play();

        // No frame is stepped afterwards, so the source has to stop within SetActive itself.
        source.GameObject.SetActive(false);

        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void PlayWithoutClipOrOnAnInactiveObjectDoesNothingAndSaysSo()
    {
        using var host = HeadlessHost.Start();
        var go = new GameObject(host.Engine, "silent");
        AudioSource noClip = go.AddComponent<AudioSource>();
        noClip.Play();
        Assert.False(noClip.IsPlaying);

        AudioSource inactive = AddSource(host, Constant(0.2f, 100), "inactive");
        inactive.GameObject.SetActive(false);
        inactive.Play();
        Assert.False(inactive.IsPlaying);

        // Each of the two refused calls must leave one line; the two alternatives cover the
        // different wording for a missing clip and an inactive object.
        Assert.Equal(2, host.LogSink.Lines.Count(l => l.Contains("audio source") || l.Contains("without a clip")));
    }

    [Fact]
    public void DestroyedSourceLeavesTheMixer()
    {
        using var host = HeadlessHost.Start();
        AudioSource source = AddSource(host, Constant(0.2f, AudioMixer.SampleRate));
        source.Play();
        // Lets the source run in the mixer first, so that the zero at the end shows a removal and
        // not a source that never got in.
        host.Step();

        host.Engine.Destroy(source.GameObject);
        host.Step(2);

        Assert.Equal(0, AudioMixer.Of(host.Engine).ActiveSourceCount);
    }

    [Fact]
    public void LoudMixIsClippedAndThePeakReported()
    {
        using var host = HeadlessHost.Start();
        AudioMixer mixer = AudioMixer.Of(host.Engine);
        AddSource(host, Constant(0.8f, 1000), "a").Play();
        AddSource(host, Constant(0.7f, 1000), "b").Play();

        var buffer = new float[500];
        mixer.Render(buffer);

        Assert.All(buffer, v => Assert.Equal(1f, v));
        // 0.8 + 0.7 = 1.5 goes into the peak before the samples are limited to 1, so the reported
        // value tells how far the mix was over.
        Assert.Equal(1.5f, mixer.PeakLevel, 4);
    }

    [Fact]
    public void BrokenSamplesPlayAsSilenceAndDoNotPoisonTheMix()
    {
        using var host = HeadlessHost.Start();
        AudioMixer mixer = AudioMixer.Of(host.Engine);
        var samples = Enumerable.Repeat(0.25f, 100).ToArray();
        // One NaN and one infinity, as both would spread through every sum and product they enter.
        samples[10] = float.NaN;
        samples[20] = float.PositiveInfinity;
        AudioSource broken = AddSource(host, new AudioClip("broken", samples));
        // The echo feeds its output back about every 44 samples, so a bad value that got into it
        // would keep coming round long after the clip's 100 samples.
        broken.GameObject.AddComponent<AudioEcho>().Delay = 0.001f;
        broken.Play();
        AddSource(host, Constant(0.25f, 1000), "fine").Play();

        var buffer = new float[1000];
        mixer.Render(buffer);

        Assert.All(buffer, v => Assert.True(float.IsFinite(v)));
        Assert.Contains(host.LogSink.Lines, l => l.Contains("broken") && l.Contains("not numbers"));
    }

    [Fact]
    public void FramesPushTheirRealTimeOfSamplesToTheSink()
    {
        using var host = HeadlessHost.Start();
        AudioMixer mixer = AudioMixer.Of(host.Engine);
        var sink = new NullAudioSink();
        mixer.SetSink(sink);

        host.Step(60);

        // 60 frames of 735 samples make exactly 44100. Equality means that no samples are lost or
        // added by rounding from frame to frame.
        Assert.Equal(AudioMixer.SampleRate, sink.SamplesWritten);
    }

    [Fact]
    public void SteadyStateMixingAllocatesNothing()
    {
        using var host = HeadlessHost.Start();
        AudioMixer mixer = AudioMixer.Of(host.Engine);
        // A loop, an echo and a one-shot are all active, so each of these paths is measured. The
        // two long clips have 100000 samples, more than the 91 renders of 735 (66885) use up, so
        // neither ends during the measurement.
        AudioSource music = AddSource(host, Constant(0.1f, 1000), "music");
        music.Loop = true;
        music.Play();
        AudioSource echoed = AddSource(host, Constant(0.1f, 100000), "echoed");
        echoed.GameObject.AddComponent<AudioEcho>();
        echoed.Play();
        echoed.PlayOneShot(Constant(0.1f, 100000), 0.5f);
        var buffer = new float[735];
        // The first render may still set up buffers, so it is kept out of the measurement.
        mixer.Render(buffer);

        // the runtime itself may allocate on this thread once in a while (tiering, stubs); a real
        // per-render allocation shows in every round, so the quietest of three rounds must be zero
        long allocated = long.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 30; i++)
            {
                mixer.Render(buffer);
            }

            allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, allocated);
    }

    // Scripts of play, one-shots, stops, pauses, pitch, echo and volume, each run twice: into a sink
    // that hears the mix and with no device. Every frame both must agree on every source's position and
    // playing state and on the mixer's sources and samples.
    public static TheoryData<string> Scripts => new() { "half-rate clip ends", "odd pitch loop", "one-shots over a loop, stopped", "echo tail", "pause, mute and volume" };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void With_no_device_sources_move_on_exactly_as_when_mixed(string script)
    {
        using var heard = HeadlessHost.Start();
        using var silent = HeadlessHost.Start();
        AudioMixer.Of(heard.Engine).SetSink(new HearingSink());
        // A new host already has the null sink, so the second engine is left as it is and stands
        // for a machine with no device.
        Assert.IsType<NullAudioSink>(AudioMixer.Of(silent.Engine).Sink);
        AudioSource[] a = Build(heard, script);
        AudioSource[] b = Build(silent, script);
        for (int frame = 0; frame < 240; frame++)
        {
            // Both hosts get the same action before the same step, so any difference in state
            // comes from the mixing path and not from the timing of the script.
            Act(a, script, frame);
            Act(b, script, frame);
            float dt = frame % 5 == 0 ? 1f / 20f : 1f / 60f; // frames of more than a chunk now and then
            // Steps the engine directly so that the test can choose the length of each frame: 2205
            // samples in every fifth frame and 735 in the others.
            heard.Engine.Step(dt);
            silent.Engine.Step(dt);
            for (int i = 0; i < a.Length; i++)
            {
                Assert.True(a[i].Positions == b[i].Positions, $"{script}, frame {frame}, source {i}: {a[i].Positions} heard, {b[i].Positions} with no device");
                Assert.Equal(a[i].IsPlaying, b[i].IsPlaying);
            }

            Assert.Equal(AudioMixer.Of(heard.Engine).ActiveSourceCount, AudioMixer.Of(silent.Engine).ActiveSourceCount);
            Assert.Equal(AudioMixer.Of(heard.Engine).SamplesMixed, AudioMixer.Of(silent.Engine).SamplesMixed);
        }

        // Guards the comparison: if the first host had not really mixed any sound, both would
        // agree without proving anything.
        Assert.True(AudioMixer.Of(heard.Engine).PeakLevel > 0f);
    }

    /// <summary>
    /// Sets up the sources for one script without starting them. Act addresses them by index, so
    /// the order in the returned array matters.
    /// </summary>
    private static AudioSource[] Build(HeadlessHost host, string script)
    {
        switch (script)
        {
            case "half-rate clip ends":
                return [AddSource(host, Constant(0.3f, 6615, 22050))];
            case "odd pitch loop":
                AudioSource loop = AddSource(host, Constant(0.2f, 1001, 22050));
                loop.Loop = true;
                // This pitch together with the half rate makes the read position land between clip
                // samples, and the odd length makes each wrap start at a different fraction.
                // Rounding that differed between the two paths would add up and show.
                loop.Pitch = 1.37f;
                AudioSource odd = AddSource(host, Constant(0.2f, 30001, 32000), "odd");
                return [loop, odd];
            case "one-shots over a loop, stopped":
                AudioSource music = AddSource(host, Constant(0.1f, 2205, 22050));
                music.Loop = true;
                return [music];
            case "echo tail":
                AudioSource echoed = AddSource(host, Constant(0.4f, 4410, 22050));
                echoed.GameObject.AddComponent<AudioEcho>().Delay = 0.13f;
                return [echoed];
            default:
                AudioSource paused = AddSource(host, Constant(0.3f, 44100, 22050));
                return [paused, AddSource(host, Constant(0.3f, 9000), "short")];
        }
    }

    /// <summary>
    /// Carries out what the script asks for at this frame; pairs that are not listed do nothing. It
    /// runs once per host and frame with the same arguments, so it must depend on nothing else.
    /// </summary>
    private static void Act(AudioSource[] s, string script, int frame)
    {
        switch (script, frame)
        {
            case ("half-rate clip ends", 0):
            case ("odd pitch loop", 0):
            case ("one-shots over a loop, stopped", 0):
            case ("pause, mute and volume", 0):
                foreach (AudioSource source in s)
                {
                    source.Play();
                }

                break;
            // The 0.3 s clip is over long before frame 50, so this Play restarts a source that has
            // already finished. The echo script has no entry at frame 0 and starts only at frame
            // 3.
            case ("half-rate clip ends", 50):
            case ("echo tail", 3):
            case ("echo tail", 90):
                s[0].Play();
                break;
            // Each one-shot lasts about 0.14 s and they start two frames apart, so they overlap
            // each other and the loop. Adding the frame number gives them different lengths.
            case ("one-shots over a loop, stopped", 7):
            case ("one-shots over a loop, stopped", 9):
                s[0].PlayOneShot(Constant(0.2f, 3000 + frame, 22050), 0.5f);
                break;
            case ("one-shots over a loop, stopped", 40):
                s[0].Stop();
                break;
            // Comes 20 frames after the stop, so the one-shot sounds on a source whose main clip
            // is no longer playing.
            case ("one-shots over a loop, stopped", 60):
                s[0].PlayOneShot(Constant(0.2f, 20000, 44100));
                break;
            case ("pause, mute and volume", 10):
                s[0].Pause();
                s[1].Mute = true;
                break;
            // The source resumes and changes volume in the same frame, after 20 frames in which
            // its position had to stand still on both hosts.
            case ("pause, mute and volume", 30):
                s[0].UnPause();
                s[0].Volume = 0.2f;
                break;
            case ("pause, mute and volume", 33):
                s[1].Mute = false;
                s[1].Play();
                break;
        }
    }

    /// <summary>
    /// Stands for a real device: being anything other than the null sink is enough to make the
    /// mixer produce the mix. The samples are dropped, as the test compares only the state of
    /// sources and mixer.
    /// </summary>
    private sealed class HearingSink : IAudioSink
    {
        public string Name => "test";

        public void Write(ReadOnlySpan<float> samples)
        {
        }
    }
}
