namespace Stormcover.Engine;

/// <summary>
/// The snapshot requests of an engine: the game asks for pictures of scenes that are not on
/// screen, the host takes them one at a time and answers each. A request asked for again under
/// the same cache name is the same request, so a picture is made once per run.
/// </summary>
public sealed class SceneSnapshots : IFrameSystem
{
    private readonly Dictionary<string, SnapshotRequest> _byName = new(StringComparer.Ordinal);
    private readonly Queue<SnapshotRequest> _pending = new();

    public static SceneSnapshots For(GameEngine engine) => engine.GetOrAddSystem(static () => new SceneSnapshots());

    /// <summary>The request for a picture; made, and queued for the host, on the first ask.</summary>
    public SnapshotRequest Request(string cacheName, int width, int height, Action build)
    {
        if (!IsSafeName(cacheName)) throw new ArgumentException($"'{cacheName}' is not a usable snapshot name.", nameof(cacheName));
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A snapshot needs a positive size.");
        if (_byName.TryGetValue(cacheName, out var known)) return known;
        var request = new SnapshotRequest(cacheName, width, height, build);
        _byName[cacheName] = request;
        _pending.Enqueue(request);
        return request;
    }

    public int PendingCount => _pending.Count;

    /// <summary>The host's side: the oldest request still waiting.</summary>
    public bool TryTakePending(out SnapshotRequest request)
    {
        while (_pending.TryDequeue(out var r))
        {
            if (r.state != SnapshotState.Pending) continue;
            request = r;
            return true;
        }
        request = null!;
        return false;
    }

    /// <summary>A relative path of plain parts: no rooted path, no "..", nothing a shell or a file system reads specially.</summary>
    public static bool IsSafeName(string name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > 120 || name[0] == '/' || name.Contains("..", StringComparison.Ordinal)) return false;
        foreach (char c in name)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.' or '/')) return false;
        return true;
    }
}
