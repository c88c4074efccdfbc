/*
 * Checks that PreferenceStore brings its values back from disk and copes with damaged files and
 * failing saves. xUnit creates a new instance of the class for each test case, so each case has a
 * temporary directory of its own. Reopen plays the part of a restart: it opens a second store on
 * the same directory and sees only what was saved. Set calls change memory and mark the store
 * dirty, Flush writes the main file, and the save before it is kept as the backup. Many tests also
 * count log lines, since a problem should be reported once.
 */
using System.Text;

namespace Stormcover.Engine.Tests.Storage;

public class PreferencePersistenceTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    private string Main => _dir.File(PreferenceStore.FileName);
    private string Backup => Main + PreferenceStore.BackupSuffix;

    /// <summary>
    /// Each opening gets a new Logger, so the lines in it come from that store alone.
    /// </summary>
    private PreferenceStore Reopen(out Logger log)
    {
        log = new Logger();
        return PreferenceStore.Open(_dir.Path, log);
    }

    private PreferenceStore Reopen() => Reopen(out _);

    [Fact]
    public void Values_and_their_types_survive_a_restart()
    {
        var s = Reopen(out var log);
        // A missing file is a normal first start: the store is empty and, as checked further down,
        // nothing is logged.
        Assert.Equal(0, s.Count);
        s.SetInt("Cash", 500);
        s.SetInt("min", int.MinValue);
        s.SetInt("max", int.MaxValue);
        s.SetFloat("Sound", 0.3f);
        s.SetString("name", "Zoë \"Ghost\"\n\t\\ 狙击 🎯");
        s.SetString("", "empty key");
        s.SetInt("3positionX", 1);
        s.Flush();
        Assert.False(s.IsDirty);

        var r = Reopen(out var log2);
        Assert.Empty(log.Memory.Lines);
        Assert.Empty(log2.Memory.Lines);
        Assert.Equal(7, r.Count);
        Assert.Equal(500, r.GetInt("Cash"));
        Assert.Equal(int.MinValue, r.GetInt("min"));
        Assert.Equal(int.MaxValue, r.GetInt("max"));
        Assert.Equal(0.3f, r.GetFloat("Sound"));
        // Sound was saved as a float, so reading it as an int gives the default. This shows that
        // the type came back along with the value; Cash read as a float below is the opposite
        // case.
        Assert.Equal(-1, r.GetInt("Sound", -1));
        Assert.Equal("Zoë \"Ghost\"\n\t\\ 狙击 🎯", r.GetString("name"));
        Assert.Equal("empty key", r.GetString(""));
        Assert.Equal(0f, r.GetFloat("Cash", 0f));
        // Loading alone must not mark the store dirty, or each start would cause a save.
        Assert.False(r.IsDirty);
    }

    /// <summary>
    /// The rows include values that a plain number format loses easily: negative zero, the smallest
    /// and largest floats, and NaN and the infinities, for which JSON has no number form.
    /// </summary>
    [Theory]
    [InlineData(0.1f)]
    [InlineData(1f / 3f)]
    [InlineData(-0f)]
    [InlineData(float.Epsilon)]
    [InlineData(float.MaxValue)]
    [InlineData(-float.MaxValue)]
    [InlineData(1.17549435E-38f)]
    [InlineData(16777215f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void Floats_come_back_bit_for_bit(float value)
    {
        var s = Reopen();
        s.SetFloat("f", value);
        s.Flush();
        // Bits are compared because -0f == 0f is true and NaN == NaN is false. The default of 42
        // shows up if the value was not stored at all.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(Reopen().GetFloat("f", 42f)));
    }

    [Fact]
    public void The_file_is_readable_json_that_names_each_type()
    {
        var s = Reopen();
        s.SetInt("Cash", 500);
        s.SetFloat("AimSens", 0.5f);
        s.SetString("who", "me");
        s.Flush();
        string text = File.ReadAllText(Main);
        Assert.Contains("\"ints\"", text);
        Assert.Contains("\"Cash\": 500", text);
        Assert.Contains("\"AimSens\": 0.5", text);
        Assert.Contains("\"who\": \"me\"", text);
    }

    [Fact]
    public void Loading_and_flushing_without_a_change_never_rewrites_the_file()
    {
        var s = Reopen();
        s.SetInt("Cash", 900);
        s.SetFloat("Sound", 0.3f);
        s.Flush();
        // A hand-written equivalent: if a flush rewrote the file, its form would change.
        string handWritten = "{\"format\":1,\"ints\":{\"Cash\":900},\"floats\":{\"Sound\":0.3},\"strings\":{}}";
        File.WriteAllText(Main, handWritten);
        var stamp = new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        // With a time far in the past, a rewrite shows even if it produced the very same text.
        File.SetLastWriteTimeUtc(Main, stamp);

        var r = Reopen();
        r.Flush();
        // Setting a value that is already held must leave the store clean, so the flush after it
        // has nothing to write.
        r.SetInt("Cash", 900);
        r.SetFloat("Sound", 0.3f);
        r.Flush();

        Assert.Equal(handWritten, File.ReadAllText(Main));
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(Main));
        // Neither a backup nor a temporary file may appear; the only real save had no earlier file
        // to back up.
        Assert.Equal(new[] { PreferenceStore.FileName }, _dir.Names());
        Assert.Equal(900, Reopen().GetInt("Cash"));
    }

    [Fact]
    public void The_backup_is_the_previous_good_save()
    {
        var s = Reopen();
        // The second save moves 1 to the backup and the third moves 2 there, which leaves 3 in the
        // main file.
        foreach (int cash in new[] { 1, 2, 3 })
        {
            s.SetInt("Cash", cash);
            s.Flush();
        }
        Assert.Equal(3, Reopen().GetInt("Cash"));
        File.Delete(Main);
        // Only the backup is left: it holds the save before the last one.
        var r = Reopen(out var log);
        Assert.Equal(2, r.GetInt("Cash"));
        Assert.Single(log.Memory.Lines);
        Assert.Contains("restored the backup", log.Memory.Lines.Single());
    }

    /// <summary>
    /// Each row is a name and the bytes to put in place of the main file. The last rows are
    /// well-formed or nearly so, and must be refused as a whole rather than loaded in part.
    /// </summary>
    public static TheoryData<string, byte[]> Damage => new()
    {
        { "truncated", Array.Empty<byte>() },       // filled in from the real file below
        { "empty", Array.Empty<byte>() },
        { "garbage", new byte[] { 0x00, 0xFF, 0x13, 0x37, 0x7B } },
        { "not an object", Encoding.UTF8.GetBytes("[1, 2, 3]") },
        { "no format", Encoding.UTF8.GetBytes("{\"ints\":{},\"floats\":{},\"strings\":{}}") },
        { "newer format", Encoding.UTF8.GetBytes("{\"format\":99,\"ints\":{},\"floats\":{},\"strings\":{}}") },
        // One byte that is not UTF-8 inside a key: the file as a whole is not ours.
        { "invalid UTF-8", [.. Encoding.UTF8.GetBytes("{\"format\":1,\"ints\":{\"Ca"), 0xC3, 0x28, .. Encoding.UTF8.GetBytes("sh\":5},\"floats\":{},\"strings\":{}}")] },
    };

    private void Damage_(string kind, byte[] bytes)
    {
        // Keeps the first half of the real file, like a write that stopped midway. The caller must
        // therefore have flushed once before.
        if (kind == "truncated")
        {
            byte[] whole = File.ReadAllBytes(Main);
            bytes = whole[..(whole.Length / 2)];
        }
        File.WriteAllBytes(Main, bytes);
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_is_moved_aside_and_the_backup_is_used(string kind, byte[] bytes)
    {
        var s = Reopen();
        s.SetInt("Cash", 100);
        s.Flush();
        // The second save pushes Cash = 100 into the backup. Finding 100 after the damage proves
        // that the backup was read, since the main file held 200.
        s.SetInt("Cash", 200);
        s.SetString("kept", "yes");
        s.Flush();
        Damage_(kind, bytes);
        // Taken before reopening, because opening moves the damaged file away.
        byte[] damaged = File.ReadAllBytes(Main);

        var r = Reopen(out var log);

        Assert.Equal(100, r.GetInt("Cash"));
        var line = Assert.Single(log.Memory.Entries);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains("restored the backup", line.Text);
        string aside = Assert.Single(Directory.GetFiles(_dir.Path, PreferenceStore.FileName + PreferenceStore.CorruptSuffix + "*"));
        Assert.Contains(Path.GetFileName(aside), line.Text);
        // The damaged file is kept byte for byte, so its content can still be looked at or
        // rescued.
        Assert.Equal(damaged, File.ReadAllBytes(aside));

        // The first frame puts a good prefs.json back.
        Assert.True(r.IsDirty);
        r.Flush();
        var again = Reopen(out var log2);
        Assert.Equal(100, again.GetInt("Cash"));
        Assert.Empty(log2.Memory.Lines);
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void With_no_usable_backup_a_damaged_file_gives_defaults(string kind, byte[] bytes)
    {
        var s = Reopen();
        s.SetInt("Cash", 100);
        s.Flush();
        // A single save has nothing to back up, so the broken backup written below is the only
        // one.
        Assert.False(File.Exists(Backup));
        Damage_(kind, bytes);
        File.WriteAllText(Backup, "{ not json");

        var r = Reopen(out var log);

        Assert.Equal(0, r.Count);
        Assert.Equal(500, r.GetInt("Cash", 500));
        // Both files are bad, yet one line reports it.
        var line = Assert.Single(log.Memory.Lines);
        Assert.Contains("starting with default preferences", line);
        Assert.Single(Directory.GetFiles(_dir.Path, PreferenceStore.FileName + PreferenceStore.CorruptSuffix + "*"));
        // The broken backup is moved aside too, under its own name, so it can't be mistaken for a
        // good one later.
        Assert.Single(Directory.GetFiles(_dir.Path, PreferenceStore.FileName + PreferenceStore.BackupSuffix + PreferenceStore.CorruptSuffix + "*"));

        r.SetInt("Cash", 7);
        r.Flush();
        Assert.Equal(7, Reopen().GetInt("Cash"));
    }

    [Fact]
    public void A_save_that_cannot_be_written_is_logged_once_and_kept_for_the_next_try()
    {
        var s = Reopen();
        s.SetInt("Cash", 1);
        s.Flush();
        // A directory where the temporary file must go makes every save fail, even for root.
        string blocker = Main + ".tmp";
        Directory.CreateDirectory(blocker);

        var log = new Logger();
        var r = PreferenceStore.Open(_dir.Path, log);
        long now = 0;
        // The store reads its time from this delegate, so the test can pass the retry delay
        // without sleeping.
        r.Clock = () => now;
        r.SetInt("Cash", 2);
        r.Flush();
        // The first delay is over, so this flush tries again and fails again; the checks below
        // still find only one log line.
        now += PreferenceStore.FirstRetryDelayMs;
        r.Flush();
        Assert.True(r.IsDirty);
        var line = Assert.Single(log.Memory.Entries);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.StartsWith("Preferences could not be saved", line.Text);
        // The failed saves left the old file intact: a restart still finds 1, while the open store
        // holds 2.
        Assert.Equal(1, Reopen().GetInt("Cash"));

        Directory.Delete(blocker);
        now += PreferenceStore.LastRetryDelayMs;
        r.Flush();
        Assert.False(r.IsDirty);
        Assert.Equal(2, Reopen().GetInt("Cash"));
    }

    [Fact]
    public void A_failing_save_waits_longer_after_each_failure_and_the_last_save_does_not_wait()
    {
        Reopen().Flush();
        string blocker = Main + ".tmp";
        Directory.CreateDirectory(blocker);
        var log = new Logger();
        var r = PreferenceStore.Open(_dir.Path, log);
        long now = 0;
        r.Clock = () => now;
        r.SetInt("Cash", 2);

        // Sixty frames a second, each of which flushes the dirty store.
        var tries = new List<long>();
        // The loop variable is the same one the Clock delegate reads, so each pass moves the
        // store's time on by 16 ms.
        for (now = 0; now <= 20_000; now += 16)
        {
            int before = r.SaveTries;
            r.Flush();
            // A flush during the waiting time returns without a try; SaveTries tells the two
            // apart.
            if (r.SaveTries > before) tries.Add(now);
        }
        Assert.True(r.IsDirty);
        // The waits are 1, 2, 4 and 8 seconds. The first ends at 1000 but is noticed at the next
        // multiple of 16, which is 1008; the others follow at 3008, 7008 and 15008. The wait after
        // that lasts beyond the end of the loop.
        Assert.Equal(new long[] { 0, 1008, 3008, 7008, 15008 }, tries);
        // One kind of failure, one line, however many tries.
        Assert.Single(log.Memory.Lines);

        Directory.Delete(blocker);
        // FlushNow tries at once, whatever waiting time is left, so a last save before exit is not
        // skipped.
        r.FlushNow();
        Assert.False(r.IsDirty);
        Assert.Equal(2, Reopen().GetInt("Cash"));
        // The first success after failures is logged as well, so the log does not end on the
        // warning.
        Assert.Equal("Preferences are saved to '" + Main + "' again.", log.Memory.Lines.Last());
    }

    [Fact]
    public void A_directory_that_cannot_be_created_gives_one_line_and_a_working_store()
    {
        string file = _dir.File("occupied");
        File.WriteAllText(file, "x");
        var log = new Logger();
        // The parent of "sub" is a file, so the directory can't be created.
        var s = PreferenceStore.Open(Path.Combine(file, "sub"), log);
        Assert.Single(log.Memory.Lines);
        Assert.False(s.IsPersistent);
        s.SetInt("Cash", 3);
        Assert.Equal(3, s.GetInt("Cash"));
        // A store without a directory keeps working in memory, and flushing it must not repeat the
        // complaint.
        s.Flush();
        Assert.Single(log.Memory.Lines);
    }
}
