/*
 * Plays real clips through the video player and the ffmpeg decoder, covering playback with sound,
 * row order, looping and the ways a clip can fail. The class fixture makes one shared clip, and
 * each test first asks whether it exists. A test then builds a player on a headless engine and
 * alternates engine steps with short sleeps, because decoding goes on in real time while the
 * engine's clock moves only when stepped. Waiting always has a wall-clock limit, so a stuck player
 * fails the test instead of hanging it.
 */
using Frostpeak.Platform.Audio;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Hosting;
using Frostpeak.Platform.Video;
using Xunit.Abstractions;

namespace Frostpeak.Platform.Tests.Video;

/// <summary>The player on the real ffmpeg programs, with clips made at test time; skipped where ffmpeg is missing.</summary>
public sealed class FfmpegVideoTests : IClassFixture<FfmpegClip>
{
    /// <summary>
    /// Shared by the tests of this class and deleted with its folder after the last one, so tests
    /// add files beside it under other names and leave the clip itself as it is.
    /// </summary>
    private readonly FfmpegClip _clip;
    private readonly ITestOutputHelper _output;

    public FfmpegVideoTests(FfmpegClip clip, ITestOutputHelper output)
    {
        _clip = clip;
        _output = output;
    }

    /// <summary>
    /// A caller must return at once on true. The test then counts as passed, and only the output
    /// tells that it was skipped and why.
    /// </summary>
    private bool Skipped()
    {
        if (_clip.MissingReason == null)
        {
            return false;
        }

        _output.WriteLine($"skipped: {_clip.MissingReason}");
        return true;
    }

    /// <summary>
    /// Only sets the player up and does not prepare it, so a test can still change timeouts or add
    /// sound before it starts.
    /// </summary>
    private static VideoPlayer Player(HeadlessHost host, string path, FfmpegOptions? options = null)
    {
        var go = new GameObject(host.Engine, "screen");
        VideoPlayer player = go.AddComponent<VideoPlayer>();
        player.Decoder = new FfmpegVideoDecoder(options);
        player.Url = path;

        // generous: the machine running the tests may be busy; the timeouts have tests of their own
        player.PrepareTimeoutSeconds = 30;
        player.StallTimeoutSeconds = 30;
        return player;
    }

    /// <summary>Steps frames with a little real time between them, as the decoder works in real time.</summary>
    private static void StepUntil(HeadlessHost host, Func<bool> done, double wallSeconds, int sleepMs = 1)
    {
        // The condition is checked before each step, so one that already holds runs no frame. The
        // limit is in real time because the number of frames a busy machine needs cannot be
        // foretold.
        var deadline = DateTime.UtcNow.AddSeconds(wallSeconds);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, "the player neither finished nor failed in time");
            host.Step();
            Thread.Sleep(sleepMs);
        }
    }

    private static int DistinctColours(VideoPlayer player)
    {
        var seen = new HashSet<int>();
        ReadOnlySpan<byte> p = player.Texture!.Pixels;
        // Looks at every seventh pixel of four bytes, about 3,658 of the 25,600 in the test clip,
        // and packs the first three bytes of each into one number. A blank picture would give a
        // single colour.
        for (int i = 0; i < p.Length; i += 4 * 7)
        {
            seen.Add(p[i] << 16 | p[i + 1] << 8 | p[i + 2]);
        }

        return seen.Count;
    }

    [Fact]
    public void The_test_clip_plays_to_its_last_frame_with_its_sound()
    {
        if (Skipped())
        {
            return;
        }

        using var host = HeadlessHost.Start();
        VideoPlayer player = Player(host, _clip.Path);
        AudioSource output = player.GameObject.AddComponent<AudioSource>();
        player.SetTargetAudioSource(0, output);
        player.EnableAudioTrack(0, true);

        player.Prepare();
        StepUntil(host, () => player.State != VideoPlayerState.Preparing, 20);

        Assert.True(player.IsPrepared, player.Error);
        // Two seconds at 25 frames a second make 50 pictures.
        Assert.Equal((160, 160, 50L), (player.Width, player.Height, player.FrameCount));
        Assert.Equal(25, player.FrameRate, 3);
        Assert.InRange(player.AudioClip!.LengthSeconds, 1.95, 2.1);
        Assert.True(DistinctColours(player) > 8, "the first picture is not the test picture");

        var seen = new List<long>();
        player.Play();
        // Checked before any step: the sound has to start with the call to play, not a frame
        // later.
        Assert.True(output.IsPlaying);
        // The condition also records the current frame each time it is checked, including the
        // check that ends the wait.
        StepUntil(host, () => { seen.Add(player.CurrentFrame); return player.State != VideoPlayerState.Playing; }, 30);

        Assert.Equal(VideoPlayerState.Finished, player.State);
        Assert.Equal(50, player.CurrentFrame);
        Assert.Equal(seen.OrderBy(f => f), seen); // never backwards
        // Pictures may be skipped when decoding lags behind, so only more than half of the 50 are
        // required.
        Assert.True(seen.Distinct().Count() > 25, "most pictures should be shown");
        Assert.False(output.IsPlaying);
    }

    [Fact]
    public void Rows_come_bottom_first_like_every_texture()
    {
        if (Skipped())
        {
            return;
        }

        string path = System.IO.Path.Combine(_clip.Folder, "red-over-blue.mp4");
        // Stacks two 64x32 pictures into one of 64x64 with red on top, and adds no sound, so the
        // player must have no audio clip.
        string? why = FfmpegClip.Make(path, "color=c=red:s=64x32:d=1[t];color=c=blue:s=64x32:d=1[b];[t][b]vstack[out0]", null);
        Assert.Null(why);
        using var host = HeadlessHost.Start();
        VideoPlayer player = Player(host, path);
        player.Prepare();
        StepUntil(host, () => player.State != VideoPlayerState.Preparing, 20);

        Assert.True(player.IsPrepared, player.Error);
        Assert.False(player.AudioClip != null);
        // Row 4 counts from the bottom and so must be blue, and row 60 red. Both are far from the
        // seam at row 32, where compression could mix the colours; the loose limits allow for its
        // colour shifts.
        Color bottom = player.Texture!.GetPixel(32, 4);
        Color top = player.Texture.GetPixel(32, 60);
        Assert.True(bottom.B > 0.8f && bottom.R < 0.2f, $"bottom {bottom}");
        Assert.True(top.R > 0.8f && top.B < 0.2f, $"top {top}");
    }

    [Fact]
    public void A_looping_clip_goes_round_again()
    {
        if (Skipped())
        {
            return;
        }

        using var host = HeadlessHost.Start();
        VideoPlayer player = Player(host, _clip.Path);
        player.IsLooping = true;
        AudioSource output = player.GameObject.AddComponent<AudioSource>();
        player.SetTargetAudioSource(0, output);
        int loops = 0;
        player.LoopPointReached += _ => loops++;

        // each pass starts the decoder again, so this one runs at about real time
        player.Play();
        // Also stops on failure, so the state check below reports it at once instead of the wait
        // running out.
        StepUntil(host, () => loops >= 2 || player.State == VideoPlayerState.Failed, 30, sleepMs: 15);

        Assert.Equal(VideoPlayerState.Playing, player.State);
        // Reaching the loop point is not enough: the following pass must also get beyond its first
        // pictures.
        StepUntil(host, () => player.CurrentFrame > 5, 10, sleepMs: 15);
    }

    // Each row a way a clip can fail: no crash, no hang, the reason in the error.
    [Theory]
    [InlineData("random", "not a playable video")]
    [InlineData("truncated", "not a playable video")]
    [InlineData("playlist", "not a playable video")]
    [InlineData("missing-file", "does not exist")]
    [InlineData("no-ffprobe", "could not be started")]
    [InlineData("no-ffmpeg", "could not be started")]
    [InlineData("hanging-probe", "not prepared within 0.5 s")]
    public void A_clip_that_cannot_play_fails_promptly(string how, string expected)
    {
        if (Skipped())
        {
            return;
        }

        string folder = _clip.Folder;
        string path = System.IO.Path.Combine(folder, how + ".mp4");
        var options = new FfmpegOptions();
        // The missing-file row has no case here, as its path is simply never written.
        switch (how)
        {
            case "random":
                // Scrambled but repeatable bytes, the same on each run.
                File.WriteAllBytes(path, Enumerable.Range(0, 5000).Select(i => (byte)(i * 7919 % 251)).ToArray());
                break;
            case "truncated":
                byte[] whole = File.ReadAllBytes(_clip.Path);
                // ffmpeg puts an MP4 file's index at the end by default, so the first half lacks
                // what is needed to read the pictures.
                File.WriteAllBytes(path, whole[..(whole.Length / 2)]);
                break;
            case "playlist":
                // a playlist named like a clip would make the decoder fetch what it lists
                File.WriteAllText(path, "#EXTM3U\n#EXTINF:2,\nhttp://127.0.0.1:9/part.ts\n");
                break;
            case "no-ffprobe":
                // The clip is a good copy, so the missing program is the only thing that can fail;
                // the no-ffmpeg row works the same way.
                File.Copy(_clip.Path, path, overwrite: true);
                options = new FfmpegOptions { FfprobePath = System.IO.Path.Combine(folder, "no-such-ffprobe") };
                break;
            case "no-ffmpeg":
                File.Copy(_clip.Path, path, overwrite: true);
                options = new FfmpegOptions { FfmpegPath = System.IO.Path.Combine(folder, "no-such-ffmpeg") };
                break;
            case "hanging-probe":
                File.Copy(_clip.Path, path, overwrite: true);
                string script = System.IO.Path.Combine(folder, "hang.sh");
                // Sleeps far longer than the half second this row allows, so only the player's own
                // timeout can end the preparation.
                File.WriteAllText(script, "#!/bin/sh\nsleep 30\n");
                // The script needs the execute bit to be started, and setting Unix file modes is
                // not supported on Windows.
                if (!OperatingSystem.IsWindows())
                {
                    File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
                }

                options = new FfmpegOptions { FfprobePath = script };
                break;
        }

        using var host = HeadlessHost.Start();
        VideoPlayer player = Player(host, path, options);
        // only the hanging row waits for the timeout: the others must fail for their own reason,
        // however slowly a loaded machine starts the decoder
        player.PrepareTimeoutSeconds = how == "hanging-probe" ? 0.5 : 30;
        player.Play();
        // Longer than the 30 s prepare timeout, so the player gets to report its own failure
        // before the test gives up.
        StepUntil(host, () => player.State != VideoPlayerState.Preparing, 40);

        Assert.Equal(VideoPlayerState.Failed, player.State);
        Assert.Contains(expected, player.Error);
        // The reason must reach the log as well as the player's error.
        Assert.True(host.LogSink.Contains(expected));
    }
}
