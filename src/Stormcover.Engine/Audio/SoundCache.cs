using System.Buffers.Binary;
using System.IO.Hashing;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Text;

namespace Stormcover.Engine;

/// <summary>
/// Synthesised sounds kept on disk between launches, one file per sound. A file is named after
/// the sound and a fingerprint of the code that made it, so a new build of a recipe (or of the
/// synthesiser under it) misses and makes the sound afresh. A file that is short, damaged or
/// of another rate is a miss too, never an error: the cache only ever saves time.
/// </summary>
public sealed class SoundCache
{
    /// <summary>The folder inside the data directory that holds the cache.</summary>
    public const string FolderName = "sound-cache";

    private const string Extension = ".pcm";
    private static ReadOnlySpan<byte> Magic => "SCSND2\0\0"u8;
    // Magic, sample rate, sample count, then a 128-bit checksum of the samples.
    private const int HeaderBytes = 8 + 4 + 4 + 16;

    public SoundCache(string directory)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(directory);
        Directory = directory;
    }

    public string Directory { get; }

    /// <summary>
    /// What a cached sound is keyed on besides its name: the recipe method, the version id of the
    /// module holding it (new with every build that changes it), the synthesiser's module, and the rate.
    /// </summary>
    public static string Fingerprint(Delegate recipe, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(recipe);
        return Fingerprint(recipe.Method, sampleRate);
    }

    internal static string Fingerprint(MethodInfo method, int sampleRate)
    {
        string key = string.Join('|',
            method.Module.ModuleVersionId.ToString("N"),
            method.MetadataToken.ToString(System.Globalization.CultureInfo.InvariantCulture),
            typeof(SoundCache).Module.ModuleVersionId.ToString("N"),
            sampleRate.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return XxHash64.HashToUInt64(Encoding.UTF8.GetBytes(key)).ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Where the sound of that name and fingerprint is kept.</summary>
    public string PathOf(string name, string fingerprint) => Path.Combine(Directory, $"{SafeName(name)}-{fingerprint}{Extension}");

    /// <summary>
    /// The cached samples, when a whole, undamaged file of that rate (and, when given, that length)
    /// is there; false otherwise.
    /// </summary>
    public bool TryRead(string name, string fingerprint, int sampleRate, int? samples, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out float[]? data)
    {
        data = null;
        try
        {
            var path = PathOf(name, fingerprint);
            if (!File.Exists(path)) return false;
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1, FileOptions.SequentialScan);
            Span<byte> header = stackalloc byte[HeaderBytes];
            if (file.Length < HeaderBytes || file.ReadAtLeast(header, HeaderBytes, throwOnEndOfStream: false) < HeaderBytes) return false;
            if (!header[..Magic.Length].SequenceEqual(Magic)) return false;
            int rate = BinaryPrimitives.ReadInt32LittleEndian(header[8..]);
            int count = BinaryPrimitives.ReadInt32LittleEndian(header[12..]);
            if (rate != sampleRate || count < 0 || (samples is { } n && n != count)) return false;
            if ((long)count * sizeof(float) != file.Length - HeaderBytes) return false;
            // Straight into the clip's own array: a sound is read once, not copied.
            var read = new float[count];
            var body = MemoryMarshal.AsBytes(read.AsSpan());
            if (file.ReadAtLeast(body, body.Length, throwOnEndOfStream: false) < body.Length) return false;
            if (!Checksum(body).AsSpan().SequenceEqual(header[16..])) return false;
            if (!BitConverter.IsLittleEndian)
            {
                var words = MemoryMarshal.Cast<float, int>(read.AsSpan());
                BinaryPrimitives.ReverseEndianness(words, words);
            }
            data = read;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>
    /// Keeps the samples for later launches, replacing the file whole (written aside, then renamed)
    /// and removing the same sound's files of older builds. A cache that cannot be written is skipped.
    /// </summary>
    public void Write(string name, string fingerprint, int sampleRate, float[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var header = new byte[HeaderBytes];
        Magic.CopyTo(header);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(8), sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(12), data.Length);
        float[] body = data;
        if (!BitConverter.IsLittleEndian)
        {
            body = (float[])data.Clone();
            var words = MemoryMarshal.Cast<float, int>(body.AsSpan());
            BinaryPrimitives.ReverseEndianness(words, words);
        }
        var bodyBytes = MemoryMarshal.AsBytes(body.AsSpan());
        Checksum(bodyBytes).CopyTo(header.AsSpan(16));
        string path = PathOf(name, fingerprint);
        // Two games on one data directory may write the same sound: each writes its own file aside.
        string aside = $"{path}.{Environment.ProcessId}.{Environment.CurrentManagedThreadId}.tmp";
        try
        {
            System.IO.Directory.CreateDirectory(Directory);
            using (var file = new FileStream(aside, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1))
            {
                file.Write(header);
                file.Write(MemoryMarshal.AsBytes(body.AsSpan()));
            }
            File.Move(aside, path, overwrite: true);
            RemoveOlder(name, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(aside); }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
        }
    }

    private void RemoveOlder(string name, string keep)
    {
        // A launch that ended while writing leaves its file aside; the next write of the sound clears it.
        foreach (var aside in System.IO.Directory.EnumerateFiles(Directory, $"{SafeName(name)}-*{Extension}.*.tmp"))
        {
            try { File.Delete(aside); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        foreach (var old in System.IO.Directory.EnumerateFiles(Directory, $"{SafeName(name)}-*{Extension}"))
        {
            if (string.Equals(old, keep, StringComparison.Ordinal)) continue;
            // "shot" must not take "shot-rifle"'s files with it: only a fingerprint may follow the name.
            string rest = Path.GetFileNameWithoutExtension(old)[(SafeName(name).Length + 1)..];
            if (rest.Length != 16 || !rest.All(Uri.IsHexDigit)) continue;
            try { File.Delete(old); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    // The cache only has to notice a damaged or cut file, so a fast non-cryptographic hash does
    // (a cryptographic one would load the crypto library at launch, megabytes of it).
    private static byte[] Checksum(ReadOnlySpan<byte> body) => XxHash128.Hash(body);

    // Sound names are the game's own words; anything that is not a letter, digit, '_' or '.' is kept out of file names.
    private static string SafeName(string name)
    {
        var sb = new StringBuilder(name.Length);
        foreach (char c in name) sb.Append(char.IsAsciiLetterOrDigit(c) || c is '_' or '.' ? c : '_');
        return sb.ToString();
    }
}
