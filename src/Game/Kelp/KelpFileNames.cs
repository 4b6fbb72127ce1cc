namespace Frostpeak.Game.Kelp;

/// <summary>
/// The local name of a creative: the last segment of its address's path, unescaped. The address comes
/// from the campaign server, so a name that could lead anywhere but one plain file of the kit folder
/// is refused: "", ".", "..", separators, ":", NUL, a leading "." (hidden or partial files) and names
/// over <see cref="MaxLength"/> characters.
/// </summary>
public static class KelpFileNames
{
    public const int MaxLength = 100;

    /// <summary>The unescaped last segment, or none with the reason it is refused.</summary>
    public static string? FromUrl(string? url, out string problem)
    {
        problem = string.Empty;
        if (string.IsNullOrEmpty(url))
        {
            problem = "no address";
            return null;
        }

        // the query and fragment are not part of the file's name
        string path = url;
        int cut = path.IndexOfAny(new[] { '?', '#' });
        if (cut >= 0)
        {
            path = path[..cut];
        }

        string raw = path[(path.LastIndexOf('/') + 1)..];
        string name;
        try
        {
            name = Uri.UnescapeDataString(raw);
        }
        catch (UriFormatException)
        {
            problem = "the name is not a valid escaped text";
            return null;
        }

        problem = Check(name);
        return problem.Length == 0 ? name : null;
    }

    /// <summary>Empty when the name is one plain file name, else why it is not.</summary>
    public static string Check(string name)
    {
        if (name.Length == 0)
        {
            return "the name is empty";
        }

        if (name.Length > MaxLength)
        {
            return $"the name is over {MaxLength} characters";
        }

        if (name is "." or "..")
        {
            return "the name is a folder reference";
        }

        if (name[0] == '.')
        {
            return "the name starts with a dot";
        }

        if (name.IndexOfAny(new[] { '/', '\\', ':', '\0' }) >= 0)
        {
            return "the name holds a separator, a colon or NUL";
        }

        return string.Empty;
    }
}
