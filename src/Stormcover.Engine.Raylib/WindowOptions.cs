namespace Stormcover.Engine.Raylib;

/// <summary>How the window host opens and runs.</summary>
public sealed record WindowOptions
{
    public string Title { get; init; } = "Stormcover";
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Fullscreen { get; init; }
    /// <summary>Quit after this many frames.</summary>
    public long? Frames { get; init; }
    /// <summary>Quit once this file exists (looked for a few times a second): a script that drives the window says when it is done.</summary>
    public string? QuitFile { get; init; }
    /// <summary>Where to save the last drawn frame as PNG.</summary>
    public string? Screenshot { get; init; }
    /// <summary>Print frame-time and allocation figures at exit; the frame cap is off so they show the real cost.</summary>
    public bool Stats { get; init; }
    /// <summary>Frames per second cap when vsync cannot hold the pace (0 = the monitor's rate).</summary>
    public int FrameCap { get; init; }
    /// <summary>Step the engine 1/60 s per frame instead of the time that passed (repeatable pictures).</summary>
    public bool FixedStep { get; init; }
    /// <summary>Where to write the last frame's scene (triangles, cameras, UI) for the bench's reference program.</summary>
    public string? DumpScene { get; init; }
}
