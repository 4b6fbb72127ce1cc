/*
 * Converts between a packet's JSON text and its PacketData. Parse checks the root, then Piece
 * reads each entry and calls Placeholder for its markers, while small typed readers (Required,
 * Expect, String, Float, Vector) check each value before taking it. A field path such as
 * "pieces[2].outline[0]" is built up and passed down through these calls, so the
 * PacketFormatException thrown at the first bad value can say where it lies. Write goes the other
 * way, assembling the text by hand to control order and spacing, with Point and Number formatting
 * the figures.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Frostpeak.Game.Terrain;

namespace Frostpeak.Content.Terrain;

/// <summary>
/// Reads and writes the packet files. One JSON object per file:
/// <code>
/// { "name": "Level7",
///   "pieces": [
///     { "type": "Ice",              // Ice, Stone, Spikes, Volcano, Danger or Avalanche
///       "cave": false,              // optional, false when left out
///       "position": [0, 0],         // optional: where the piece sits in the packet
///       "outline": [[x, y], ...],   // top from its upper end down, then the underside back up
///       "placeholders": [           // optional: Gem, Cave, StartFlag, FinishFlag
///         { "kind": "Gem", "position": [x, y], "rotation": 0 } ],
///       "objects": [                // optional: hazards and props by template name
///         { "template": "Volcano", "position": [x, y], "rotation": 0 } ] } ] }
/// </code>
/// Reading checks types only (the checker checks the shapes); any error names the file and the field.
/// Writing is canonical (fixed order, three decimals, "\n" line ends), so a rerun writes the same bytes.
/// </summary>
public static class PacketFormat
{
    /// <summary>
    /// Stops at the first problem, so a file with several mistakes reports one at a time. An empty
    /// "pieces" array is accepted here; an empty name is not.
    /// </summary>
    public static PacketData Parse(string file, string json)
    {
        JsonDocument doc;
        try
        {
            // Comments and trailing commas are tolerated for hand-edited files. Write emits
            // neither, so comments are lost when a parsed packet is written back.
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new PacketFormatException(file, $"line {e.LineNumber + 1}", $"not valid JSON ({e.Message})");
        }

        // Elements can be read only until the document is disposed. The records built inside hold
        // strings, floats and lists, not elements, so the result outlives it.
        using (doc)
        {
            JsonElement root = doc.RootElement;
            Expect(file, "(root)", root, JsonValueKind.Object);
            string name = String(file, "name", Required(file, root, "name", string.Empty));
            if (name.Length == 0)
            {
                throw new PacketFormatException(file, "name", "is empty");
            }

            JsonElement pieces = Required(file, root, "pieces", string.Empty);
            Expect(file, "pieces", pieces, JsonValueKind.Array);
            var list = new List<PieceData>();
            int i = 0;
            foreach (JsonElement piece in pieces.EnumerateArray())
            {
                list.Add(Piece(file, $"pieces[{i}]", piece));
                i++;
            }

            return new PacketData(name, list);
        }
    }

    /// <summary>
    /// Optional parts are left out when they hold their default: "cave" when false, "placeholders"
    /// and "objects" when empty. Position and rotation are written even when zero. Parse fills the
    /// same defaults back in.
    /// </summary>
    public static string Write(PacketData packet)
    {
        var sb = new StringBuilder();
        // Names and templates are free text, so the serializer adds their quotes and escapes. Type
        // and kind are enum names and are appended directly between literal quotes.
        sb.Append("{\n  \"name\": ").Append(JsonSerializer.Serialize(packet.Name, PacketJsonContext.Default.String)).Append(",\n  \"pieces\": [");
        for (int i = 0; i < packet.Pieces.Count; i++)
        {
            PieceData p = packet.Pieces[i];
            // The separator goes before each entry rather than after it, so the last one has no
            // trailing comma.
            sb.Append(i == 0 ? "\n" : ",\n");
            sb.Append("    {\n      \"type\": \"").Append(p.Type).Append("\",\n");
            if (p.Cave)
            {
                sb.Append("      \"cave\": true,\n");
            }

            sb.Append("      \"position\": ").Append(Point(p.Position)).Append(",\n");
            sb.Append("      \"outline\": [");
            for (int k = 0; k < p.Outline.Count; k++)
            {
                sb.Append(k == 0 ? string.Empty : ", ").Append(Point(p.Outline[k]));
            }

            sb.Append(']');
            if (p.Placeholders.Count > 0)
            {
                sb.Append(",\n      \"placeholders\": [");
                for (int k = 0; k < p.Placeholders.Count; k++)
                {
                    PlaceholderData h = p.Placeholders[k];
                    sb.Append(k == 0 ? "\n" : ",\n");
                    sb.Append("        { \"kind\": \"").Append(h.Kind).Append("\", \"position\": ").Append(Point(h.Position))
                        .Append(", \"rotation\": ").Append(Number(h.RotationDegrees)).Append(" }");
                }

                sb.Append("\n      ]");
            }

            if (p.Objects.Count > 0)
            {
                sb.Append(",\n      \"objects\": [");
                for (int k = 0; k < p.Objects.Count; k++)
                {
                    ObjectData o = p.Objects[k];
                    sb.Append(k == 0 ? "\n" : ",\n");
                    sb.Append("        { \"template\": ").Append(JsonSerializer.Serialize(o.Template, PacketJsonContext.Default.String)).Append(", \"position\": ").Append(Point(o.Position))
                        .Append(", \"rotation\": ").Append(Number(o.RotationDegrees)).Append(" }");
                }

                sb.Append("\n      ]");
            }

            sb.Append("\n    }");
        }

        sb.Append("\n  ]\n}\n");
        return sb.ToString();
    }

    private static PieceData Piece(string file, string at, JsonElement piece)
    {
        Expect(file, at, piece, JsonValueKind.Object);
        string typeText = String(file, at + ".type", Required(file, piece, "type", at));
        // Enum.TryParse also accepts digits, and IsDefined would let through a number that matches
        // a member. The int.TryParse test rejects those, so a type must be written by name, and in
        // exact case: "ice" fails.
        if (!Enum.TryParse(typeText, ignoreCase: false, out TerrainType type) || !Enum.IsDefined(type) || int.TryParse(typeText, out _))
        {
            throw new PacketFormatException(file, at + ".type", $"\"{typeText}\" is not one of {string.Join(", ", Enum.GetNames<TerrainType>())}");
        }

        bool cave = false;
        if (piece.TryGetProperty("cave", out JsonElement caveElement))
        {
            if (caveElement.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            {
                throw new PacketFormatException(file, at + ".cave", $"expected true or false, found {Describe(caveElement)}");
            }

            cave = caveElement.GetBoolean();
        }

        // Only a missing position means (0, 0). One given as null is present, so Vector rejects it
        // with "expected [x, y], found null".
        Vector2 position = piece.TryGetProperty("position", out JsonElement pos) ? Vector(file, at + ".position", pos) : Vector2.Zero;
        JsonElement outline = Required(file, piece, "outline", at);
        Expect(file, at + ".outline", outline, JsonValueKind.Array);
        var points = new List<Vector2>();
        int k = 0;
        foreach (JsonElement point in outline.EnumerateArray())
        {
            points.Add(Vector(file, $"{at}.outline[{k}]", point));
            k++;
        }

        // Missing lists become empty ones, not null, so Write and the packet builder can count and
        // loop over them without a check.
        var placeholders = new List<PlaceholderData>();
        if (piece.TryGetProperty("placeholders", out JsonElement list))
        {
            Expect(file, at + ".placeholders", list, JsonValueKind.Array);
            int h = 0;
            foreach (JsonElement p in list.EnumerateArray())
            {
                placeholders.Add(Placeholder(file, $"{at}.placeholders[{h}]", p));
                h++;
            }
        }

        var objects = new List<ObjectData>();
        if (piece.TryGetProperty("objects", out JsonElement objectList))
        {
            Expect(file, at + ".objects", objectList, JsonValueKind.Array);
            int h = 0;
            foreach (JsonElement o in objectList.EnumerateArray())
            {
                string oat = $"{at}.objects[{h}]";
                Expect(file, oat, o, JsonValueKind.Object);
                string template = String(file, oat + ".template", Required(file, o, "template", oat));
                // Unlike a piece's own position, an object's is required; only its rotation may be
                // left out, and then counts as 0.
                Vector2 opos = Vector(file, oat + ".position", Required(file, o, "position", oat));
                float rot = o.TryGetProperty("rotation", out JsonElement r) ? Float(file, oat + ".rotation", r) : 0f;
                objects.Add(new ObjectData(template, opos, rot));
                h++;
            }
        }

        return new PieceData(type, cave, position, points, placeholders, objects);
    }

    private static PlaceholderData Placeholder(string file, string at, JsonElement p)
    {
        Expect(file, at, p, JsonValueKind.Object);
        string kindText = String(file, at + ".kind", Required(file, p, "kind", at));
        // The same three tests as for a piece's type: exact name, defined member, not a number.
        if (!Enum.TryParse(kindText, ignoreCase: false, out PlaceholderKind kind) || !Enum.IsDefined(kind) || int.TryParse(kindText, out _))
        {
            throw new PacketFormatException(file, at + ".kind", $"\"{kindText}\" is not one of {string.Join(", ", Enum.GetNames<PlaceholderKind>())}");
        }

        Vector2 position = Vector(file, at + ".position", Required(file, p, "position", at));
        float rotation = 0f;
        if (p.TryGetProperty("rotation", out JsonElement r))
        {
            rotation = Float(file, at + ".rotation", r);
        }

        return new PlaceholderData(kind, position, rotation);
    }

    /// <summary>
    /// The object must already have passed Expect, because TryGetProperty throws its own exception
    /// on any other kind of element. A property set to null counts as present and is left to the
    /// typed reader that follows. At the root the path is empty, giving "name" rather than ".name".
    /// </summary>
    private static JsonElement Required(string file, JsonElement obj, string property, string at)
    {
        if (!obj.TryGetProperty(property, out JsonElement value))
        {
            throw new PacketFormatException(file, at.Length == 0 ? property : $"{at}.{property}", "is missing");
        }

        return value;
    }

    /// <summary>
    /// The message knows two wordings: a kind other than Array is described as "an object", so a
    /// call with a further kind needs a new wording.
    /// </summary>
    private static void Expect(string file, string at, JsonElement e, JsonValueKind kind)
    {
        if (e.ValueKind != kind)
        {
            throw new PacketFormatException(file, at, $"expected {(kind == JsonValueKind.Array ? "an array" : "an object")}, found {Describe(e)}");
        }
    }

    private static string String(string file, string at, JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.String)
        {
            throw new PacketFormatException(file, at, $"expected a string, found {Describe(e)}");
        }

        return e.GetString() ?? string.Empty;
    }

    private static float Float(string file, string at, JsonElement e)
    {
        // The kind is tested first because TryGetDouble throws on an element that is not a number.
        // The range is checked on the double, before narrowing to float; exactly 1e6 still passes.
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out double d) || !double.IsFinite(d) || Math.Abs(d) > 1e6)
        {
            throw new PacketFormatException(file, at, $"expected a number within ±1e6, found {Describe(e)}");
        }

        return (float)d;
    }

    private static Vector2 Vector(string file, string at, JsonElement e)
    {
        // GetArrayLength throws on anything but an array, so the kind test must come first. A bad
        // coordinate is reported by its own index, such as "pieces[0].outline[3][1]" for the y of
        // the fourth point.
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 2)
        {
            throw new PacketFormatException(file, at, $"expected [x, y], found {Describe(e)}");
        }

        return new Vector2(Float(file, at + "[0]", e[0]), Float(file, at + "[1]", e[1]));
    }

    /// <summary>
    /// Arrays and objects are summarised and strings cut to 40 characters, which keeps an error to
    /// a readable length.
    /// </summary>
    private static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => $"the string \"{Shorten(e.GetString() ?? string.Empty)}\"",
        JsonValueKind.Number => $"the number {e.GetRawText()}",
        JsonValueKind.Array => $"an array of {e.GetArrayLength()}",
        JsonValueKind.Object => "an object",
        JsonValueKind.True or JsonValueKind.False => e.GetRawText(),
        _ => "null",
    };

    private static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "…";

    private static string Point(Vector2 p) => $"[{Number(p.X)}, {Number(p.Y)}]";

    private static string Number(float v)
    {
        // Halves round away from zero, so 0.0625 becomes 0.063, where the default rounding to even
        // would give 0.062. Digits past the third decimal are lost on writing.
        double rounded = Math.Round(v, 3, MidpointRounding.AwayFromZero);
        if (rounded == 0)
        {
            // A value such as -0.0004 rounds to negative zero, which equals 0 but would print with
            // its sign.
            rounded = 0; // no "-0"
        }

        // The invariant culture keeps the decimal point a dot, as JSON requires, whatever the
        // machine's locale. Trailing zeros are dropped: 1.5 is written as 1.5, not 1.500.
        return rounded.ToString("0.###", CultureInfo.InvariantCulture);
    }
}
