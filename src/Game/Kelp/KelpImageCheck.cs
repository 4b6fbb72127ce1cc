using System.Buffers.Binary;

namespace Frostpeak.Game.Kelp;

/// <summary>
/// Reads an image's size from its header, so a hostile file that claims a huge picture is refused
/// before any decoder allocates for it. PNG and JPEG, the formats the engine decodes.
/// </summary>
public static class KelpImageCheck
{
    public const int MaxSide = 4096;

    public const long MaxImageBytes = 8L * 1024 * 1024;

    /// <summary>Empty when the bytes are a PNG or JPEG within the limits, else why not.</summary>
    public static string Check(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length > MaxImageBytes)
        {
            return $"the image is over {MaxImageBytes} bytes";
        }

        if (!TryReadSize(bytes, out int width, out int height))
        {
            return "not a PNG or JPEG image";
        }

        if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide)
        {
            return $"the image is {width}x{height}, outside 1..{MaxSide} a side";
        }

        return string.Empty;
    }

    public static bool TryReadSize(ReadOnlySpan<byte> bytes, out int width, out int height)
    {
        width = 0;
        height = 0;
        ReadOnlySpan<byte> png = stackalloc byte[] { 137, 80, 78, 71, 13, 10, 26, 10 };
        if (bytes.Length >= 24 && bytes[..8].SequenceEqual(png) && bytes.Slice(12, 4).SequenceEqual("IHDR"u8))
        {
            width = BinaryPrimitives.ReadInt32BigEndian(bytes.Slice(16, 4));
            height = BinaryPrimitives.ReadInt32BigEndian(bytes.Slice(20, 4));
            return true;
        }

        if (bytes.Length >= 4 && bytes[0] == 0xFF && bytes[1] == 0xD8)
        {
            return TryReadJpegSize(bytes, out width, out height);
        }

        return false;
    }

    private static bool TryReadJpegSize(ReadOnlySpan<byte> bytes, out int width, out int height)
    {
        width = 0;
        height = 0;
        int at = 2;
        while (at + 4 <= bytes.Length)
        {
            if (bytes[at] != 0xFF)
            {
                return false;
            }

            byte marker = bytes[at + 1];
            if (marker == 0xFF)
            {
                at++;
                continue;
            }

            if (marker is 0xD8 or 0x01 || (marker >= 0xD0 && marker <= 0xD7))
            {
                at += 2;
                continue;
            }

            int length = BinaryPrimitives.ReadUInt16BigEndian(bytes.Slice(at + 2, 2));
            if (length < 2)
            {
                return false;
            }

            // start-of-frame markers carry the size; C4, C8 and CC are tables, not frames
            bool frame = marker >= 0xC0 && marker <= 0xCF && marker is not (0xC4 or 0xC8 or 0xCC);
            if (frame)
            {
                if (at + 9 > bytes.Length)
                {
                    return false;
                }

                height = BinaryPrimitives.ReadUInt16BigEndian(bytes.Slice(at + 5, 2));
                width = BinaryPrimitives.ReadUInt16BigEndian(bytes.Slice(at + 7, 2));
                return true;
            }

            at += 2 + length;
        }

        return false;
    }
}
