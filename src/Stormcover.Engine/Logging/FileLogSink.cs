using System.Text;

namespace Stormcover.Engine;

/// <summary>
/// Appends the log to <c>log.txt</c> in the data directory, one plain line per entry, handed to the
/// operating system at once so a crash keeps every line. Past <see cref="MaxBytes"/> the file
/// becomes <c>log.txt.1</c> (replacing the older one) and a new file starts. It never throws: if
/// the file cannot be written, one line goes to standard error and the sink falls silent.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const string FileName = "log.txt";
    public const long DefaultMaxBytes = 4L * 1024 * 1024;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);
    private readonly object _gate = new();
    private char[] _chars = new char[256];
    private FileStream? _file;
    private byte[] _bytes = new byte[256];
    private bool _broken;

    public FileLogSink(string directory, long maxBytes = DefaultMaxBytes)
    {
        Path = System.IO.Path.Combine(directory, FileName);
        MaxBytes = Math.Max(1, maxBytes);
    }

    public string Path { get; }

    public string RotatedPath => Path + ".1";

    public long MaxBytes { get; }

    public void Write(LogLevel level, string text)
    {
        lock (_gate)
        {
            if (_broken) return;
            try
            {
                int n = Encode(level, text);
                _file ??= OpenAppend();
                if (_file.Length > 0 && _file.Length + n > MaxBytes) Rotate();
                _file.Write(_bytes, 0, n);
                _file.Flush();
            }
            catch (Exception e)
            {
                _broken = true;
                CloseQuietly();
                try { Console.Error.WriteLine($"warning: the log file '{Path}' cannot be written ({e.Message}); logging goes on without it."); }
                catch (IOException) { }
            }
        }
    }

    /// <summary>The prefix and the text, with any line breaks inside the text folded to " | ".</summary>
    private int Encode(LogLevel level, string text)
    {
        string prefix = Logger.Prefix(level);
        int most = prefix.Length + text.Length * 3 + 1;
        if (_chars.Length < most) _chars = new char[Math.Max(most, _chars.Length * 2)];
        prefix.CopyTo(_chars);
        int n = prefix.Length;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\r' || c == '\n')
            {
                if (c == '\r' && i + 1 < text.Length && text[i + 1] == '\n') i++;
                _chars[n++] = ' ';
                _chars[n++] = '|';
                _chars[n++] = ' ';
            }
            else _chars[n++] = c;
        }
        _chars[n++] = '\n';
        int need = Utf8.GetMaxByteCount(n);
        if (_bytes.Length < need) _bytes = new byte[Math.Max(need, _bytes.Length * 2)];
        return Utf8.GetBytes(_chars, 0, n, _bytes, 0);
    }

    private FileStream OpenAppend()
        => new(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 1);

    private void Rotate()
    {
        CloseQuietly();
        File.Move(Path, RotatedPath, overwrite: true);
        _file = OpenAppend();
    }

    private void CloseQuietly()
    {
        try { _file?.Dispose(); }
        catch (IOException) { }
        _file = null;
    }

    public void Dispose()
    {
        lock (_gate)
        {
            CloseQuietly();
            _broken = true;
        }
    }
}
