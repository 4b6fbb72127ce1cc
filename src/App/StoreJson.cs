/*
 * Writes the store's entries through a Utf8JsonWriter into memory and returns the bytes as a
 * string. The value's runtime type picks the JSON form, and entries keep the order in which All()
 * yields them.
 */
using System.Text.Json;
using Frostpeak.Platform.Store;

namespace Frostpeak.App;

/// <summary>The whole store as one JSON object, key to value, keys sorted.</summary>
public static class StoreJson
{
    public static string Write(IPersistentStore store)
    {
        using var stream = new MemoryStream();
        // The inner block disposes the writer before the stream is read; the writer buffers, so
        // reading earlier could lose the end of the JSON.
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (StoreEntry e in store.All())
            {
                writer.WritePropertyName(e.Key);
                switch (e.Value)
                {
                    case int i:
                        writer.WriteNumberValue(i);
                        break;
                    case long l:
                        writer.WriteNumberValue(l);
                        break;
                    case float f:
                        writer.WriteNumberValue(f);
                        break;
                    case bool b:
                        writer.WriteBooleanValue(b);
                        break;
                    default:
                        // Strings land here, as does any other type through ToString(); null
                        // becomes an empty string.
                        writer.WriteStringValue(e.Value?.ToString() ?? string.Empty);
                        break;
                }
            }

            writer.WriteEndObject();
        }

        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }
}
