/*
 * Opens a PreferenceStore on a directory whose files were damaged by hand, and checks what is
 * still readable, what is logged and what is kept. The tests write or replace the main file or its
 * backup first, then open the store with a fresh Logger, read values, look for the copy moved
 * aside, and save and open again to show that saving still works. The order matters: a first save
 * makes the main file, and the next save turns that one into the backup.
 */
using System.Runtime.InteropServices;
using System.Text;

namespace Stormcover.Engine.Tests.Storage;

/// <summary>What a player's own damage to the store costs him: as little as can be, and never his saving.</summary>
public class StoreRecoveryTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each data row gets an empty
    /// directory of its own.
    /// </summary>
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    private string Main => _dir.File(PreferenceStore.FileName);
    private string Backup => Main + PreferenceStore.BackupSuffix;

    /// <summary>
    /// Lists whatever was moved aside for the given file, whatever follows the suffix in its name.
    /// It asks for file system entries, not files, because directories are moved aside too.
    /// </summary>
    private string[] Aside(string of) => Directory.GetFileSystemEntries(_dir.Path, Path.GetFileName(of) + PreferenceStore.CorruptSuffix + "*");

    /// <summary>
    /// Puts three sound entries where GOOD stands among the ints. GOOD itself is not JSON, so a row
    /// has to pass through here before it is written.
    /// </summary>
    private static string With(string file) => file.Replace("GOOD", "\"Level3\": 1, \"Weapon2\": 1, \"Grenades\": 7", StringComparison.Ordinal);

    public static TheoryData<string, string, string> BadValues => new()
    {
        // kind, the file, the keys the log line names
        { "a float beyond a float", With("""{"format":1,"ints":{"Cash":900,GOOD},"floats":{"Sound":1e40,"AimSens":0.5},"strings":{}}"""), "floats.Sound" },
        { "a whole number written with a point", With("""{"format":1,"ints":{"Cash":5.0,GOOD},"floats":{"AimSens":0.5},"strings":{}}"""), "ints.Cash" },
        { "a whole number beyond an int", With("""{"format":1,"ints":{"Cash":3000000000,GOOD},"floats":{"AimSens":0.5},"strings":{}}"""), "ints.Cash" },
        { "text where a number goes", With("""{"format":1,"ints":{"Cash":"lots",GOOD},"floats":{"AimSens":0.5},"strings":{}}"""), "ints.Cash" },
        { "two bad values", With("""{"format":1,"ints":{"Cash":1.5,GOOD},"floats":{"AimSens":0.5,"Sound":"loud"},"strings":{}}"""), "ints.Cash, floats.Sound" },
        { "a missing section", With("""{"format":1,"ints":{"Cash":900,GOOD},"strings":{"who":"me"}}"""), "the 'floats' section (missing)" },
        { "a section that is not an object", With("""{"format":1,"ints":{"Cash":900,GOOD},"floats":{"AimSens":0.5},"strings":[]}"""), "the 'strings' section (not an object)" },
        { "half a character pair in a text", With("""{"format":1,"ints":{"Cash":900,GOOD},"floats":{"AimSens":0.5},"strings":{"who":"\ud800"}}"""), "strings.who" },
    };

    /// <summary>
    /// Each row damages part of the main file and names what the log must list as skipped.
    /// Everything else must come from that same file, not from the backup.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadValues))]
    public void One_value_that_cannot_be_read_costs_only_that_value(string kind, string text, string skipped)
    {
        _ = kind;
        // Cash is 1 here but 900 in the rows with a sound Cash, so a restored backup would show up
        // in the checks below.
        File.WriteAllText(Backup, """{"format":1,"ints":{"Cash":1},"floats":{},"strings":{}}""");
        File.WriteAllText(Main, text);
        // Read before the opening, which moves the damaged file aside; the copy must match it byte
        // for byte.
        byte[] original = File.ReadAllBytes(Main);

        var log = new Logger();
        var s = PreferenceStore.Open(_dir.Path, log);

        // Unlocks, weapons and grenades stay; the bad value reads as its default.
        Assert.Equal(1, s.GetInt("Level3"));
        Assert.Equal(1, s.GetInt("Weapon2"));
        Assert.Equal(7, s.GetInt("Grenades"));
        // A skipped Cash gives the fallback passed in, 500; a sound one gives the file's 900.
        if (skipped.Contains("ints.Cash")) Assert.Equal(500, s.GetInt("Cash", 500));
        else Assert.Equal(900, s.GetInt("Cash"));
        // Left out for each row that names floats, since the row with the missing section has no
        // AimSens to read.
        if (!skipped.Contains("floats")) Assert.Equal(0.5f, s.GetFloat("AimSens"));

        var line = Assert.Single(log.Memory.Entries);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains($"could not be read ({skipped})", line.Text);
        string aside = Assert.Single(Aside(Main));
        Assert.Contains(Path.GetFileName(aside), line.Text);
        Assert.Equal(original, File.ReadAllBytes(aside));

        // The first frame writes a clean file; the backup is left as it was.
        Assert.True(s.IsDirty);
        s.Flush();
        // The new Logger takes the place of the old one, so the next check sees the lines of this
        // second opening alone.
        var again = PreferenceStore.Open(_dir.Path, log = new Logger());
        Assert.Empty(log.Memory.Lines);
        Assert.Equal(1, again.GetInt("Level3"));
        Assert.Equal(1, PreferenceStore.Open(_dir.Path, new Logger()).GetInt("Weapon2"));
        // The text without a space after the colon is the one written above; the store itself
        // writes a space, so a rewritten backup would not match.
        Assert.Contains("\"Cash\":1", File.ReadAllText(Backup));
    }

    [Fact]
    public void A_log_line_names_ten_skipped_keys_and_counts_the_rest()
    {
        // Makes k0 to k13, each 0.5 among the ints and so unreadable. Ten are named, k0 to k9,
        // which leaves 14 - 10 = 4 more, and Cash is the one value kept.
        string bad = string.Join(",", Enumerable.Range(0, 14).Select(i => $"\"k{i}\":0.5"));
        File.WriteAllText(Main, "{\"format\":1,\"ints\":{" + bad + ",\"Cash\":3},\"floats\":{},\"strings\":{}}");
        var log = new Logger();
        var s = PreferenceStore.Open(_dir.Path, log);
        Assert.Equal(3, s.GetInt("Cash"));
        string line = Assert.Single(log.Memory.Lines);
        Assert.Contains("held 14 values that could not be read (ints.k0, ints.k1,", line);
        Assert.Contains("ints.k9 and 4 more); kept the other 1 value", line);
    }

    /// <summary>
    /// Returns 0 when the pipe was made. The pipe rows need a system whose C library has this call.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    public static TheoryData<string> NotFiles => new() { "a directory", "a named pipe" };

    /// <summary>
    /// Puts a directory or a pipe where a file was; a file that is not there yet is no error for
    /// File.Delete. The directory gets a file inside, so a test can see that its contents moved
    /// with it. The mode is parsed as octal: 644 becomes 420.
    /// </summary>
    private void Replace(string path, string kind)
    {
        File.Delete(path);
        if (kind == "a directory")
        {
            Directory.CreateDirectory(path);
            File.WriteAllText(Path.Combine(path, "inside"), "kept");
        }
        else Assert.Equal(0, mkfifo(path, Convert.ToUInt32("644", 8)));
    }

    [Theory]
    [MemberData(nameof(NotFiles))]
    public async Task A_prefs_json_that_is_not_a_file_is_moved_aside_and_the_backup_used(string kind)
    {
        // Two saves leave 200 in the main file and 100 in the backup, so reading 100 later proves
        // which one was used.
        var s = PreferenceStore.Open(_dir.Path, new Logger());
        s.SetInt("Cash", 100);
        s.Flush();
        s.SetInt("Cash", 200);
        s.Flush();
        Replace(Main, kind);

        var log = new Logger();
        // A pipe must not hang the start: the open runs beside the test and must come back.
        var open = Task.Run(() => PreferenceStore.Open(_dir.Path, log));
        // Whichever task ends first comes back, so a hanging open fails the test after 30 seconds.
        // An open that throws also counts as ended, and its exception comes out at the await
        // below.
        var first = await Task.WhenAny(open, Task.Delay(TimeSpan.FromSeconds(30)));
        Assert.True(first == open, "opening the store waited on the pipe");
        var r = await open;

        Assert.Equal(100, r.GetInt("Cash"));
        var line = Assert.Single(log.Memory.Lines);
        Assert.Contains("restored the backup", line);
        Assert.Contains(kind == "a directory" ? "a directory, not a file" : "not a regular file", line);
        string aside = Assert.Single(Aside(Main));
        Assert.Contains(Path.GetFileName(aside), line);
        if (kind == "a directory") Assert.Equal("kept", File.ReadAllText(Path.Combine(aside, "inside")));

        r.SetInt("Cash", 300);
        r.Flush();
        Assert.Equal(300, PreferenceStore.Open(_dir.Path, new Logger()).GetInt("Cash"));
    }

    [Theory]
    [MemberData(nameof(NotFiles))]
    public void A_backup_that_is_not_a_file_does_not_stop_saving(string kind)
    {
        var s = PreferenceStore.Open(_dir.Path, new Logger());
        s.SetInt("Cash", 100);
        s.Flush();
        // From here the next save finds something other than a file where the backup goes.
        Replace(Backup, kind);

        var log = new Logger();
        var r = PreferenceStore.Open(_dir.Path, log);
        Assert.Equal(100, r.GetInt("Cash"));
        r.SetInt("Cash", 200);
        r.Flush();
        Assert.False(r.IsDirty);
        // The second save pushes the 200 of the first into the backup, which proves the place is
        // usable again.
        r.SetInt("Cash", 300);
        r.Flush();
        Assert.False(r.IsDirty);

        Assert.Equal(300, PreferenceStore.Open(_dir.Path, new Logger()).GetInt("Cash"));
        // The backup is a file again, the previous save.
        Assert.Contains("\"Cash\": 200", File.ReadAllText(Backup));
        // One log covers the opening and both saves: the directory is reported a single time, and
        // the pipe not at all.
        if (kind == "a directory")
        {
            string line = Assert.Single(log.Memory.Lines);
            Assert.Contains("was a directory, not a file; moved it to", line);
            Assert.Equal("kept", File.ReadAllText(Path.Combine(Assert.Single(Aside(Backup)), "inside")));
        }
        else Assert.Empty(log.Memory.Lines);
    }

    [Fact]
    public void Invalid_utf8_leaves_saving_on()
    {
        var s = PreferenceStore.Open(_dir.Path, new Logger());
        s.SetInt("Cash", 100);
        s.Flush();
        byte[] bytes = File.ReadAllBytes(Main);
        // ASCII decoding gives one character per byte, so the index in the text is also the index
        // in the byte array.
        int at = Encoding.ASCII.GetString(bytes).IndexOf("Cash", StringComparison.Ordinal);
        // The byte 0xFF occurs nowhere in valid UTF-8, so this one change makes the whole file
        // undecodable.
        bytes[at] = 0xFF;
        File.WriteAllBytes(Main, bytes);

        var log = new Logger();
        var r = PreferenceStore.Open(_dir.Path, log);
        Assert.True(r.IsPersistent);
        Assert.Contains("not valid UTF-8", Assert.Single(log.Memory.Lines));
        Assert.Single(Aside(Main));
        r.SetInt("Cash", 5);
        r.Flush();
        Assert.Equal(5, PreferenceStore.Open(_dir.Path, new Logger()).GetInt("Cash"));
    }
}
