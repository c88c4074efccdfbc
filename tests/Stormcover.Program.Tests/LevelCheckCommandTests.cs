/*
 * Pins the exit code, output lines and error lines of the level check command, for the shipped
 * levels and for files written to a temporary folder. xUnit makes a new instance for each test
 * case, so the constructor and Dispose give each case a folder of its own. Write puts a file
 * there, and Check runs the command on a path with two string writers in place of the console. The
 * last test goes through Launcher.Run instead, so it has to swap the process-wide error writer and
 * put it back.
 */
using Stormcover.Game.content.levels;

namespace Stormcover.Game.Tests.content;

public sealed class LevelCheckCommandTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "stormcover-levels-" + Guid.NewGuid().ToString("N"));

    public LevelCheckCommandTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string Write(string name, string text)
    {
        string path = Path.Combine(dir, name);
        File.WriteAllText(path, text);
        return path;
    }

    private static (int Code, string[] Out, string[] Err) Check(string? path)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = LevelCheckCommand.Run(path, output, errors);
        static string[] Lines(StringWriter w) => w.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        return (code, Lines(output), Lines(errors));
    }

    [Fact]
    public void The_shipped_file_passes_with_a_one_line_summary()
    {
        var (code, output, errors) = Check(null);
        Assert.Equal(0, code);
        Assert.Empty(errors);
        string summary = Assert.Single(output);
        Assert.StartsWith("levels.json: 20 levels OK (12 day, 8 night; ", summary);
        Assert.Contains("2 helicopter", summary);
    }

    [Fact]
    public void A_broken_file_prints_each_fault_on_its_own_line_and_fails()
    {
        // A with expression copies the record, so the shipped levels keep their values while the
        // written file carries two faults, one in level 9 and one in level 12.
        var levels = LevelCatalog.Shipped.Levels.Select(l => l.Index switch
        {
            9 => l with { TimeInSecondsRequired = 0 },
            12 => l with { Map = LevelMap.town },
            _ => l,
        });
        string path = Write("custom.json", LevelJson.Write(levels));

        var (code, output, errors) = Check(path);

        Assert.Equal(1, code);
        Assert.Empty(output);
        Assert.Equal(2, errors.Length);
        Assert.Contains(errors, l => l.StartsWith("custom.json: level 9: timeInSeconds_required: ", StringComparison.Ordinal));
        Assert.Contains(errors, l => l.StartsWith("custom.json: level 12: map: ", StringComparison.Ordinal));
    }

    /// <summary>
    /// The position counts from one: in the first row's text the o of oops is the 15th character. A
    /// null name writes nothing, so the path points at a file that does not exist.
    /// </summary>
    [Theory]
    [InlineData("garbage.json", "{ \"levels\": [ oops ] }", "garbage.json: not valid JSON at line 1, position 15: 'o' is an invalid start of a value")]
    [InlineData(null, null, "missing.json: cannot be read: the file does not exist")]
    public void A_file_that_cannot_be_used_is_one_line_and_fails(string? name, string? text, string start)
    {
        string path = name is null ? Path.Combine(dir, "missing.json") : Write(name, text!);

        var (code, output, errors) = Check(path);

        Assert.Equal(1, code);
        Assert.Empty(output);
        Assert.StartsWith(start, Assert.Single(errors));
    }

    [Fact]
    public void The_launcher_runs_the_check_instead_of_the_game()
    {
        // The text must be unusable, so that exit code 1 shows the check ran on this very path.
        string path = Write("levels.json", "not json");
        var options = CommandLine.Parse(["--check-levels", path]);
        var saved = Console.Error;
        Console.SetError(TextWriter.Null);
        try
        {
            Assert.Equal(1, Launcher.Run(options));
        }
        finally
        {
            Console.SetError(saved);
        }
    }
}
