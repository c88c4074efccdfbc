namespace Stormcover.Engine;

/// <summary>
/// Named float, bool, integer and trigger parameters, and a current named state per layer.
/// Renderers and effects read them to pose characters and drive overlays.
/// </summary>
public sealed class Animator : Component
{
    // Room for a character's parameters from the start: the first set of one (a hit, a death) grows nothing mid-fight.
    private readonly Dictionary<string, float> _floats = new(8, StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _bools = new(8, StringComparer.Ordinal);
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly HashSet<string> _triggers = new(4, StringComparer.Ordinal);
    private List<LayerState> _layers = new() { new LayerState() };

    private sealed class LayerState
    {
        public string state = "";
        public float enteredAt;
        public int playCount;
    }

    protected override void AfterClone()
    {
        var layers = new List<LayerState>(_layers.Count);
        foreach (var l in _layers) layers.Add(new LayerState { state = l.state, enteredAt = l.enteredAt, playCount = l.playCount });
        _layers = layers;
    }

    /// <summary>Playback speed factor that renderers apply to what they pose.</summary>
    public float speed { get; set; } = 1f;

    public void SetFloat(string name, float value) => _floats[name] = value;
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;
    public void SetBool(string name, bool value) => _bools[name] = value;
    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;
    public void SetInteger(string name, int value) => _ints[name] = value;
    public int GetInteger(string name) => _ints.TryGetValue(name, out var v) ? v : 0;
    public void SetTrigger(string name) => _triggers.Add(name);
    public void ResetTrigger(string name) => _triggers.Remove(name);

    /// <summary>True once after SetTrigger; reading it consumes it.</summary>
    public bool ConsumeTrigger(string name) => _triggers.Remove(name);

    /// <summary>Enters the named state on a layer, restarting it if it is already current.</summary>
    public void Play(string stateName, int layer = 0)
    {
        var l = Layer(layer);
        l.state = stateName;
        l.enteredAt = Time.time;
        l.playCount++;
    }

    public string GetCurrentState(int layer = 0) => Layer(layer).state;

    public bool IsInState(string stateName, int layer = 0) => Layer(layer).state == stateName;

    /// <summary>Game seconds since the layer entered its current state.</summary>
    public float GetStateTime(int layer = 0) => (Time.time - Layer(layer).enteredAt) * speed;

    /// <summary>How many times Play was called on a layer; lets tests and effects see a restart.</summary>
    public int GetPlayCount(int layer = 0) => Layer(layer).playCount;

    private LayerState Layer(int layer)
    {
        if (layer < 0) layer = 0;
        while (_layers.Count <= layer) _layers.Add(new LayerState());
        return _layers[layer];
    }
}
