namespace Stormcover.Engine;

/// <summary>
/// Typed key-value preferences: whole numbers, floats and text.
/// <para>
/// A read of a key that holds another type returns the read's default, never a converted value.
/// The game relies on this: "Sound" is written as a float volume and read as an integer flag
/// elsewhere, and those integer reads see their default.
/// </para>
/// <para>
/// Writes are visible at once. A store opened on a directory (<see cref="Open"/>) persists to
/// <c>prefs.json</c> there when <see cref="Flush"/> is called; the engine does that at the end of
/// every frame in which something changed, on scene load and at exit. Writing a value equal to the
/// one held changes nothing and does not make the store dirty.
/// </para>
/// </summary>
public sealed partial class PreferenceStore
{
    private readonly Dictionary<string, PrefValue> _values = new(StringComparer.Ordinal);

    /// <summary>An in-memory store that never touches the disk.</summary>
    public PreferenceStore() { }

    /// <summary>True when something was written since the last flush.</summary>
    public bool IsDirty { get; private set; }

    public int Count => _values.Count;

    /// <summary>Every key held, in no particular order.</summary>
    public IReadOnlyCollection<string> Keys => _values.Keys;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0)
        => _values.TryGetValue(key, out var v) && v.Kind == PrefKind.Int ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f)
        => _values.TryGetValue(key, out var v) && v.Kind == PrefKind.Float ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "")
        => _values.TryGetValue(key, out var v) && v.Kind == PrefKind.String ? v.Text! : defaultValue;

    public void SetInt(string key, int value) => Put(key, new PrefValue(PrefKind.Int, value, 0f, null));

    public void SetFloat(string key, float value) => Put(key, new PrefValue(PrefKind.Float, 0, value, null));

    public void SetString(string key, string value) => Put(key, new PrefValue(PrefKind.String, 0, 0f, value ?? ""));

    private void Put(string key, PrefValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // A slider held still or a start-up write of the same flag must not cost a disk write.
        if (_values.TryGetValue(key, out var old) && old.SameAs(value)) return;
        _values[key] = value;
        IsDirty = true;
    }

    internal IReadOnlyDictionary<string, PrefValue> Values => _values;

    internal void MarkClean() => IsDirty = false;
}

internal enum PrefKind
{
    Int,
    Float,
    String,
}

internal readonly record struct PrefValue(PrefKind Kind, int Int, float Float, string? Text)
{
    /// <summary>Exact equality: floats compare by bits, so -0 and 0 (and NaN payloads) differ.</summary>
    public bool SameAs(PrefValue other) => Kind == other.Kind && Kind switch
    {
        PrefKind.Int => Int == other.Int,
        PrefKind.Float => BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float),
        _ => string.Equals(Text, other.Text, StringComparison.Ordinal),
    };
}
