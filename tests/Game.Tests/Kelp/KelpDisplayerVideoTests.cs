/*
 * Plays video cards through KelpDisplayer with clips from the shared VideoClips fixture. Preparing
 * takes time, so the first ShowPlacement returns false and only starts it, StepUntil runs frames
 * until the player leaves Preparing, and a second call shows the card. The failure test changes
 * the clip path or the engine's decoder before its first request, then waits for the prepared
 * count to fall to zero. Each test asks Skipped first and returns early when the clips are
 * unavailable.
 */
using Frostpeak.Game.Kelp;
using Frostpeak.Platform.Audio;
using Frostpeak.Platform.Video;
using Xunit.Abstractions;

namespace Frostpeak.Game.Tests.Kelp;

/// <summary>Video cards on the real ffmpeg programs; skipped where ffmpeg is missing.</summary>
public sealed class KelpDisplayerVideoTests : IClassFixture<VideoClips>
{
    private readonly VideoClips _clips;
    private readonly ITestOutputHelper _output;

    public KelpDisplayerVideoTests(VideoClips clips, ITestOutputHelper output)
    {
        _clips = clips;
        _output = output;
    }

    /// <summary>
    /// Sets the icon and video by local path without any download, so the path argument alone
    /// decides what gets decoded.
    /// </summary>
    private static KelpPlacement VideoPlacement(string path)
    {
        var app = new AppInfos { title = "Icefall", storeId = "com.frostpeak.icefall" };
        var placement = new KelpPlacement(11, KelpPlacementType.FULLSCREEN, "level_end", app, "http://127.0.0.1/icon.png");
        placement.SetMedia("http://127.0.0.1/fullscreen.mp4");
        placement.SetIcon("/kit/icon.png");
        placement.SetVideo(path);
        return placement;
    }

    /// <summary>Steps with a little real time between frames: the decoder works in real time.</summary>
    private static void StepUntil(DisplayerFixture kit, Func<bool> done, double wallSeconds)
    {
        // The limit is wall-clock time, so a decoder that hangs becomes a failed assertion and not
        // an endless loop.
        var deadline = DateTime.UtcNow.AddSeconds(wallSeconds);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, "not done in time");
            kit.Host.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Returning early makes a skipped test count as passed; the reason appears only in its output.
    /// </summary>
    private bool Skipped()
    {
        if (_clips.MissingReason == null)
        {
            return false;
        }

        _output.WriteLine($"skipped: {_clips.MissingReason}");
        return true;
    }

    [Fact]
    public void A_video_card_shows_once_prepared_plays_to_its_last_frame_and_goes_quietly()
    {
        if (Skipped())
        {
            return;
        }

        using var kit = new DisplayerFixture();
        kit.Displayer.videoPrepareTimeoutSeconds = 30; // the machine running the tests may be busy
        KelpPlacement placement = VideoPlacement(_clips.Clip);
        int shown = 0;

        // not prepared yet: the truth is "not shown", and preparing starts
        Assert.False(kit.Displayer.ShowPlacement(placement, () => shown++));
        // The refused request still keeps one player preparing, and the second request relies on
        // it.
        Assert.Equal(1, kit.Displayer.PreparedVideoCount);
        Assert.False(placement.AlreadySeen());
        // The panel already exists while its video prepares, which is how the test reaches the
        // player before anything is shown.
        VideoPlayer player = kit.Panels().Single().GetComponentInChildren<VideoPlayer>()!;
        player.StallTimeoutSeconds = 30;
        // A failed player leaves Preparing as well, so IsPrepared is checked next with the
        // player's error as the message.
        StepUntil(kit, () => player.State != VideoPlayerState.Preparing, 40);
        Assert.True(player.IsPrepared, player.Error);

        Assert.True(kit.Displayer.ShowPlacement(placement, () => shown++));
        Assert.Equal(1, shown);
        Assert.True(placement.AlreadySeen());
        Assert.True(player.IsPlaying);
        // The card draws the texture of the player from the first request, so no second player was
        // made for the show.
        Assert.Same(player.Texture, kit.Picture(kit.Displayer.currentPanel!).Texture);
        Assert.Single(kit.Displayer.GameObject.GetComponents<AudioSource>());
        Assert.True(kit.Displayer.GameObject.GetComponent<AudioSource>()!.IsPlaying);

        // Nobody taps here: the card has to remove itself when the clip ends.
        StepUntil(kit, () => kit.Panels().Count == 0, 60);
        // The clip has 50 frames, and the current frame must equal that count, so the card may not
        // vanish early.
        Assert.Equal((50L, 50L), (player.CurrentFrame, player.FrameCount));
        Assert.Null(kit.Displayer.currentPanel);
        Assert.Empty(kit.Delegate.Calls); // the end of a video tells the host nothing
        Assert.True(kit.Host.LogSink.Contains("Video ended"));
    }

    // Each row a clip that cannot play: no card, no impression, no hang; the next request still answers.
    [Theory]
    [InlineData("corrupt", "not a playable video")]
    [InlineData("no-ffmpeg", "could not be started")]
    [InlineData("never-prepares", "not prepared within 0.5 s")]
    [InlineData("missing-file", "does not exist")]
    public void A_clip_that_cannot_play_is_never_shown(string how, string expected)
    {
        if (Skipped())
        {
            return;
        }

        using var kit = new DisplayerFixture();
        // Only the hanging row gets a short limit. The others get ample time, so their own error
        // is reported and not a timeout.
        kit.Displayer.videoPrepareTimeoutSeconds = how == "never-prepares" ? 0.5 : 120;
        string path = how switch
        {
            "corrupt" => _clips.Corrupt,
            "missing-file" => Path.Combine(_clips.Folder, "gone.mp4"),
            _ => _clips.Clip,
        };
        if (how == "no-ffmpeg")
        {
            // The probe path names a program that does not exist, so starting it fails while the
            // clip itself is good.
            VideoDecoding.Of(kit.Engine).Decoder = new FfmpegVideoDecoder(new FfmpegOptions { FfprobePath = Path.Combine(_clips.Folder, "no-ffprobe") });
        }
        else if (how == "never-prepares")
        {
            string script = Path.Combine(_clips.Folder, "hang.sh");
            // The script outlasts the 0.5 s limit by far and prints nothing, so only the timeout
            // can end the preparation.
            File.WriteAllText(script, "#!/bin/sh\nsleep 30\n");
            if (!OperatingSystem.IsWindows())
            {
                // Unix needs the execute bit to start the script, and this call is not supported
                // on Windows.
                File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }

            VideoDecoding.Of(kit.Engine).Decoder = new FfmpegVideoDecoder(new FfmpegOptions { FfprobePath = script });
        }

        KelpPlacement placement = VideoPlacement(path);
        int shown = 0;
        Assert.False(kit.Displayer.ShowPlacement(placement, () => shown++));
        // A failed clip must give up its player, which brings the count back to zero. The 150 s
        // wait is longer than the 120 s prepare limit, so the kit's own timeout comes first.
        StepUntil(kit, () => kit.Displayer.PreparedVideoCount == 0, 150);
        kit.Host.Step();

        Assert.Empty(kit.Panels());
        Assert.True(kit.Host.LogSink.Contains("Cannot show video level_end : "), "the kit says why");
        Assert.True(kit.Host.LogSink.Contains(expected));
        Assert.False(kit.Displayer.ShowPlacement(placement, () => shown++)); // tries again, still honest
        Assert.Equal(0, shown);
        Assert.False(placement.AlreadySeen());
    }
}
