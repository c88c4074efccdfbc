/*
 * Checks the log file that FileLogSink writes, either through a Logger or by calling Write
 * directly. Entries must stay on one line each, reach the disk immediately, and be appended to
 * what an earlier run left. When the size limit is reached the file becomes the single old file
 * and a new one starts. A failing sink must disturb neither the caller nor the other places the
 * Logger writes to.
 */
namespace Stormcover.Engine.Tests.Storage;

public class FileLogSinkTests
{
    [Fact]
    public void Each_entry_is_one_plain_line_with_its_level_prefix()
    {
        using var dir = new TempDir();
        var log = new Logger();
        using (var sink = new FileLogSink(dir.Path))
        {
            log.AddSink(sink);
            log.Write(LogLevel.Info, "Level 3 started");
            // Both "\n" and "\r\n" turn into one " | ", so a message can't pass for several
            // entries.
            log.Write(LogLevel.Warning, "two\nlines\r\nhere");
            log.Write(LogLevel.Error, "ünïcode 🎯");
        }
        Assert.Equal(
            new[] { "Level 3 started", "warning: two | lines | here", "error: ünïcode 🎯" },
            File.ReadAllLines(dir.File(FileLogSink.FileName)));
    }

    [Fact]
    public void Lines_reach_the_file_at_once_and_a_new_run_appends()
    {
        using var dir = new TempDir();
        using (var first = new FileLogSink(dir.Path)) first.Write(LogLevel.Info, "run 1");
        using var second = new FileLogSink(dir.Path);
        second.Write(LogLevel.Info, "run 2");
        // Read while the sink is still open: nothing waits in a buffer.
        using var reader = new StreamReader(new FileStream(second.Path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        Assert.Equal("run 1\nrun 2\n", reader.ReadToEnd());
    }

    [Fact]
    public void A_full_file_rotates_to_one_old_file()
    {
        using var dir = new TempDir();
        using var sink = new FileLogSink(dir.Path, maxBytes: 100);
        // Five lines take 95 bytes and a sixth would make 114. Thirty lines therefore fill six
        // files: 25 to 29 are current, 20 to 24 are the old file, and the earlier ones have been
        // replaced.
        for (int i = 0; i < 30; i++) sink.Write(LogLevel.Info, $"line {i:00} of the log");
        // 19 bytes a line: five fit in 100.
        Assert.Equal(new[] { "line 25 of the log", "line 26 of the log", "line 27 of the log", "line 28 of the log", "line 29 of the log" },
            File.ReadAllLines(sink.Path));
        Assert.Equal("line 20 of the log", File.ReadAllLines(sink.RotatedPath)[0]);
        Assert.Equal(new[] { FileLogSink.FileName, FileLogSink.FileName + ".1" }, dir.Names());
    }

    [Fact]
    public void A_log_file_that_cannot_be_written_never_throws()
    {
        using var dir = new TempDir();
        // A directory with the log file's name makes opening the file fail.
        Directory.CreateDirectory(dir.File(FileLogSink.FileName));
        var log = new Logger();
        using var sink = new FileLogSink(dir.Path);
        log.AddSink(sink);
        var oldError = Console.Error;
        var captured = new StringWriter();
        // Console.Error is shared by the whole process, so it must be put back even when a write
        // throws.
        Console.SetError(captured);
        try
        {
            log.Write(LogLevel.Info, "first");
            log.Write(LogLevel.Info, "second");
        }
        finally { Console.SetError(oldError); }
        // The in-memory log still receives both entries although the file sink failed.
        Assert.Equal(new[] { "first", "second" }, log.Memory.Lines);
        // Other tests may write to standard error meanwhile; count only this sink's complaint.
        Assert.Single(captured.ToString().Split('\n'), l => l.Contains(sink.Path, StringComparison.Ordinal));
    }
}
