namespace Stormcover.Engine;

/// <summary>The engine's log: one plain line per entry, handed to every sink.</summary>
public sealed class Logger
{
    private readonly List<ILogSink> _sinks = new();

    public Logger()
    {
        Memory = new MemoryLogSink();
        _sinks.Add(Memory);
    }

    /// <summary>The in-memory sink that tests read.</summary>
    public MemoryLogSink Memory { get; }

    public void AddSink(ILogSink sink) => _sinks.Add(sink);

    public void RemoveSink(ILogSink sink) => _sinks.Remove(sink);

    public void Write(LogLevel level, string text)
    {
        foreach (var s in _sinks)
        {
            try { s.Write(level, text); }
            catch (IOException) { /* a broken log file must never stop the game */ }
            catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>The prefix a sink shows in front of a line of this level.</summary>
    public static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Warning => "warning: ",
        LogLevel.Error => "error: ",
        _ => "",
    };
}

public sealed class MemoryLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Text)> _entries = new();
    private const int Cap = 10_000;

    public IReadOnlyList<(LogLevel Level, string Text)> Entries => _entries;

    public IEnumerable<string> Lines => _entries.Select(e => e.Text);

    public void Write(LogLevel level, string text)
    {
        if (_entries.Count >= Cap) _entries.RemoveRange(0, Cap / 2);
        _entries.Add((level, text));
    }

    public bool Contains(string text) => _entries.Exists(e => e.Text == text);

    public void Clear() => _entries.Clear();
}

public sealed class StandardErrorLogSink : ILogSink
{
    public void Write(LogLevel level, string text) => Console.Error.WriteLine(Logger.Prefix(level) + text);
}
