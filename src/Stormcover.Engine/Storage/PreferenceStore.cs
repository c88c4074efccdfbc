namespace Stormcover.Engine;

/// <summary>
/// Typed key-value preferences. A read of a key that holds another type returns the read's
/// default (the game relies on this: "Sound" is written as a float and read as an integer).
/// Writes are visible at once; persistence is coalesced to the end of the frame.
/// </summary>
public sealed partial class PreferenceStore
{
    private readonly Dictionary<string, PrefValue> _values = new(StringComparer.Ordinal);

    /// <summary>An in-memory store that never touches the disk.</summary>
    public PreferenceStore() { }

    public bool IsDirty { get; private set; }

    public int Count => _values.Count;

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

internal readonly record struct PrefValue(PrefKind Kind, int Int, float Float, string? Text);
