/*
 * Checks how LevelCatalog turns level text into playable levels and fault lines. Broken JSON, a
 * missing list or a missing file must give a single fault instead of an exception, while a bad
 * entry must cost only its own level. The entry tests parse the shipped file into a tree, change
 * one node through Edit and Step, and hand the new text back to the parser. They therefore depend
 * on the shipped file being valid and having the levels and fields their paths name.
 */
using System.Text.Json.Nodes;
using Stormcover.Game.content.levels;

namespace Stormcover.Game.Tests.content;

public class LevelCatalogTests
{
    /// <summary>
    /// Read once for the class. Each test parses its own tree from this string, so an edit cannot
    /// leak into another test.
    /// </summary>
    private static readonly string ShippedText = File.ReadAllText(LevelCatalog.DefaultPath);

    /// <summary>
    /// Lines and positions count from 1. In the first case the second comma is character 28; in the
    /// last the text has 28 characters and the fault is placed at 29, just past its end.
    /// </summary>
    [Theory]
    [InlineData("{ \"levels\": [ { \"index\": 0,, } ] }", 1, 28)]
    [InlineData("{\n  \"levels\": [\n    { \"index\": 0 }\n  ]\n  \"x\": 1\n}", 5, 3)]
    [InlineData("levels: none", 1, 1)]
    [InlineData("{ \"levels\": [ { \"index\": 0 }", 1, 29)]
    public void Text_that_is_not_JSON_is_one_line_with_its_place(string text, int line, int position)
    {
        var catalog = LevelCatalog.Parse(text, "levels.json");

        var fault = Assert.Single(catalog.Faults);
        Assert.StartsWith($"levels.json: not valid JSON at line {line}, position {position}: ", fault.ToString());
        Assert.DoesNotContain('\n', fault.ToString());
        Assert.True(catalog.FileBroken);
        Assert.False(catalog.TryGetPlayable(0, out _));
    }

    [Theory]
    [InlineData("", "levels.json: the file is empty")]
    [InlineData("[]", "levels.json: levels: missing (the file must look like { \"levels\": [ ... ] })")]
    [InlineData("{ \"levels\": 3 }", "levels.json: levels: missing (the file must look like { \"levels\": [ ... ] })")]
    public void A_file_without_a_level_list_is_one_line(string text, string expected)
    {
        var catalog = LevelCatalog.Parse(text, "levels.json");
        Assert.Equal(expected, Assert.Single(catalog.Faults).ToString());
        Assert.True(catalog.FileBroken);
    }

    [Fact]
    public void A_file_that_is_not_there_is_one_line_not_an_exception()
    {
        // The random directory is never created, so the path cannot exist. The fault names only
        // the file, not its directory.
        var catalog = LevelCatalog.Load(Path.Combine(Path.GetTempPath(), Guid.NewGuid().ToString("N"), "levels.json"));
        Assert.Equal("levels.json: cannot be read: the file does not exist", Assert.Single(catalog.Faults).ToString());
        Assert.Empty(catalog.Levels);
    }

    /// <summary>
    /// A C# null takes the field out and expects "missing", while the text "null" writes a JSON
    /// null and expects "must not be null".
    /// </summary>
    [Theory]
    [InlineData("levels[2].enemies[2].kind", "\"ninja\"", 2, "enemies[2].kind", "'ninja' is not one of rifleman, sniper, heavy, rusher")]
    [InlineData("levels[4].cash", "\"lots\"", 4, "cash", "expected a whole number")]
    [InlineData("levels[6].waves[0].destination.position", "[1, 2]", 6, "waves[0].destination.position", "expected a point [x, y, z] of three numbers")]
    [InlineData("levels[7].levelTipe", "1", 7, "levelTipe", "unknown field")]
    [InlineData("levels[9].waves", null, 9, "waves", "missing")]
    [InlineData("levels[3].enemies", "null", 3, "enemies", "must not be null")]
    [InlineData("levels[11].enemies[0].onRoof", "\"yes\"", 11, "enemies[0].onRoof", "expected true or false")]
    public void An_entry_that_cannot_be_read_names_its_field_and_spares_the_others(string path, string? value, int level, string field, string message)
    {
        var root = JsonNode.Parse(ShippedText, documentOptions: LevelJson.DocumentOptions)!;
        Edit(root, path, value);

        var catalog = LevelCatalog.Parse(root.ToJsonString(), "levels.json");

        var fault = Assert.Single(catalog.Faults);
        Assert.Equal($"levels.json: level {level}: {field}: {message}", fault.ToString());
        Assert.False(catalog.TryGetPlayable(level, out _));
        // The following level must still play, so the shipped file needs a sound level after each
        // one named in the cases.
        Assert.True(catalog.TryGetPlayable(level + 1, out var next));
        Assert.Equal(level + 1, next.Index);
    }

    [Fact]
    public void Comments_and_trailing_commas_are_allowed_in_the_hand_edited_file()
    {
        // These search strings must match the file's spacing exactly, since Replace returns the
        // text unchanged when it finds no match.
        string text = ShippedText.Replace("\"levels\": [", "// every level of the game\n  \"levels\": [", StringComparison.Ordinal)
            .Replace("\"cash\": 100,", "\"cash\": 100, /* the intro */", StringComparison.Ordinal);
        // Cuts the text at its last bracket, which must be the one closing the level list, then
        // adds a trailing comma and closes list and root again.
        text = text[..text.LastIndexOf(']')] + ",]}";
        var catalog = LevelCatalog.Parse(text, "levels.json");
        Assert.True(catalog.IsValid, string.Join(Environment.NewLine, catalog.Faults));
    }

    /// <summary>Sets (or, for a null value, removes) the node at a path like "levels[2].enemies[0].kind".</summary>
    private static void Edit(JsonNode root, string path, string? value)
    {
        // Puts a dot before each bracket so that names and indexes split alike: "levels[2].kind"
        // becomes the steps "levels", "[2]" and "kind". The loop stops at the parent, because only
        // a parent can replace or remove its child.
        var steps = path.Replace("[", ".[", StringComparison.Ordinal).Split('.');
        JsonNode node = root;
        for (int i = 0; i < steps.Length - 1; i++) node = Step(node, steps[i])!;
        string last = steps[^1];
        // A null value for an array slot stores a JSON null there, so the later elements keep
        // their indexes.
        if (last.StartsWith('['))
            node.AsArray()[int.Parse(last[1..^1], System.Globalization.CultureInfo.InvariantCulture)] = value is null ? null : JsonNode.Parse(value);
        else if (value is null) node.AsObject().Remove(last);
        else node[last] = JsonNode.Parse(value);
    }

    private static JsonNode? Step(JsonNode node, string step)
        => step.StartsWith('[') ? node[int.Parse(step[1..^1], System.Globalization.CultureInfo.InvariantCulture)] : node[step];
}
