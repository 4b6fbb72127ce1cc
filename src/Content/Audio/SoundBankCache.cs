using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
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
        byte[] bytes;
        try
        {
            if (!File.Exists(path))
            {
                return null;
            }

            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"sound cache: cannot read {path} ({e.Message}); synthesising instead");
            return null;
        }

        string? problem = Check(bytes, out int count);
        if (problem != null)
        {
            _log.Warning($"sound cache: {path} is damaged ({problem}); synthesising instead");
            return null;
        }

        var samples = new float[count];
        ReadOnlySpan<byte> data = bytes.AsSpan(HeaderBytes);
        if (BitConverter.IsLittleEndian)
        {
            MemoryMarshal.Cast<byte, float>(data).CopyTo(samples);
        }
        else
        {
            for (int i = 0; i < count; i++)
            {
                samples[i] = BinaryPrimitives.ReadSingleLittleEndian(data[(i * 4)..]);
            }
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
            File.WriteAllBytes(temporary, Encode(samples));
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

    internal static byte[] Encode(float[] samples)
    {
        var bytes = new byte[HeaderBytes + samples.Length * 4];
        Span<byte> span = bytes;
        s_magic.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], SoundBank.SynthesizerVersion);
        BinaryPrimitives.WriteInt32LittleEndian(span[8..], SoundBank.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[12..], samples.Length);
        for (int i = 0; i < samples.Length; i++)
        {
            BinaryPrimitives.WriteSingleLittleEndian(span[(HeaderBytes + i * 4)..], samples[i]);
        }

        BinaryPrimitives.WriteUInt32LittleEndian(span[16..], Checksum(span[HeaderBytes..]));
        return bytes;
    }

    private static string? Check(byte[] bytes, out int count)
    {
        count = 0;
        if (bytes.Length < HeaderBytes || !bytes.AsSpan(0, 4).SequenceEqual(s_magic))
        {
            return "not a cache file";
        }

        int version = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4));
        int rate = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(8));
        int stored = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(12));
        if (version != SoundBank.SynthesizerVersion || rate != SoundBank.SampleRate)
        {
            return $"version {version} at {rate} Hz";
        }

        if (stored < 0 || (long)stored * 4 != bytes.Length - HeaderBytes)
        {
            return "wrong length";
        }

        uint checksum = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(16));
        if (checksum != Checksum(bytes.AsSpan(HeaderBytes)))
        {
            return "checksum mismatch";
        }

        count = stored;
        return null;
    }

    /// <summary>FNV-1a over the sample data, a 32-bit word at a time (the data is whole samples).</summary>
    private static uint Checksum(ReadOnlySpan<byte> data)
    {
        uint hash = 2166136261;
        for (int i = 0; i + 4 <= data.Length; i += 4)
        {
            hash = (hash ^ BinaryPrimitives.ReadUInt32LittleEndian(data[i..])) * 16777619;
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
