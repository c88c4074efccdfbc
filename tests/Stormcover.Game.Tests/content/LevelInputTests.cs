/*
 * Feeds damaged level data to LevelCatalog and checks that each fault comes back as one readable
 * line instead of an exception or a hang. Most cases take the shipped text, let With change one
 * value, parse the result and look for the fault of the level that was touched. The file cases go
 * through LevelCatalog.Load with real paths, since pipes, devices and wrong bytes only exist on
 * disk. The last test skips the catalog and hands an oversized cover straight to PropBuilder,
 * which has to clamp it by itself.
 */
using System.Runtime.InteropServices;
using System.Text.Json.Nodes;
using Stormcover.Engine;
using Stormcover.Game.content.gameplay;
using Stormcover.Game.content.levels;

namespace Stormcover.Game.Tests.content;

/// <summary>Level files as a hostile modder writes them: each fault is one line, and nothing reaches the physics or the builders.</summary>
public class LevelInputTests
{
    /// <summary>
    /// Kept as text, not as a parsed tree: With parses it anew on each call, so a change made for
    /// one case cannot leak into the next.
    /// </summary>
    private static readonly string ShippedText = File.ReadAllText(LevelCatalog.DefaultPath);

    /// <summary>The shipped file with one value set: <paramref name="path"/> is "level.field.sub[i]...", the value JSON.</summary>
    private static string With(int level, string path, string json)
    {
        var root = JsonNode.Parse(ShippedText, documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true })!;
        // Levels are found by their own "index" field, not by their place in the array; Single
        // throws if the number is absent or used twice.
        JsonNode node = root["levels"]!.AsArray().Single(l => (int)l!["index"]! == level)!;
        var steps = path.Split('.');
        for (int s = 0; s < steps.Length; s++)
        {
            string step = steps[s];
            int? index = null;
            int br = step.IndexOf('[');
            if (br >= 0)
            {
                // "waves[0]" splits into the name "waves" and the index 0; a step without a
                // bracket keeps index null and is taken as a plain field.
                index = int.Parse(step[(br + 1)..^1], System.Globalization.CultureInfo.InvariantCulture);
                step = step[..br];
            }
            bool last = s == steps.Length - 1;
            // JsonNode.Parse gives a C# null for the text "null", and storing that writes a JSON
            // null, which is what the Nulls cases rely on.
            var value = last ? JsonNode.Parse(json) : null;
            if (index is { } i)
            {
                var list = node[step]!.AsArray();
                if (last)
                {
                    // An index equal to the count appends, so a row can add an entry just past the
                    // end of a list. Anything higher throws in the setter, so a badly written path
                    // fails loudly.
                    if (i == list.Count) list.Add(value);
                    else list[i] = value;
                }
                else node = list[i]!;
            }
            else if (last) node[step] = value;
            else node = node[step]!;
        }
        return root.ToJsonString();
    }

    /// <summary>
    /// The values sit either far outside a limit or one step past it: 21 spots against 20, 201
    /// props against 200. 1e-40 is still above zero as a float, so it shows that the lower size
    /// limit is 0.05 and not merely "positive". Messages are matched as substrings, so a row may
    /// quote just the telling part.
    /// </summary>
    public static TheoryData<int, string, string, string, string> OutOfBounds => new()
    {
        // level, where, the value, the field of the fault, what it says
        { 0, "props[0].size", "[1e20, 1, 1]", "props[0].size", "(1E+20, 1, 1): each of width, height and depth must be from 0.05 to 200 m" },
        { 0, "waves[0].cover.size", "[2.4, 1e9, 0.8]", "waves[0].cover.size", "(2.4, 1E+09, 0.8): each of width" },
        { 0, "props[0].size", "[1e-40, 1, 1]", "props[0].size", "must be from 0.05 to 200 m" },
        { 0, "props[1].position", "[0, 1e20, 0]", "props[1].position", "is far off any map" },
        { 0, "enemies[0].position", "[5000, 0, 14]", "enemies[0].position", "(5000, 0, 14) is far off any map (X and Z within -1000..1000 m, height -10..200 m)" },
        { 0, "enemies[0].advanceTo", "[" + string.Join(",", Enumerable.Repeat("[3, 0, 14]", 21)) + "]", "enemies[0].advanceTo", "21 spots, more than the 20" },
        { 0, "playerStart.yaw", "1e9", "playerStart.yaw", "1E+09 degrees, beyond the -3600..3600" },
        { 0, "cash", "2000000000", "cash", "2000000000 is outside 0..100000" },
        { 9, "timeInSeconds_required", "100000", "timeInSeconds_required", "100000 seconds, more than the 3600" },
        { 8, "helicopter.position", "[0, 150, 0]", "helicopter.position", "height 150 m, above the 100 m" },
        { 0, "props", "[" + string.Join(",", Enumerable.Repeat("""{ "kind": "crate", "position": [-5.5, 0, 20] }""", 201)) + "]", "props", "201 props, more than the 200" },
    };

    [Theory]
    [MemberData(nameof(OutOfBounds))]
    public void A_number_out_of_bounds_is_one_line_and_the_level_is_not_played(int level, string where, string value, string field, string message)
    {
        var catalog = LevelCatalog.Parse(With(level, where, value), "levels.json");

        // The filter asks for exactly one fault with this field and text; other faults are allowed
        // beside it.
        var fault = Assert.Single(catalog.Faults, f => f.Field == field && f.Message.Contains(message, StringComparison.Ordinal));
        Assert.Equal(level, fault.Level);
        Assert.DoesNotContain('\n', fault.ToString());
        Assert.False(catalog.TryGetPlayable(level, out _));
        // One bad level must not take the rest of the file down, so a neighbour is asked for too:
        // level 1 when 0 is broken, otherwise level 0.
        Assert.True(catalog.TryGetPlayable(level == 0 ? 1 : 0, out _));
    }

    public static TheoryData<int, string, string> Nulls => new()
    {
        { 0, "props[6]", "props[6]" },
        { 0, "props[2]", "props[2]" },
        { 0, "enemies[3]", "enemies[3]" },
        { 0, "enemies[0]", "enemies[0]" },
        { 0, "waves[2]", "waves[2]" },
        { 0, "waves[0]", "waves[0]" },
    };

    [Theory]
    [MemberData(nameof(Nulls))]
    public void A_null_in_a_list_is_one_line_naming_the_level_and_field(int level, string where, string field)
    {
        var catalog = LevelCatalog.Parse(With(level, where, "null"), "levels.json");

        // Stricter than the bounds test: the filter is the level alone, so the null may not set
        // off any further fault in that level.
        var fault = Assert.Single(catalog.Faults, f => f.Level == level);
        Assert.Equal($"levels.json: level {level}: {field}: null where an object {{ ... }} belongs", fault.ToString());
        Assert.False(catalog.TryGetPlayable(level, out _));
        // The catalog is a static that other tests read as well, so the shipped levels are put
        // back in the finally block even when the assertion fails.
        GameplayScenes.Catalog = catalog;
        try
        {
            Assert.StartsWith($"level {level} cannot be started: levels.json: level {level}: {field}: null", GameplayScenes.WhyNotPlayable(level));
        }
        finally
        {
            GameplayScenes.UseShippedLevels();
        }
    }

    [Fact]
    public void A_null_level_is_one_line()
    {
        // The null goes in as the first element, hence levels[0] in the message. The search needs
        // this exact spacing in the shipped file; if it finds nothing the text stays valid and the
        // assertion below fails.
        string text = ShippedText.Replace("\"levels\": [", "\"levels\": [ null,", StringComparison.Ordinal);
        var catalog = LevelCatalog.Parse(text, "levels.json");
        Assert.Equal("levels.json: levels[0]: null where a level { ... } belongs", Assert.Single(catalog.Faults).ToString());
    }

    /// <summary>
    /// .NET has no call of its own for making a named pipe, so this goes to the C library. That
    /// ties the pipe case to Unix-like systems, as /dev/zero does for the device cases.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    /// <summary>
    /// Bytes are counted from 1 in the last message: the test writes '{', a space and then 0xFF, so
    /// the bad one is byte 3.
    /// </summary>
    public static TheoryData<string, string> NotLevelFiles => new()
    {
        { "a named pipe", "cannot be read: it is empty or not a regular file (a pipe, a device or a socket)" },
        { "a device", "cannot be read: it is empty or not a regular file (a pipe, a device or a socket)" },
        { "a link to a device", "cannot be read: it is empty or not a regular file (a pipe, a device or a socket)" },
        { "a directory", "cannot be read: it is a directory, not a file" },
        { "a huge file", "cannot be read: it is 5 MB, more than the 4 MB it may be" },
        { "not UTF-8", "not a text file (byte 3 is not UTF-8)" },
    };

    [Theory]
    [MemberData(nameof(NotLevelFiles))]
    public async Task What_is_not_a_level_file_is_one_line_and_no_hang(string kind, string message)
    {
        string dir = Directory.CreateTempSubdirectory("stormcover-levels-").FullName;
        try
        {
            string path = Path.Combine(dir, "mod.json");
            switch (kind)
            {
                // C# has no octal literals, so the permission bits are parsed from base 8: "644"
                // becomes 420. A result of 0 means the pipe was made.
                case "a named pipe": Assert.Equal(0, mkfifo(path, Convert.ToUInt32("644", 8))); break;
                // Only the path changes here; the temporary directory stays the one that is
                // deleted at the end. The expected line then starts with "zero", the last part of
                // this path.
                case "a device": path = "/dev/zero"; break;
                case "a link to a device": File.CreateSymbolicLink(path, "/dev/zero"); break;
                case "a directory": Directory.CreateDirectory(path); break;
                // 5 << 20 is 5,242,880 bytes, which is 5 MB and so over the 4 MB limit.
                case "a huge file": File.WriteAllBytes(path, new byte[5 << 20]); break;
                case "not UTF-8": File.WriteAllBytes(path, [(byte)'{', (byte)' ', 0xFF, (byte)'}']); break;
            }

            // Opening a pipe that has no writer blocks, and /dev/zero never ends, so a careless
            // loader would wait for ever. Running it on another thread lets the test give up.
            var load = Task.Run(() => LevelCatalog.Load(path));
            // WhenAny returns whichever task ends first. If that is the 30 second delay, the
            // comparison is false and the test fails with a message instead of hanging the run.
            Assert.True(await Task.WhenAny(load, Task.Delay(TimeSpan.FromSeconds(30))) == load, "the check waited on the file");
            var catalog = await load;

            Assert.True(catalog.FileBroken);
            Assert.Equal($"{Path.GetFileName(path)}: {message}", Assert.Single(catalog.Faults).ToString());
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void The_builder_bounds_a_cover_the_checker_never_saw()
    {
        var engine = new GameEngine(new EngineOptions { RethrowExceptions = true });
        _ = engine;
        var parent = new GameObject("Level");
        // Only the width of 2.4 is within bounds. Without a limit in the builder, the height of
        // 1e9 and depth of 1e20 would ask for an absurd number of bags.
        var huge = new CoverObject { Kind = CoverKind.sandbags, Position = System.Numerics.Vector3.Zero, Size = new System.Numerics.Vector3(2.4f, 1e9f, 1e20f) };

        var cover = PropBuilder.Cover(huge, parent.transform, "Cover 0", night: false);

        static IEnumerable<Transform> All(Transform t) => t.children.SelectMany(All).Prepend(t);
        int bags = All(cover.transform).Count(t => t.gameObject.name == "Bag");
        // The lower bound of 1 matters too: with no "Bag" found, the upper limit would hold
        // without proving anything.
        Assert.InRange(bags, 1, PropBuilder.MaxBagRows * PropBuilder.MaxBagsPerRow);
        var box = cover.GetComponent<BoxCollider>()!;
        // Each axis is clamped separately: the width stays 2.4 while the two huge sides come down
        // to LevelValidator.MaxSize.
        Assert.Equal(new System.Numerics.Vector3(2.4f, LevelValidator.MaxSize, LevelValidator.MaxSize), box.size);
    }
}
