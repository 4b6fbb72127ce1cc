using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Frostpeak.Platform.Raylib;

/// <summary>
/// A file's bytes read outside the managed heap, for native code that needs them only for a moment
/// (a font file while its glyphs are rasterised): a managed copy would be large-object garbage.
/// </summary>
internal sealed unsafe class NativeFile : IDisposable
{
    private NativeFile(byte* data, int length)
    {
        Data = data;
        Length = length;
    }

    public byte* Data { get; private set; }

    public int Length { get; }

    /// <summary>The whole file; none when it is empty or too large. Throws what reading throws.</summary>
    public static NativeFile? Read(string path)
    {
        using SafeFileHandle file = File.OpenHandle(path);
        long length = RandomAccess.GetLength(file);
        if (length <= 0 || length > int.MaxValue)
        {
            return null;
        }

        var read = new NativeFile((byte*)NativeMemory.Alloc((nuint)length), (int)length);
        try
        {
            var into = new Span<byte>(read.Data, read.Length);
            int total = 0;
            while (total < into.Length)
            {
                int n = RandomAccess.Read(file, into[total..], total);
                if (n == 0)
                {
                    // the file shrank while it was read
                    read.Dispose();
                    return null;
                }

                total += n;
            }

            return read;
        }
        catch
        {
            read.Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        NativeMemory.Free(Data);
        Data = null;
    }
}
