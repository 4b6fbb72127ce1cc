using Frostpeak.Platform.Audio;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Hosting;
using Frostpeak.Platform.Video;

namespace Frostpeak.Platform.Tests.Video;

/// <summary>The player's clock, passes, end and failures, on a decoder the test feeds by hand.</summary>
public sealed class VideoPlayerTests
{
    private static (HeadlessHost Host, VideoPlayer Player) Make(ScriptedVideoDecoder decoder, bool loop = false)
    {
        var host = HeadlessHost.Start();
        var go = new GameObject(host.Engine, "screen");
        VideoPlayer player = go.AddComponent<VideoPlayer>();
        player.Decoder = decoder;
        player.Url = "clip.mp4";
        player.IsLooping = loop;

        // real-time limits far off: a busy machine must not fail these frame-by-frame checks
        player.PrepareTimeoutSeconds = 30;
        player.StallTimeoutSeconds = 30;
        return (host, player);
    }

    private static void WaitPrepared(HeadlessHost host, VideoPlayer player)
    {
        // the open runs on a worker: give it real time, not just frames
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!player.IsPrepared && player.State != VideoPlayerState.Failed && DateTime.UtcNow < deadline)
        {
            host.Step();
            Thread.Sleep(1);
        }

        Assert.True(player.IsPrepared, $"not prepared: {player.State} {player.Error}");
    }

    private static int RedOf(VideoPlayer player) => player.Texture!.Pixels[0];

    [Fact]
    public void Without_sound_real_time_picks_the_picture_and_the_last_one_ends_the_clip()
    {
        var decoder = new ScriptedVideoDecoder(frameRate: 10, frameCount: 10);
        decoder.Frames.AddFrames(0, 0, 10);
        decoder.Frames.EndPass(0, 10);
        (HeadlessHost host, VideoPlayer player) = Make(decoder);
        int ends = 0;
        player.LoopPointReached += _ => ends++;

        player.Prepare();
        WaitPrepared(host, player);
        Assert.Equal(0, player.CurrentFrame);
        Assert.Equal(0, RedOf(player)); // the first picture shows once prepared

        player.Play();
        Assert.Equal(1, player.CurrentFrame);
        host.Step(30); // 0.5 s at 10 frames a second: frame 5 is due
        Assert.Equal(6, player.CurrentFrame);
        Assert.Equal(5, RedOf(player));

        host.StepUntil(() => player.State == VideoPlayerState.Finished, maxFrames: 120);
        Assert.Equal(player.FrameCount, player.CurrentFrame);
        Assert.Equal(9, RedOf(player));
        Assert.Equal(1, ends);
        Assert.True(decoder.Frames.Disposed);
    }

    [Fact]
    public void The_sound_is_the_clock()
    {
        // one second of sound for a clip whose pictures claim 10 a second
        var decoder = new ScriptedVideoDecoder(frameRate: 10, frameCount: 10, audio: new float[AudioMixer.SampleRate]);
        decoder.Frames.AddFrames(0, 0, 10);
        decoder.Frames.EndPass(0, 10);
        (HeadlessHost host, VideoPlayer player) = Make(decoder);
        AudioSource output = player.GameObject.AddComponent<AudioSource>();
        player.SetTargetAudioSource(0, output);
        player.Prepare();
        WaitPrepared(host, player);
        player.Play();
        Assert.True(output.IsPlaying);

        host.Step(20);
        output.Time = 0.75f; // the sound jumps ahead: the picture follows it, not the frames stepped
        host.Step();

        Assert.Equal(8, player.CurrentFrame);
        Assert.Equal(7, RedOf(player));
    }

    [Fact]
    public void A_late_decoder_shows_the_newest_picture_and_still_reaches_the_frame_count()
    {
        var decoder = new ScriptedVideoDecoder(frameRate: 10, frameCount: 6);
        decoder.Frames.AddFrames(0, 0, 2);
        (HeadlessHost host, VideoPlayer player) = Make(decoder);
        player.Play(); // plays as soon as prepared
        WaitPrepared(host, player);
        host.Step(120); // the clock runs far past what was decoded
        Assert.Equal(VideoPlayerState.Playing, player.State);
        Assert.Equal(2, player.CurrentFrame);

        decoder.Frames.AddFrames(0, 2, 3);
        decoder.Frames.EndPass(0, 5); // the file held one frame fewer than it said
        host.Step();

        Assert.Equal(VideoPlayerState.Finished, player.State);
        Assert.Equal(5, player.FrameCount);
        Assert.Equal(5, player.CurrentFrame);
        Assert.Equal(4, RedOf(player)); // the skipped pictures were dropped, the newest shown
    }

    [Fact]
    public void A_looping_clip_starts_each_pass_again_and_counts_from_one()
    {
        var decoder = new ScriptedVideoDecoder(frameRate: 10, frameCount: 3);
        decoder.Frames.AddFrames(0, 0, 3);
        decoder.Frames.EndPass(0, 3);
        decoder.Frames.AddFrames(1, 0, 3); // decoded ahead: must wait for its pass
        (HeadlessHost host, VideoPlayer player) = Make(decoder, loop: true);
        int loops = 0;
        player.LoopPointReached += _ => loops++;
        player.Prepare();
        WaitPrepared(host, player);
        Assert.True(decoder.Frames.Loop);
        player.Play();

        host.Step(15); // 0.25 s: still in the first pass
        Assert.Equal(3, player.CurrentFrame);
        Assert.Equal(0, loops);

        host.Step(6); // past 0.3 s: round again
        Assert.Equal(1, loops);
        Assert.Equal(1, player.CurrentFrame);
        Assert.Equal(VideoPlayerState.Playing, player.State);
    }

    [Fact]
    public void A_short_looping_sound_keeps_the_clock_running_and_the_picture_loops_on_its_own_length()
    {
        // half a second of sound under a one-second clip
        var decoder = new ScriptedVideoDecoder(frameRate: 10, frameCount: 10, audio: new float[AudioMixer.SampleRate / 2]);
        decoder.Frames.AddFrames(0, 0, 10);
        decoder.Frames.EndPass(0, 10);
        decoder.Frames.AddFrames(1, 0, 2);
        (HeadlessHost host, VideoPlayer player) = Make(decoder, loop: true);
        AudioSource output = player.GameObject.AddComponent<AudioSource>();
        player.SetTargetAudioSource(0, output);
        int loops = 0;
        player.LoopPointReached += _ => loops++;
        player.Prepare();
        WaitPrepared(host, player);
        player.Play();
        Assert.True(output.Loop);

        host.Step(27); // 0.45 s heard
        Assert.Equal(5, player.CurrentFrame);
        host.Step(9); // 0.6 s: the sound went round, the picture goes on (the sound is heard a frame behind)
        Assert.Equal(6, player.CurrentFrame);
        Assert.Equal(0, loops);

        host.Step(27); // past the picture's one second: round again
        Assert.Equal(1, loops);
        Assert.InRange(player.CurrentFrame, 1, 2);
        Assert.True(output.IsPlaying);
    }

    [Theory]
    [InlineData("fails", "the decoder failed on frame 3")]
    [InlineData("open", "moov atom not found")]
    [InlineData("never", "not prepared within 0.2 s")]
    [InlineData("stall", "delivered nothing")]
    public void A_failure_is_one_log_line_and_a_failed_player(string how, string expected)
    {
        var decoder = how switch
        {
            "open" => new ScriptedVideoDecoder { OpenError = "moov atom not found" },
            "never" => new ScriptedVideoDecoder { NeverOpens = true },
            _ => new ScriptedVideoDecoder(),
        };
        decoder.Frames.AddFrames(0, 0, 3);
        if (how == "fails")
        {
            decoder.Frames.FailWith("the decoder failed on frame 3");
        }

        (HeadlessHost host, VideoPlayer player) = Make(decoder);
        // each timeout is short only in its own row, so a slow machine cannot swap one failure for another
        player.PrepareTimeoutSeconds = how == "never" ? 0.2 : 30;
        player.StallTimeoutSeconds = how == "stall" ? 0.2 : 30;
        string? reported = null;
        player.ErrorReceived += (_, e) => reported = e;

        player.Play();
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (player.State != VideoPlayerState.Failed && DateTime.UtcNow < deadline)
        {
            host.Step();
            Thread.Sleep(2);
        }

        Assert.Equal(VideoPlayerState.Failed, player.State);
        Assert.Contains(expected, player.Error);
        Assert.Equal(player.Error, reported);
        Assert.Single(host.LogSink.Lines, l => l.Contains("video clip.mp4") && l.Contains(expected));
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void Destroying_the_player_lets_the_decoder_go()
    {
        var decoder = new ScriptedVideoDecoder();
        decoder.Frames.AddFrames(0, 0, 3);
        (HeadlessHost host, VideoPlayer player) = Make(decoder);
        player.Play();
        WaitPrepared(host, player);

        host.Engine.Destroy(player.GameObject);
        host.Step();

        Assert.True(decoder.Frames.Disposed);
    }
}
