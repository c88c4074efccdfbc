using System.Diagnostics.CodeAnalysis;
using System.Text;
using System.Text.Json;

namespace Stormcover.Game.content.levels;

/// <summary>
/// The levels read from a level file, with everything found wrong in it. Loading never throws:
/// a level with a fault is simply not playable, and its faults say why in one line each.
/// </summary>
public sealed class LevelCatalog
{
    public const string FileName = "levels.json";

    /// <summary>Where the game's own level file is copied next to the program.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "content", FileName);

    private static readonly Lazy<LevelCatalog> shipped = new(() => Load(DefaultPath));

    /// <summary>The game's own level file, read once per run.</summary>
    public static LevelCatalog Shipped => shipped.Value;

    /// <summary>The file name used in fault lines.</summary>
    public string File { get; }
    /// <summary>Every level that could be read, valid or not, in file order.</summary>
    public IReadOnlyList<LevelDefinition> Levels { get; }
    public IReadOnlyList<LevelFault> Faults { get; }
    /// <summary>
    /// How many levels the game has: the entries of the file's level list, read or not. Levels
    /// are numbered 0 to one below it; a gap or a number outside is a fault.
    /// </summary>
    public int LevelCount { get; }
    /// <summary>The file as a whole could not be used (unreadable, not JSON, no level list).</summary>
    public bool FileBroken { get; }

    public bool IsValid => Faults.Count == 0;

    private LevelCatalog(string file, int count, IReadOnlyList<LevelDefinition> levels, IReadOnlyList<LevelFault> faults, bool broken)
    {
        File = file;
        LevelCount = count;
        Levels = levels;
        Faults = faults;
        FileBroken = broken;
    }

    /// <summary>Whether <paramref name="index"/> numbers one of the game's levels (it may still have faults).</summary>
    public bool Exists(int index) => index >= 0 && index < LevelCount;

    /// <summary>The map the level is fought on, as the file says; null when the level or its map is missing.</summary>
    public LevelMap? MapOf(int index) => Find(index)?.Map;

    /// <summary>The levels fought on <paramref name="map"/>, by index.</summary>
    public IEnumerable<int> LevelsOn(LevelMap map)
        => Levels.Where(l => l.Map == map).Select(l => l.Index).Distinct().Order();

    public LevelDefinition? Find(int index)
    {
        foreach (var l in Levels)
            if (l.Index == index) return l;
        return null;
    }

    public IEnumerable<LevelFault> FaultsOf(int index) => Faults.Where(f => f.Level == index || (FileBroken && f.Level is null));

    /// <summary>The level, if it was read and has no fault; otherwise false, and <see cref="FaultsOf"/> says why.</summary>
    public bool TryGetPlayable(int index, [NotNullWhen(true)] out LevelDefinition? level)
    {
        level = null;
        if (FileBroken || Faults.Any(f => f.Level == index)) return false;
        level = Find(index);
        return level is not null;
    }

    /// <summary>A level file larger than this is not a level file: twenty levels take about 40 KB.</summary>
    public const long MaxFileBytes = 4L << 20;

    /// <summary>
    /// Reads and checks a level file. A file that cannot be read is one fault, not an exception;
    /// a pipe, a device or a directory is refused without being opened, so it cannot hang the check.
    /// </summary>
    public static LevelCatalog Load(string path)
    {
        string name = Path.GetFileName(path);
        if (name.Length == 0) name = path;
        switch (Engine.RegularFile.TryRead(path, MaxFileBytes, out byte[] bytes, out string problem))
        {
            case Engine.FileReadOutcome.Read: break;
            default:
                return Broken(name, $"cannot be read: {problem}");
        }
        string text;
        try
        {
            text = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true).GetString(bytes);
        }
        catch (DecoderFallbackException e)
        {
            return Broken(name, $"not a text file (byte {e.Index + 1} is not UTF-8)");
        }
        // A byte-order mark is allowed in front.
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
        return Parse(text, name);
    }

    /// <summary>Reads and checks level file text; <paramref name="fileName"/> names it in the faults.</summary>
    public static LevelCatalog Parse(string json, string fileName)
    {
        if (string.IsNullOrWhiteSpace(json)) return Broken(fileName, "the file is empty");
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, LevelJson.DocumentOptions);
        }
        catch (JsonException e)
        {
            long line = (e.LineNumber ?? 0) + 1, pos = (e.BytePositionInLine ?? 0) + 1;
            return Broken(fileName, $"not valid JSON at line {line}, position {pos}: {LevelJson.Reason(e)}");
        }

        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("levels", out var list) || list.ValueKind != JsonValueKind.Array)
                return Broken(fileName, "levels: missing (the file must look like { \"levels\": [ ... ] })");

            var faults = new List<LevelFault>();
            foreach (var prop in root.EnumerateObject())
                if (prop.Name != "levels")
                    faults.Add(new LevelFault(fileName, null, prop.Name, "unknown field"));

            var levels = new List<LevelDefinition>();
            var unreadable = new List<int>();
            // Entries that are not levels, or whose index could not be read: the levels they were
            // meant to be are not also reported missing.
            int anonymous = 0;
            int entry = 0;
            foreach (var element in list.EnumerateArray())
            {
                int? index = element.ValueKind == JsonValueKind.Object
                    && element.TryGetProperty("index", out var ix) && ix.ValueKind == JsonValueKind.Number
                    && ix.TryGetInt32(out int i) ? i : null;
                try
                {
                    var level = element.Deserialize<LevelDefinition>(LevelJson.Options);
                    if (level is null)
                    {
                        faults.Add(new LevelFault(fileName, index, $"levels[{entry}]", "null where a level { ... } belongs"));
                        anonymous++;
                    }
                    else levels.Add(level);
                }
                catch (JsonException e)
                {
                    var (field, reason) = Describe(e);
                    faults.Add(index is { } k
                        ? new LevelFault(fileName, k, field, reason)
                        : new LevelFault(fileName, null, field.Length > 0 ? $"levels[{entry}].{field}" : $"levels[{entry}]", reason));
                    if (index is { } u) unreadable.Add(u);
                    else anonymous++;
                }
                entry++;
            }
            faults.AddRange(LevelValidator.Validate(levels, fileName, entry, unreadable, anonymous));
            return new LevelCatalog(fileName, entry, levels, faults, broken: false);
        }
    }

    private static LevelCatalog Broken(string file, string message)
        => new LevelCatalog(file, 0, [], [new LevelFault(file, null, "", message)], broken: true);

    /// <summary>The field a serializer fault is about, in the file's own names, and a short reason.</summary>
    private static (string Field, string Reason) Describe(JsonException e)
    {
        string path = e.Path ?? "$";
        string field = path.StartsWith("$.", StringComparison.Ordinal) ? path[2..] : path == "$" ? "" : path.TrimStart('$');
        string m = e.Message;

        const string Missing = "missing required properties including: ";
        int at = m.IndexOf(Missing, StringComparison.Ordinal);
        if (at >= 0)
        {
            string names = m[(at + Missing.Length)..];
            int dot = names.IndexOf(" Path:", StringComparison.Ordinal);
            if (dot >= 0) names = names[..dot];
            string first = names.Split(',')[0].Trim().Trim('.').Trim('\'');
            return (field.Length > 0 ? $"{field}.{first}" : first, "missing");
        }

        const string Unmapped = "The JSON property '";
        at = m.IndexOf(Unmapped, StringComparison.Ordinal);
        if (at >= 0 && m.Contains("could not be mapped", StringComparison.Ordinal))
        {
            int end = m.IndexOf('\'', at + Unmapped.Length);
            string name = m[(at + Unmapped.Length)..end];
            return (field.Length > 0 && !field.EndsWith(name, StringComparison.Ordinal) ? $"{field}.{name}" : field.Length > 0 ? field : name,
                "unknown field");
        }
        return (field, LevelJson.Reason(e));
    }
}
