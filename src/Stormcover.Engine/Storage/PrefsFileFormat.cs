using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Stormcover.Engine;

/// <summary>
/// The readable form of the store on disk: one object per value type, keys sorted, so a person
/// can open the file and a diff shows what changed. Floats are written in their shortest exact
/// form, and the three values JSON has no number for as the texts "NaN", "Infinity" and
/// "-Infinity", so every float reads back bit for bit.
/// <code>
/// { "format": 1, "ints": { "Cash": 500 }, "floats": { "Sound": 0.3 }, "strings": {} }
/// </code>
/// </summary>
internal static class PrefsFileFormat
{
    public const int Version = 1;

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static byte[] Write(IReadOnlyDictionary<string, PrefValue> values)
    {
        var keys = values.Keys.ToArray();
        Array.Sort(keys, StringComparer.Ordinal);
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteNumber("format", Version);
            WriteGroup(w, "ints", PrefKind.Int, keys, values);
            WriteGroup(w, "floats", PrefKind.Float, keys, values);
            WriteGroup(w, "strings", PrefKind.String, keys, values);
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    private static void WriteGroup(Utf8JsonWriter w, string name, PrefKind kind, string[] keys, IReadOnlyDictionary<string, PrefValue> values)
    {
        w.WriteStartObject(name);
        foreach (var key in keys)
        {
            var v = values[key];
            if (v.Kind != kind) continue;
            switch (kind)
            {
                case PrefKind.Int: w.WriteNumber(key, v.Int); break;
                case PrefKind.Float:
                    if (float.IsFinite(v.Float)) w.WriteNumber(key, v.Float);
                    else w.WriteString(key, v.Float.ToString(CultureInfo.InvariantCulture));
                    break;
                default: w.WriteString(key, v.Text); break;
            }
        }
        w.WriteEndObject();
    }

    /// <summary>Parses a whole file; throws <see cref="FormatException"/> with a short reason when it is not one of ours.</summary>
    public static Dictionary<string, PrefValue> Read(byte[] bytes)
    {
        if (bytes.Length == 0) throw new FormatException("the file is empty");
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Disallow });
        }
        catch (JsonException e)
        {
            throw new FormatException($"not valid JSON (line {(e.LineNumber ?? 0) + 1}, byte {(e.BytePositionInLine ?? 0) + 1})");
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
            if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.Number
                || !format.TryGetInt32(out int version))
                throw new FormatException("it has no format number");
            if (version != Version) throw new FormatException($"it has format {version}, this game reads format {Version}");

            var result = new Dictionary<string, PrefValue>(StringComparer.Ordinal);
            foreach (var p in Group(root, "ints"))
            {
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int i))
                    throw new FormatException($"'{p.Name}' under ints is not a whole number");
                result[p.Name] = new PrefValue(PrefKind.Int, i, 0f, null);
            }
            foreach (var p in Group(root, "floats"))
                result[p.Name] = new PrefValue(PrefKind.Float, 0, ReadFloat(p), null);
            foreach (var p in Group(root, "strings"))
            {
                if (p.Value.ValueKind != JsonValueKind.String) throw new FormatException($"'{p.Name}' under strings is not a text");
                result[p.Name] = new PrefValue(PrefKind.String, 0, 0f, p.Value.GetString()!);
            }
            return result;
        }
    }

    private static IEnumerable<JsonProperty> Group(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var group)) throw new FormatException($"it has no '{name}' section");
        if (group.ValueKind != JsonValueKind.Object) throw new FormatException($"'{name}' is not an object");
        return group.EnumerateObject();
    }

    private static float ReadFloat(JsonProperty p)
    {
        var v = p.Value;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f) && float.IsFinite(f)) return f;
        if (v.ValueKind == JsonValueKind.String)
        {
            switch (v.GetString())
            {
                case "NaN": return float.NaN;
                case "Infinity": return float.PositiveInfinity;
                case "-Infinity": return float.NegativeInfinity;
            }
        }
        throw new FormatException($"'{p.Name}' under floats is not a number");
    }
}
