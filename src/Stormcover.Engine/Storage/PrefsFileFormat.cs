using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Unicode;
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

    /// <summary>
    /// Parses a whole file. Throws <see cref="FormatException"/> with a short reason when the file
    /// as a whole is not one of ours (not UTF-8, not JSON, no format number). Inside one of ours,
    /// every value that reads is kept, and each that does not (a float beyond a float, a whole
    /// number written 5.0 or beyond an int, a missing section) is named in <c>Skipped</c>.
    /// </summary>
    public static PrefsFile Read(byte[] bytes)
    {
        if (bytes.Length == 0) throw new FormatException("the file is empty");
        if (FirstInvalidUtf8(bytes) is { } bad) throw new FormatException($"not valid UTF-8 (byte {bad + 1})");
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

            var file = new PrefsFile();
            ReadGroup(root, "ints", file, static v => v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i)
                ? new PrefValue(PrefKind.Int, i, 0f, null) : null);
            ReadGroup(root, "floats", file, static v => ReadFloat(v) is { } f ? new PrefValue(PrefKind.Float, 0, f, null) : null);
            ReadGroup(root, "strings", file, static v => v.ValueKind == JsonValueKind.String
                ? new PrefValue(PrefKind.String, 0, 0f, v.GetString()!) : null);
            return file;
        }
    }

    private static void ReadGroup(JsonElement root, string name, PrefsFile file, Func<JsonElement, PrefValue?> read)
    {
        if (!root.TryGetProperty(name, out var group))
        {
            file.Skipped.Add($"the '{name}' section (missing)");
            return;
        }
        if (group.ValueKind != JsonValueKind.Object)
        {
            file.Skipped.Add($"the '{name}' section (not an object)");
            return;
        }
        foreach (var p in group.EnumerateObject())
        {
            // A text escape that names half of a character pair has no string to give.
            string key;
            try { key = p.Name; }
            catch (InvalidOperationException)
            {
                file.Skipped.Add($"a key under '{name}' that is not valid text");
                continue;
            }
            PrefValue? value;
            try { value = read(p.Value); }
            catch (InvalidOperationException) { value = null; }
            if (value is { } v) file.Values[key] = v;
            else file.Skipped.Add($"{name}.{key}");
        }
    }

    private static float? ReadFloat(JsonElement v)
    {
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
        return null;
    }

    /// <summary>The index of the first byte that is not part of well-formed UTF-8, or null.</summary>
    private static int? FirstInvalidUtf8(ReadOnlySpan<byte> bytes)
    {
        if (Utf8.IsValid(bytes)) return null;
        int at = 0;
        while (at < bytes.Length)
        {
            if (Rune.DecodeFromUtf8(bytes[at..], out _, out int used) != OperationStatus.Done) return at;
            at += used;
        }
        return null;
    }
}

/// <summary>A store file as read: the values that read, and what had to be left out.</summary>
internal sealed class PrefsFile
{
    public Dictionary<string, PrefValue> Values { get; } = new(StringComparer.Ordinal);

    /// <summary>Keys (as section.key) and sections that could not be read.</summary>
    public List<string> Skipped { get; } = [];
}
