/*
 * Builds the complete file in memory, a fixed header followed by one 16-bit value per sample, and
 * can pass those bytes to a stream. Samples are converted one by one, with out-of-range values
 * limited first.
 */
using System.Buffers.Binary;
using Frostpeak.Platform.Audio;

namespace Frostpeak.Content.Audio;

/// <summary>Writes a clip as a 16-bit PCM mono WAV file (RIFF, little-endian).</summary>
public static class WavWriter
{
    public const int HeaderBytes = 44;

    public static byte[] ToBytes(AudioClip clip)
    {
        int dataBytes = clip.Samples.Length * 2;
        var bytes = new byte[HeaderBytes + dataBytes];
        Span<byte> span = bytes;
        WriteAscii(span[0..], "RIFF");
        // The RIFF size leaves out the tag and this field itself, 8 bytes, hence 36 rather than
        // 44.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        WriteAscii(span[8..], "WAVE");
        WriteAscii(span[12..], "fmt ");
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], clip.SampleRate);
        // Bytes per second: one channel at two bytes per sample.
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], clip.SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        WriteAscii(span[36..], "data");
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        for (int i = 0; i < clip.Samples.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(span[(HeaderBytes + i * 2)..], ToPcm16(clip.Samples[i]));
        }

        return bytes;
    }

    public static void Write(Stream stream, AudioClip clip)
    {
        stream.Write(ToBytes(clip));
    }

    /// <summary>Rounds to the nearest 16-bit step; out-of-range or NaN samples are clamped, never wrapped.</summary>
    public static short ToPcm16(float sample)
    {
        // Clamp passes NaN through, so it is turned into silence before the cast.
        if (float.IsNaN(sample))
        {
            return 0;
        }

        // Scaling by 32767 keeps both sides symmetric: 1 gives 32767 and -1 gives -32767, so
        // -32768 is never produced.
        double scaled = Math.Round(Math.Clamp(sample, -1f, 1f) * 32767.0);
        return (short)scaled;
    }

    private static void WriteAscii(Span<byte> target, string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            // Keeps one byte per character, which suits the plain ASCII chunk tags.
            target[i] = (byte)text[i];
        }
    }
}
