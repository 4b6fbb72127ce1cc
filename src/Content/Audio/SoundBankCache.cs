using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using Microsoft.Win32.SafeHandles;
using Frostpeak.Platform.Logging;

namespace Frostpeak.Content.Audio;

/// <summary>
/// Synthesised samples kept on disk so later starts skip synthesis. Files live in a folder named
/// after <see cref="SoundBank.SynthesizerVersion"/>, so a new synthesiser never reads an old
/// one's output; folders of other versions are removed. Each file carries its name's length,
/// version, rate and a checksum: a damaged file is logged and rebuilt, never played. The cache
/// is only an accelerator, so every failure falls back to synthesis.
/// </summary>
internal sealed partial class SoundBankCache
{
    private const int HeaderBytes = 20;
    private static readonly byte[] s_magic = "FPSB"u8.ToArray();

    private readonly string _folder;
    private readonly Log _log;

    // 1 once a write has failed; the clips are built on several threads
    private int _writesOff;

    public SoundBankCache(string directory, Log log)
    {
        _log = log;
        string root = Path.GetFullPath(directory);
        _folder = Path.Combine(root, VersionFolderName(SoundBank.SynthesizerVersion));
        RemoveOtherVersions(root);
    }

    public string Folder => _folder;

    public static string VersionFolderName(int version) => $"synth-v{version}";

    public string PathOf(string name) => Path.Combine(_folder, name + ".pcm");

    /// <summary>The cached samples of <paramref name="name"/>, or none when absent or damaged.</summary>
    public float[]? TryLoad(string name)
    {
        string path = PathOf(name);
        float[]? samples;
        string? problem;
        try
        {
            if (!File.Exists(path))
            {
                return null;
            }

            problem = Read(path, out samples);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"sound cache: cannot read {path} ({e.Message}); synthesising instead");
            return null;
        }

        if (problem != null)
        {
            _log.Warning($"sound cache: {path} is damaged ({problem}); synthesising instead");
            return null;
        }

        return samples;
    }

    /// <summary>Writes the samples through a temporary file, so a crash never leaves half a file under the real name.</summary>
    public void Store(string name, float[] samples)
    {
        // one failed write (a read-only folder, a full disk) says so once and ends the writing
        if (Volatile.Read(ref _writesOff) != 0)
        {
            return;
        }

        string path = PathOf(name);
        string temporary = path + "." + Environment.ProcessId + "." + Environment.CurrentManagedThreadId + ".tmp";
        try
        {
            Directory.CreateDirectory(_folder);
            using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                Write(file, samples);
            }

            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temporary);
            if (Interlocked.Exchange(ref _writesOff, 1) == 0)
            {
                _log.Warning($"sound cache: cannot write {path} ({e.Message}); the clips are kept in memory only this session");
            }
        }
    }

    /// <summary>A cache file's bytes for the samples.</summary>
    internal static byte[] Encode(float[] samples)
    {
        using var bytes = new MemoryStream(HeaderBytes + samples.Length * 4);
        Write(bytes, samples);
        return bytes.ToArray();
    }

    /// <summary>The header, then the samples as little-endian floats, straight from the array where the machine is little-endian.</summary>
    private static void Write(Stream to, float[] samples)
    {
        ReadOnlySpan<byte> data = MemoryMarshal.AsBytes(samples.AsSpan());
        byte[]? swapped = null;
        if (!BitConverter.IsLittleEndian)
        {
            swapped = new byte[data.Length];
            for (int i = 0; i < samples.Length; i++)
            {
                BinaryPrimitives.WriteSingleLittleEndian(swapped.AsSpan(i * 4), samples[i]);
            }

            data = swapped;
        }

        Span<byte> header = stackalloc byte[HeaderBytes];
        s_magic.CopyTo(header);
        BinaryPrimitives.WriteInt32LittleEndian(header[4..], SoundBank.SynthesizerVersion);
        BinaryPrimitives.WriteInt32LittleEndian(header[8..], SoundBank.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(header[12..], samples.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(header[16..], Checksum(data));
        to.Write(header);
        to.Write(data);
    }

    /// <summary>
    /// Reads a cache file's samples straight into their array (one allocation, no copy of the file
    /// in between); the reason when it is not a whole cache file of this version.
    /// </summary>
    private static string? Read(string path, out float[]? samples)
    {
        samples = null;
        using SafeFileHandle file = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        long length = RandomAccess.GetLength(file);
        Span<byte> header = stackalloc byte[HeaderBytes];
        if (length < HeaderBytes || ReadFully(file, header, 0) < HeaderBytes || !header[..4].SequenceEqual(s_magic))
        {
            return "not a cache file";
        }

        int version = BinaryPrimitives.ReadInt32LittleEndian(header[4..]);
        int rate = BinaryPrimitives.ReadInt32LittleEndian(header[8..]);
        int stored = BinaryPrimitives.ReadInt32LittleEndian(header[12..]);
        if (version != SoundBank.SynthesizerVersion || rate != SoundBank.SampleRate)
        {
            return $"version {version} at {rate} Hz";
        }

        if (stored < 0 || (long)stored * 4 != length - HeaderBytes)
        {
            return "wrong length";
        }

        var read = new float[stored];
        Span<byte> data = MemoryMarshal.AsBytes(read.AsSpan());
        if (ReadFully(file, data, HeaderBytes) < data.Length)
        {
            return "wrong length";
        }

        if (BinaryPrimitives.ReadUInt32LittleEndian(header[16..]) != Checksum(data))
        {
            return "checksum mismatch";
        }

        if (!BitConverter.IsLittleEndian)
        {
            Span<uint> words = MemoryMarshal.Cast<float, uint>(read.AsSpan());
            BinaryPrimitives.ReverseEndianness(words, words);
        }

        samples = read;
        return null;
    }

    private static int ReadFully(SafeFileHandle file, Span<byte> into, long offset)
    {
        int total = 0;
        while (total < into.Length)
        {
            int n = RandomAccess.Read(file, into[total..], offset + total);
            if (n == 0)
            {
                break;
            }

            total += n;
        }

        return total;
    }

    /// <summary>FNV-1a over the sample data, a little-endian 32-bit word at a time (the data is whole samples).</summary>
    private static uint Checksum(ReadOnlySpan<byte> data)
    {
        uint hash = 2166136261;
        ReadOnlySpan<uint> words = MemoryMarshal.Cast<byte, uint>(data[..(data.Length & ~3)]);
        foreach (uint word in words)
        {
            hash = (hash ^ (BitConverter.IsLittleEndian ? word : BinaryPrimitives.ReverseEndianness(word))) * 16777619;
        }

        return hash;
    }

    private void RemoveOtherVersions(string root)
    {
        try
        {
            if (!Directory.Exists(root))
            {
                return;
            }

            string current = Path.GetFileName(_folder);
            foreach (string folder in Directory.EnumerateDirectories(root))
            {
                string name = Path.GetFileName(folder);

                // only folders this cache made itself, never anything else in the caller's folder
                if (name != current && VersionFolderPattern().IsMatch(name))
                {
                    Directory.Delete(folder, recursive: true);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"sound cache: cannot remove old versions in {root} ({e.Message})");
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // a stray temporary file is harmless; the next store replaces it
        }
    }

    [GeneratedRegex(@"^synth-v\d+$")]
    private static partial Regex VersionFolderPattern();
}
