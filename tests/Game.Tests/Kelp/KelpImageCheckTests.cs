/*
 * Feeds KelpImageCheck hand-built headers without pixel data, so the verdict can rest only on the
 * format and the declared size. Check returns an empty string for an acceptable picture and a
 * reason otherwise, while TryReadSize reports the size without judging it. The rows place the
 * limit at 4096 on a side.
 */
using System.Buffers.Binary;
using Frostpeak.Game.Kelp;

namespace Frostpeak.Game.Tests.Kelp;

public sealed class KelpImageCheckTests
{
    [Theory]
    [InlineData(64, 64, true)]
    [InlineData(4096, 4096, true)]
    [InlineData(4097, 10, false)]
    [InlineData(10, 100000, false)]
    [InlineData(0, 10, false)]
    [InlineData(-5, 10, false)]  // a negative size read as a signed number
    public void Png_sizes_are_read_from_the_header_before_any_decoding(int width, int height, bool accepted)
    {
        // Eight signature bytes plus a 25-byte IHDR chunk. Its checksum stays zero, so acceptance
        // cannot depend on it.
        byte[] header = new byte[33];
        new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }.CopyTo(header, 0);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(8), 13);
        "IHDR"u8.CopyTo(header.AsSpan(12));
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(20), height);

        Assert.Equal(accepted, KelpImageCheck.Check(header).Length == 0);
    }

    [Theory]
    [InlineData(640, 480, true)]
    [InlineData(5000, 480, false)]
    public void Jpeg_sizes_come_from_the_frame_marker_after_other_segments(int width, int height, bool accepted)
    {
        var bytes = new List<byte> { 0xFF, 0xD8 };
        bytes.AddRange(new byte[] { 0xFF, 0xE0, 0x00, 0x04, 0x4A, 0x46 });                         // an APP0 segment first
        // Marker C4 lies among the frame markers C0 to CF but holds Huffman tables, so a reader
        // that took the whole range as frames would go wrong here.
        bytes.AddRange(new byte[] { 0xFF, 0xC4, 0x00, 0x03, 0x00 });                               // a table, not a frame
        // Height precedes width, high byte first: 480 is 01 E0 and 640 is 02 80. The data end
        // before the declared length of 17, so the size must be readable from a partial segment.
        bytes.AddRange(new byte[] { 0xFF, 0xC0, 0x00, 0x11, 0x08, (byte)(height >> 8), (byte)height, (byte)(width >> 8), (byte)width, 0x03 });

        Assert.True(KelpImageCheck.TryReadSize(bytes.ToArray(), out int w, out int h));
        Assert.Equal((width, height), (w, h));
        Assert.Equal(accepted, KelpImageCheck.Check(bytes.ToArray()).Length == 0);
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0x3C, 0x68, 0x74, 0x6D, 0x6C, 0x3E })]       // "<html>"
    [InlineData(new byte[] { 0xFF, 0xD8, 0xFF })]                         // a JPEG cut after its start
    [InlineData(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10, 0, 0 })]    // a PNG signature and nothing
    public void Anything_else_is_not_an_image(byte[] bytes)
    {
        Assert.NotEmpty(KelpImageCheck.Check(bytes));
    }
}
