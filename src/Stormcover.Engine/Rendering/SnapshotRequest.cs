namespace Stormcover.Engine;

public enum SnapshotState
{
    /// <summary>Waiting for the host.</summary>
    Pending,

    /// <summary>The pixels are there.</summary>
    Done,

    /// <summary>The host could not make the picture; <see cref="SnapshotRequest.error"/> says why.</summary>
    Failed,
}

/// <summary>
/// A picture of a scene that is not on screen, for the host to render: it builds the scene with
/// <see cref="build"/> into an engine of its own (so the scene on screen is not disturbed), steps it
/// once, draws it through the scene's main camera at <see cref="width"/> × <see cref="height"/>,
/// and hands back the pixels. The host keeps the picture as a PNG named <see cref="cacheName"/>
/// under its snapshot folder and reads that file instead of rendering again. Without a host that
/// renders (headless runs), requests stay pending.
/// </summary>
public sealed class SnapshotRequest
{
    internal SnapshotRequest(string cacheName, int width, int height, Action build)
    {
        this.cacheName = cacheName;
        this.width = width;
        this.height = height;
        this.build = build;
    }

    /// <summary>A relative file name (letters, digits, '-', '_', '.', '/'), unique to what the picture shows.</summary>
    public string cacheName { get; }

    public int width { get; }
    public int height { get; }

    /// <summary>Builds the scene to photograph; it must hold an enabled main camera.</summary>
    public Action build { get; }

    public SnapshotState state { get; private set; }

    /// <summary>RGBA, 8 bits each, top row first, once <see cref="state"/> is Done.</summary>
    public byte[]? pixels { get; private set; }

    /// <summary>True when the pixels came from the cached file rather than a new render.</summary>
    public bool fromCache { get; private set; }

    public string? error { get; private set; }

    /// <summary>The host's answer: the picture's pixels.</summary>
    public void Complete(byte[] rgba, bool cached)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException($"A {width}x{height} snapshot needs {width * height * 4} bytes, not {rgba.Length}.", nameof(rgba));
        pixels = rgba;
        fromCache = cached;
        state = SnapshotState.Done;
    }

    /// <summary>The host's answer when no picture can be made.</summary>
    public void Fail(string why)
    {
        error = why;
        state = SnapshotState.Failed;
    }
}
