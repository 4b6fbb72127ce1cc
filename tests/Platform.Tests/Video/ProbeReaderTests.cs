/*
 * Feeds hand-written probe JSON to ProbeReader.Read and checks the VideoInfo that comes back, or
 * the reason given when the clip cannot be played. Doc wraps stream objects in a whole document
 * for the readable cases, while the failing cases pass their complete text themselves. The last
 * test needs no JSON: it checks how FfmpegVideoDecoder.PictureSize fits a picture within a side
 * limit.
 */
using Frostpeak.Platform.Video;

namespace Frostpeak.Platform.Tests.Video;

public sealed class ProbeReaderTests
{
    /// <summary>
    /// The comma goes in only with an audio object, because a trailing one would break the JSON.
    /// The default format gives a length of 2.0 s, which the frame counts expected below rely on.
    /// </summary>
    private static string Doc(string video, string audio = "", string format = "{\"duration\":\"2.0\"}") =>
        "{\"streams\":[" + video + (audio.Length > 0 ? "," + audio : string.Empty) + "],\"format\":" + format + "}";

    private const string Sound = "{\"codec_type\":\"audio\",\"sample_rate\":\"44100\"}";

    [Fact]
    public void A_plain_clip_reads_its_size_rate_frames_and_sound()
    {
        VideoInfo info = ProbeReader.Read(Doc(
            "{\"codec_type\":\"video\",\"width\":160,\"height\":120,\"avg_frame_rate\":\"25/1\",\"nb_frames\":\"50\",\"duration\":\"2.000000\"}", Sound));

        Assert.Equal(new VideoInfo(160, 120, 25, 50, 2.0, true), info);
    }

    // One row per thing a file may claim: what comes out (width, height, rate, frames).
    [Theory]
    [InlineData("{\"codec_type\":\"video\",\"width\":160,\"height\":90,\"avg_frame_rate\":\"30000/1001\"}", 160, 90, 29.97, 60)] // no count: length × rate
    [InlineData("{\"codec_type\":\"video\",\"width\":160,\"height\":90,\"avg_frame_rate\":\"0/0\",\"r_frame_rate\":\"24/1\",\"nb_frames\":\"48\"}", 160, 90, 24, 48)]
    [InlineData("{\"codec_type\":\"video\",\"width\":160,\"height\":90,\"avg_frame_rate\":\"25\",\"nb_frames\":\"99999999999\"}", 160, 90, 25, 50)] // absurd count
    [InlineData("{\"codec_type\":\"video\",\"width\":1920,\"height\":1080,\"avg_frame_rate\":\"30/1\",\"tags\":{\"rotate\":\"90\"}}", 1080, 1920, 30, 60)]
    [InlineData("{\"codec_type\":\"video\",\"width\":1920,\"height\":1080,\"avg_frame_rate\":\"30/1\",\"side_data_list\":[{\"rotation\":-90}]}", 1080, 1920, 30, 60)]
    [InlineData("{\"codec_type\":\"video\",\"width\":1920,\"height\":1080,\"avg_frame_rate\":\"30/1\",\"tags\":{\"rotate\":\"180\"}}", 1920, 1080, 30, 60)]
    public void Claims_are_read_or_mended(string video, int width, int height, double rate, long frames)
    {
        // These streams state no duration, so the 2.0 s from Doc is the length: 30000/1001 × 2 =
        // 59.94, expected as 60 frames. A turn of 90 or -90 swaps width and height, while 180
        // leaves them.
        VideoInfo info = ProbeReader.Read(Doc(video));

        Assert.Equal((width, height, frames), (info.Width, info.Height, info.FrameCount));
        // Compared at two decimals, so 30000/1001 = 29.97003 matches 29.97.
        Assert.Equal(rate, info.FrameRate, 2);
        Assert.False(info.HasAudio);
    }

    [Fact]
    public void A_cover_picture_is_not_the_video()
    {
        // The cover comes first and is larger, so a reader that took the first video stream would
        // not get 64x32.
        VideoInfo info = ProbeReader.Read(Doc(
            "{\"codec_type\":\"video\",\"width\":600,\"height\":600,\"avg_frame_rate\":\"0/0\",\"disposition\":{\"attached_pic\":1}}," +
            "{\"codec_type\":\"video\",\"width\":64,\"height\":32,\"avg_frame_rate\":\"10/1\",\"nb_frames\":\"20\"}"));

        Assert.Equal((64, 32, 20L), (info.Width, info.Height, info.FrameCount));
    }

    /// <summary>
    /// A width that is not a number is expected to read as 0, hence "0x10" for "x". Rates of 0/0,
    /// 1/0 and 90000/1 all count as unusable.
    /// </summary>
    [Theory]
    [InlineData("not json", "not JSON")]
    [InlineData("[1,2]", "no streams")]
    [InlineData("{\"streams\":\"x\"}", "no streams")]
    [InlineData("{\"streams\":[{\"codec_type\":\"audio\"}]}", "no video stream")]
    [InlineData("{\"streams\":[{\"codec_type\":\"video\",\"width\":0,\"height\":10,\"avg_frame_rate\":\"25/1\"}]}", "picture size 0x10")]
    [InlineData("{\"streams\":[{\"codec_type\":\"video\",\"width\":99999,\"height\":10,\"avg_frame_rate\":\"25/1\"}]}", "picture size 99999x10")]
    [InlineData("{\"streams\":[{\"codec_type\":\"video\",\"width\":\"x\",\"height\":10,\"avg_frame_rate\":\"25/1\"}]}", "picture size 0x10")]
    [InlineData("{\"streams\":[{\"codec_type\":\"video\",\"width\":10,\"height\":10,\"avg_frame_rate\":\"0/0\",\"r_frame_rate\":\"1/0\"}]}", "no usable frame rate")]
    [InlineData("{\"streams\":[{\"codec_type\":\"video\",\"width\":10,\"height\":10,\"avg_frame_rate\":\"90000/1\"}]}", "no usable frame rate")]
    public void A_file_that_cannot_play_says_why(string json, string expected)
    {
        var e = Assert.Throws<VideoDecodeException>(() => ProbeReader.Read(json));

        Assert.Contains(expected, e.Message);
    }

    /// <summary>
    /// 1080x1920 scales by 1024/1920 to 576x1024. 161x99 already fits, so it is only rounded up to
    /// even sides. 16384x3 scales by 1/32, which leaves less than a pixel of height, and 2 is the
    /// least expected.
    /// </summary>
    [Theory]
    [InlineData(160, 160, 1024, 160, 160)]
    [InlineData(1080, 1920, 1024, 576, 1024)]
    [InlineData(1920, 1080, 1024, 1024, 576)]
    [InlineData(161, 99, 1024, 162, 100)]  // even sizes for the scaler
    [InlineData(16384, 3, 512, 512, 2)]
    public void Pictures_fit_the_side_limit_keeping_their_aspect(int w, int h, int max, int ew, int eh)
    {
        Assert.Equal((ew, eh), FfmpegVideoDecoder.PictureSize(w, h, max));
    }
}
