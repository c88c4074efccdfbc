/*
 * Sets the JSON rules shared by reading and writing levels, and shortens parser messages for fault
 * lines. LevelCatalog.Parse first opens the whole text with DocumentOptions, then deserializes
 * each entry of the list with Options, which brings in the point and enum converters below. A
 * JsonException from either step ends up in Reason, except that LevelCatalog words missing and
 * unknown fields itself. Write goes through the same Options, so both directions share names and
 * converters.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.RegularExpressions;
using System.Text.Json.Serialization;

namespace Stormcover.Game.content.levels;

/// <summary>How levels.json is read and written: camelCase names, enums as their words, points as [x, y, z].</summary>
public static class LevelJson
{
    public static readonly JsonSerializerOptions Options = CreateOptions();

    /// <summary>
    /// The document is parsed before Options is used, so comments and trailing commas must be
    /// allowed here too or the file fails at that first step.
    /// </summary>
    public static readonly JsonDocumentOptions DocumentOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    private static JsonSerializerOptions CreateOptions()
    {
        // With RespectNullableAnnotations, null for a non-nullable property such as waves throws,
        // while a nullable one such as helicopter accepts it. Null items inside a list are not
        // covered.
        var o = new JsonSerializerOptions
        {
            PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
            AllowTrailingCommas = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            // A misspelt field must not be dropped without a word.
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
            RespectNullableAnnotations = true,
            DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
            WriteIndented = true,
        };
        o.Converters.Add(new Vector3Converter());
        o.Converters.Add(new WordEnumConverterFactory());
        // Locks the shared instance, so converters must be added before this; later changes throw.
        o.MakeReadOnly(populateMissingResolver: true);
        return o;
    }

    /// <summary>Writes levels in the file's layout, so tools and tests can produce level files.</summary>
    public static string Write(IEnumerable<LevelDefinition> levels)
        => JsonSerializer.Serialize(new { levels = levels.ToList() }, Options);

    /// <summary>Turns a serializer message into a short reason, without its path and type names.</summary>
    internal static string Reason(JsonException e)
    {
        string m = e.Message;
        int cut = m.IndexOf(" Path:", StringComparison.Ordinal);
        // Messages from the document parse carry a line number but no path, hence the second
        // marker.
        if (cut < 0) cut = m.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut >= 0) m = m[..cut];
        // The reader quotes the text it stumbled on, which after a lost quote can be many lines of the file.
        m = Regex.Replace(m, @"\s*\n\s*", " ");
        // Quoted text over 40 characters keeps its first 40: a 60-character quote becomes those 40
        // and "...".
        m = Regex.Replace(m, @"'([^']{40})[^']+'", "'$1...'");
        if (m.StartsWith("Expected depth to be zero", StringComparison.Ordinal)) return "the text ends before every { and [ is closed";
        if (m.Contains("could not be converted to System.Int32", StringComparison.Ordinal)) return "expected a whole number";
        if (m.Contains("could not be converted to System.Single", StringComparison.Ordinal)) return "expected a number";
        if (m.Contains("could not be converted to System.Boolean", StringComparison.Ordinal)) return "expected true or false";
        if (m.Contains("could not be converted to System.String", StringComparison.Ordinal)) return "expected text in quotes";
        // Must follow the four checks above, whose messages also contain this text.
        if (m.Contains("could not be converted to", StringComparison.Ordinal)) return "expected an object { ... } or a list [ ... ] here";
        if (m.Contains("doesn't allow setting null", StringComparison.Ordinal)
            || m.Contains("null value", StringComparison.OrdinalIgnoreCase)) return "must not be null";
        return m.TrimEnd('.');
    }

    /// <summary>Reads "[x, y, z]".</summary>
    private sealed class Vector3Converter : JsonConverter<Vector3>
    {
        public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            const string Shape = "expected a point [x, y, z] of three numbers";
            if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException(Shape);
            Span<float> v = stackalloc float[3];
            int n = 0;
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                // The count is tested first, so a fourth number is refused before v[3] is touched;
                // [1, 2] leaves the loop with n = 2 and fails below.
                if (n == 3 || reader.TokenType != JsonTokenType.Number || !reader.TryGetSingle(out v[n]))
                    throw new JsonException(Shape);
                n++;
            }
            if (n != 3) throw new JsonException(Shape);
            return new Vector3(v[0], v[1], v[2]);
        }

        /// <summary>
        /// Raw text keeps a point on one line, where WriteIndented would give each number its own.
        /// </summary>
        public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
            => writer.WriteRawValue(string.Create(CultureInfo.InvariantCulture,
                $"[{Num(value.X)}, {Num(value.Y)}, {Num(value.Z)}]"));

        /// <summary>
        /// NaN and infinity have no JSON number form; the null written instead is refused by Read.
        /// </summary>
        private static string Num(float f) => float.IsFinite(f) ? f.ToString("R", CultureInfo.InvariantCulture) : "null";
    }

    /// <summary>Enums are written as their member names; anything else is refused with the list of words.</summary>
    private sealed class WordEnumConverterFactory : JsonConverterFactory
    {
        /// <summary>
        /// False for LevelMap?, which the serializer unwraps before asking again for LevelMap.
        /// </summary>
        public override bool CanConvert(Type typeToConvert) => typeToConvert.IsEnum;

        public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options)
            => (JsonConverter)Activator.CreateInstance(typeof(WordEnumConverter<>).MakeGenericType(typeToConvert))!;
    }

    private sealed class WordEnumConverter<T> : JsonConverter<T> where T : struct, Enum
    {
        private static readonly string Words = string.Join(", ", Enum.GetNames<T>());

        public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.String) throw new JsonException($"expected one of {Words}");
            string s = reader.GetString()!;
            // Compares exact names because Enum.TryParse would also take numbers: "sniper"
            // matches, "Sniper" and "1" do not.
            foreach (T value in Enum.GetValues<T>())
                if (string.Equals(value.ToString(), s, StringComparison.Ordinal)) return value;
            throw new JsonException($"'{s}' is not one of {Words}");
        }

        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options)
            => writer.WriteStringValue(value.ToString());
    }
}
