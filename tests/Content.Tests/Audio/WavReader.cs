/*
 * Reads a WAV file's bytes at fixed offsets, so that tests can compare the header with the format
 * without using the writer's own code. The constructor decodes everything at once and judges
 * nothing; the assertion method then checks the fields against the standard values and against
 * each other. Other chunk layouts are not searched for.
 */
using System.Buffers.Binary;
using System.Text;

namespace Frostpeak.Content.Tests.Audio;

/// <summary>Parses a canonical 44-byte-header PCM WAV back, field by field, for the tests to check.</summary>
public sealed class WavReader
{
    /// <summary>
    /// Needs at least the 44 header bytes; a shorter array makes one of the reads throw.
    /// </summary>
    public WavReader(byte[] bytes)
    {
        Bytes = bytes;
        Riff = Encoding.ASCII.GetString(bytes, 0, 4);
        RiffSize = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4));
        Wave = Encoding.ASCII.GetString(bytes, 8, 4);
        FormatTag = Encoding.ASCII.GetString(bytes, 12, 4);
        FormatSize = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(16));
        AudioFormat = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(20));
        Channels = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(22));
        SampleRate = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24));
        ByteRate = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(28));
        BlockAlign = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(32));
        BitsPerSample = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(34));
        DataTag = Encoding.ASCII.GetString(bytes, 36, 4);
        DataSize = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40));
        // The count comes from the array's real length and not from the header's data size, so a
        // wrong size field cannot hide samples. An odd last byte is dropped.
        Samples = new short[Math.Max(0, (bytes.Length - 44) / 2)];
        for (int i = 0; i < Samples.Length; i++)
        {
            Samples[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + i * 2));
        }
    }

    public byte[] Bytes { get; }

    public string Riff { get; }

    public int RiffSize { get; }

    public string Wave { get; }

    public string FormatTag { get; }

    public int FormatSize { get; }

    public short AudioFormat { get; }

    public short Channels { get; }

    public int SampleRate { get; }

    public int ByteRate { get; }

    public short BlockAlign { get; }

    public short BitsPerSample { get; }

    public string DataTag { get; }

    public int DataSize { get; }

    public short[] Samples { get; }

    /// <summary>Asserts every header field of a 16-bit mono PCM file of <paramref name="sampleCount"/> samples.</summary>
    public void AssertPcm16Mono(int sampleRate, int sampleCount)
    {
        Assert.Equal("RIFF", Riff);
        Assert.Equal("WAVE", Wave);
        Assert.Equal("fmt ", FormatTag);
        Assert.Equal(16, FormatSize);
        Assert.Equal(1, AudioFormat);
        Assert.Equal(1, Channels);
        Assert.Equal(sampleRate, SampleRate);
        Assert.Equal(sampleRate * 2, ByteRate);
        Assert.Equal(2, BlockAlign);
        Assert.Equal(16, BitsPerSample);
        Assert.Equal("data", DataTag);
        Assert.Equal(sampleCount * 2, DataSize);
        // The RIFF size leaves out its own tag and size field, 8 bytes of the 44. Three samples
        // give a data size of 6, a RIFF size of 42 and a file of 50 bytes.
        Assert.Equal(36 + DataSize, RiffSize);
        Assert.Equal(44 + DataSize, Bytes.Length);
    }
}
