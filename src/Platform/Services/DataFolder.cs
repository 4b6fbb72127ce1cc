using System.Text;
using Frostpeak.Platform.Logging;

namespace Frostpeak.Platform.Services;

/// <summary>
/// Files in the app's data folder, by paths relative to it ("/screenshot.png", ".KelpTemp/a.png").
/// Every path is checked to stay inside the folder, since parts of some come from outside input
/// (a creative's file name from a server): "..", a rooted path, or a link that leads out is refused
/// with a log line, and the call gives its neutral result (false, none, an empty list). Nothing here throws.
/// </summary>
public sealed class DataFolder
{
    private readonly Log _log;

    /// <param name="root">The data folder; none when the run has no files (every call then refuses).</param>
    public DataFolder(string? root, Log log)
    {
        _log = log;
        if (!string.IsNullOrWhiteSpace(root))
        {
            Root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        }
    }

    /// <summary>The folder's full path, or none.</summary>
    public string? Root { get; }

    /// <summary>
    /// The full path of <paramref name="relativePath"/> inside the folder, or none (with a log line)
    /// when it would lead outside. Leading separators count as relative: "/a.png" is the folder's "a.png".
    /// </summary>
    public string? Resolve(string relativePath)
    {
        if (Root == null)
        {
            _log.Warning($"no data folder: cannot use {Describe(relativePath)}");
            return null;
        }

        if (relativePath == null || relativePath.IndexOf('\0') >= 0)
        {
            _log.Warning($"data folder: refused the path {Describe(relativePath)}");
            return null;
        }

        string full;
        try
        {
            full = Path.GetFullPath(Path.Join(Root, relativePath.TrimStart('/', '\\')));
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            _log.Warning($"data folder: refused the path {Describe(relativePath)}: {e.Message}");
            return null;
        }

        if (!IsInside(full) || LeadsOutThroughLink(full))
        {
            _log.Warning($"data folder: refused the path {Describe(relativePath)}: it leads outside the folder");
            return null;
        }

        return full;
    }

    public bool Exists(string relativePath)
    {
        string? full = Resolve(relativePath);
        return full != null && (File.Exists(full) || Directory.Exists(full));
    }

    public byte[]? ReadBytes(string relativePath)
    {
        string? full = Resolve(relativePath);
        if (full == null)
        {
            return null;
        }

        return Try(relativePath, "read", () => File.Exists(full) ? File.ReadAllBytes(full) : null, quietWhenMissing: true);
    }

    public string? ReadText(string relativePath)
    {
        byte[]? bytes = ReadBytes(relativePath);
        if (bytes == null)
        {
            return null;
        }

        string text = Encoding.UTF8.GetString(bytes);
        return text.Length > 0 && text[0] == '\uFEFF' ? text[1..] : text;
    }

    /// <summary>Writes the whole file through a temporary beside it, so a reader never sees half of it.</summary>
    public bool WriteBytes(string relativePath, ReadOnlySpan<byte> bytes)
    {
        string? full = Resolve(relativePath);
        if (full == null)
        {
            return false;
        }

        byte[] copy = bytes.ToArray();
        return Try(relativePath, "write", () =>
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            string temp = $"{full}.{Guid.NewGuid():N}.tmp";
            try
            {
                using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
                {
                    file.Write(copy);
                    file.Flush(flushToDisk: true);
                }

                File.Move(temp, full, overwrite: true);
            }
            finally
            {
                if (File.Exists(temp))
                {
                    File.Delete(temp);
                }
            }

            return true;
        }, quietWhenMissing: false);
    }

    public bool WriteText(string relativePath, string text) => WriteBytes(relativePath, Encoding.UTF8.GetBytes(text ?? string.Empty));

    public bool CreateFolder(string relativePath)
    {
        string? full = Resolve(relativePath);
        return full != null && Try(relativePath, "create", () =>
        {
            Directory.CreateDirectory(full);
            return true;
        }, quietWhenMissing: false);
    }

    public bool Delete(string relativePath)
    {
        string? full = Resolve(relativePath);
        return full != null && Try(relativePath, "delete", () =>
        {
            if (!File.Exists(full))
            {
                return false;
            }

            File.Delete(full);
            return true;
        }, quietWhenMissing: false);
    }

    /// <summary>The names of the files and folders directly in a folder (the data folder itself for ""), sorted.</summary>
    public IReadOnlyList<string> List(string relativeFolder = "")
    {
        string? full = Resolve(relativeFolder);
        if (full == null || !Directory.Exists(full))
        {
            return Array.Empty<string>();
        }

        return Try(relativeFolder, "list", () => (IReadOnlyList<string>)Directory.EnumerateFileSystemEntries(full)
            .Select(p => Path.GetFileName(p))
            .Order(StringComparer.Ordinal)
            .ToArray(), quietWhenMissing: false) ?? Array.Empty<string>();
    }

    private static string Describe(string? path) => path == null ? "(none)" : $"\"{path.Replace("\0", "\\0")}\"";

    private bool IsInside(string full)
    {
        StringComparison comparison = OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        return string.Equals(full, Root, comparison)
            || full.StartsWith(Root + Path.DirectorySeparatorChar, comparison);
    }

    /// <summary>True when a symbolic link on the way from the folder to the path points outside it.</summary>
    private bool LeadsOutThroughLink(string full)
    {
        string relative = Path.GetRelativePath(Root!, full);
        if (relative == ".")
        {
            return false;
        }

        string current = Root!;
        foreach (string segment in relative.Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            current = Path.Combine(current, segment);
            try
            {
                FileSystemInfo info = Directory.Exists(current) ? new DirectoryInfo(current) : new FileInfo(current);
                if (info.LinkTarget == null)
                {
                    continue;
                }

                FileSystemInfo? target = info.ResolveLinkTarget(returnFinalTarget: true);
                if (target == null || !IsInside(Path.GetFullPath(target.FullName)))
                {
                    return true;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return true;
            }
        }

        return false;
    }

    private T? Try<T>(string relativePath, string action, Func<T> body, bool quietWhenMissing)
    {
        try
        {
            return body();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!(quietWhenMissing && e is FileNotFoundException or DirectoryNotFoundException))
            {
                _log.Warning($"data folder: could not {action} {Describe(relativePath)}: {e.Message}");
            }

            return default;
        }
    }
}
