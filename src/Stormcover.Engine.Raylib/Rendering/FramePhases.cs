using System.Diagnostics;

namespace Stormcover.Engine.Raylib.Rendering;

/// <summary>
/// Main-thread time per part of a drawn frame, for `--stats`: where the frame's wall time goes
/// while the software renderer's threads wait. Off unless the stats asked for it.
/// </summary>
internal static class FramePhases
{
    public const int Step = 0, Gather = 1, Build = 2, Submit = 3, Shadows = 4, Effects = 5, Present = 6, Ui = 7, Swap = 8;
    private static readonly string[] Names = ["step", "gather", "build", "submit", "sun shadows", "sky and effects", "upscale", "ui", "swap"];
    private static readonly double[] Total = new double[Names.Length];
    private static long _frames;
    private static long _vertices, _draws, _uploadTicks;
    private static long _at;

    public static bool On { get; set; }

    /// <summary>Starts timing from now (the next <see cref="End"/> charges the time since to its phase).</summary>
    public static void Start()
    {
        if (On) _at = Stopwatch.GetTimestamp();
    }

    /// <summary>Charges the time since the last mark to <paramref name="phase"/>.</summary>
    public static void End(int phase)
    {
        if (!On) return;
        long now = Stopwatch.GetTimestamp();
        Total[phase] += (now - _at) * 1000.0 / Stopwatch.Frequency;
        _at = now;
    }

    /// <summary>A batch draw of <paramref name="vertices"/>, whose upload took <paramref name="uploadTicks"/>.</summary>
    public static void Drew(int vertices, long uploadTicks)
    {
        if (!On) return;
        _vertices += vertices;
        _draws++;
        _uploadTicks += uploadTicks;
    }

    public static void FrameDone()
    {
        if (On) _frames++;
    }

    /// <summary>Drops what was timed so far (the warm-up).</summary>
    public static void Reset()
    {
        Array.Clear(Total);
        _frames = 0;
        _vertices = _draws = _uploadTicks = 0;
    }

    public static string Summary()
    {
        var sb = new System.Text.StringBuilder("frame phases (main thread, ms per frame):");
        double n = Math.Max(_frames, 1);
        for (int i = 0; i < Names.Length; i++)
            sb.Append(System.Globalization.CultureInfo.InvariantCulture, $" {Names[i]} {Total[i] / n:F2}");
        sb.Append(System.Globalization.CultureInfo.InvariantCulture,
            $"; batches {_draws / n:F1} draws, {_vertices / n:F0} vertices, uploads {_uploadTicks * 1000.0 / Stopwatch.Frequency / n:F2} ms per frame");
        return sb.ToString();
    }
}
