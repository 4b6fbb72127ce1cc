/*
 * Picks the first real video stream out of the probe's JSON and settles its size, frame rate,
 * frame count and length. Small helpers turn absent or unreadable fields into an empty string or
 * 0, so Read needs only range checks to tell a usable value from a missing one. A bad size or rate
 * throws, while a missing length or frame count is worked out from the other where possible. If
 * neither is known, both stay 0 and the file is still accepted.
 */
using System.Globalization;
using System.Text.Json;

namespace Frostpeak.Platform.Video;

/// <summary>
/// Reads the JSON that <c>ffprobe -show_streams -show_format</c> prints into a <see cref="VideoInfo"/>.
/// The numbers come from the file, so each is checked: a picture of 1 to 16384 pixels a side, a frame
/// rate above 0 and at most 1000, a length of at most a day. A file that fails is a <see cref="VideoDecodeException"/>.
/// </summary>
public static class ProbeReader
{
    public const int MaxSide = 16384;
    public const double MaxFrameRate = 1000;
    /// <summary>
    /// Applied twice: Seconds treats a longer length as unknown, and Read uses it to bound the
    /// stated frame count.
    /// </summary>
    public const double MaxDurationSeconds = 24 * 3600;

    public static VideoInfo Read(string json)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            throw new VideoDecodeException($"the probe answer is not JSON ({e.Message})");
        }

        // The JsonElement values are views into the document, so they must be read before it is
        // disposed.
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object
                || !document.RootElement.TryGetProperty("streams", out JsonElement streams)
                || streams.ValueKind != JsonValueKind.Array)
            {
                throw new VideoDecodeException("the file has no streams");
            }

            JsonElement? video = null;
            bool hasAudio = false;
            // The loop runs on after a video stream is found, since an audio stream may follow it.
            // Entries that are not objects give an empty type and are passed over.
            foreach (JsonElement stream in streams.EnumerateArray())
            {
                string type = Text(stream, "codec_type");
                if (type == "audio")
                {
                    hasAudio = true;
                }
                else if (type == "video" && video == null && !IsCoverPicture(stream))
                {
                    video = stream;
                }
            }

            if (video is not JsonElement v)
            {
                throw new VideoDecodeException("the file has no video stream");
            }

            long width = Integer(v, "width");
            long height = Integer(v, "height");
            // A missing or unreadable size arrives as 0 and is refused here. The limits are the
            // same for both sides, so the check holds after the swap below too.
            if (width < 1 || height < 1 || width > MaxSide || height > MaxSide)
            {
                throw new VideoDecodeException($"picture size {width}x{height} is outside 1..{MaxSide}");
            }

            // Quarter turns swap the sides: 90, -90 and 270 all leave 90, while 180 leaves 0. A
            // 1920x1080 clip turned by 90 is reported as 1080x1920.
            if (Math.Abs(Rotation(v)) % 180 == 90)
            {
                (width, height) = (height, width);
            }

            // The average rate is preferred; when it is unknown, as in "0/0", the r_frame_rate
            // field is tried.
            double rate = Rate(Text(v, "avg_frame_rate"));
            if (rate <= 0)
            {
                rate = Rate(Text(v, "r_frame_rate"));
            }

            if (rate <= 0 || rate > MaxFrameRate)
            {
                throw new VideoDecodeException("the video stream has no usable frame rate");
            }

            // The stream's own length wins, and the container's is used only when the stream gives
            // none.
            double duration = Seconds(Text(v, "duration"));
            if (duration <= 0 && document.RootElement.TryGetProperty("format", out JsonElement format) && format.ValueKind == JsonValueKind.Object)
            {
                duration = Seconds(Text(format, "duration"));
            }

            long frames = Integer(v, "nb_frames");
            // At 25 frames a second the limit is 2,160,000 frames. A count outside it is replaced
            // by an estimate: 10 s at 30000/1001 is 299.7, rounded to 300. A known length gives at
            // least one frame.
            long limit = (long)(MaxDurationSeconds * rate);
            if (frames <= 0 || frames > limit)
            {
                frames = duration > 0 ? Math.Max(1, (long)Math.Round(duration * rate)) : 0;
            }

            // The reverse case: 250 counted frames at 25 a second give 10 s. The count has passed
            // the limit above, so the result stays within a day.
            if (duration <= 0 && frames > 0)
            {
                duration = frames / rate;
            }

            return new VideoInfo((int)width, (int)height, rate, frames, duration, hasAudio);
        }
    }

    /// <summary>
    /// Cover art is listed as a video stream, so it is skipped by its flag. The caller checks the
    /// type first, which proves the element is an object; TryGetProperty throws on other kinds.
    /// </summary>
    private static bool IsCoverPicture(JsonElement stream) =>
        stream.TryGetProperty("disposition", out JsonElement d) && d.ValueKind == JsonValueKind.Object && Integer(d, "attached_pic") == 1;

    /// <summary>
    /// The angle may stand in a tag or in side data; the first that is not 0 wins, with the tag
    /// looked at first. 0 means upright or not stated.
    /// </summary>
    private static long Rotation(JsonElement stream)
    {
        if (stream.TryGetProperty("tags", out JsonElement tags) && tags.ValueKind == JsonValueKind.Object)
        {
            long rotate = Integer(tags, "rotate");
            if (rotate != 0)
            {
                return rotate;
            }
        }

        if (stream.TryGetProperty("side_data_list", out JsonElement list) && list.ValueKind == JsonValueKind.Array)
        {
            foreach (JsonElement side in list.EnumerateArray())
            {
                long rotation = Integer(side, "rotation");
                if (rotation != 0)
                {
                    return rotation;
                }
            }
        }

        return 0;
    }

    private static string Text(JsonElement element, string name)
    {
        if (element.ValueKind != JsonValueKind.Object || !element.TryGetProperty(name, out JsonElement value))
        {
            return string.Empty;
        }

        // Numbers may be quoted or bare in the JSON; both come out as text, so the parsers handle
        // one form. Other kinds count as absent.
        return value.ValueKind switch
        {
            JsonValueKind.String => value.GetString() ?? string.Empty,
            JsonValueKind.Number => value.GetRawText(),
            _ => string.Empty,
        };
    }

    /// <summary>A whole number given as a number or a string; 0 when absent or not a whole number in range.</summary>
    private static long Integer(JsonElement element, string name) =>
        long.TryParse(Text(element, name), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long n) ? n : 0;

    /// <summary>
    /// Text such as "N/A", a negative value or more than a day gives 0, which Read takes as unknown
    /// rather than as an error.
    /// </summary>
    private static double Seconds(string text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double s) && double.IsFinite(s) && s > 0 && s <= MaxDurationSeconds ? s : 0;

    /// <summary>"30000/1001" or "25"; 0 when unreadable or not positive.</summary>
    private static double Rate(string text)
    {
        string[] parts = text.Split('/');
        if (parts.Length is < 1 or > 2
            || !double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double num))
        {
            return 0;
        }

        // A plain "25" is divided by 1; "30000/1001" gives about 29.97.
        double den = 1;
        if (parts.Length == 2 && !double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out den))
        {
            return 0;
        }

        // A zero denominator is turned into 0 before dividing. The upper limit on the rate is left
        // to Read.
        double rate = den == 0 ? 0 : num / den;
        return double.IsFinite(rate) && rate > 0 ? rate : 0;
    }
}
