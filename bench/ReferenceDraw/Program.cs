/*
 * Redraws one dumped frame over and over with raylib and times it, or times an empty window, or
 * compares two pictures. Main chooses the mode. For a dump, Dump.Load reads the files first
 * because they set the window's size, then Gpu uploads everything once the window has made a
 * graphics context, and each frame calls DrawScene and then DrawUi. Gpu must be disposed before
 * the window closes. Raylib queues some drawing in a batch, so the code flushes that batch around
 * changes of depth or culling state, or the queued shapes would be drawn under the wrong state.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace ReferenceDraw;

/// <summary>
/// The plain reference: draws a frame the game dumped with <c>--dump-scene DIR</c> (the same
/// triangles, uploaded once as static meshes, one per-pixel lit shader, the sky, the flat sun
/// shadows and the same UI quads), or opens a bare window, and prints figures the bench script
/// sets beside the game's.
///   ReferenceDraw DIR [--frames N]       draw the dumped frame N times, print frame times
///   ReferenceDraw --bare [--frames N]    a window that only clears: start-up and memory floor
///   ReferenceDraw --compare A.png B.png  mean and largest difference of two pictures
/// </summary>
public static unsafe class Program
{
    public static int Main(string[] args)
    {
        // The comparison is recognised only with exactly three arguments and needs no window.
        if (args.Length == 3 && args[0] == "--compare") return Compare(args[1], args[2]);
        int frames = 600;
        string? dir = null;
        bool bare = false;
        string? shot = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--frames": frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--bare": bare = true; break;
                case "--screenshot": shot = args[++i]; break;
                // Anything that is not a known flag is taken as the dump directory, and the last
                // one given wins.
                default: dir = args[i]; break;
            }
        }
        if (!bare && dir is null)
        {
            Console.Error.WriteLine("usage: ReferenceDraw DIR [--frames N] [--screenshot F] | --bare [--frames N] | --compare A.png B.png");
            return 2;
        }
        return bare ? Bare(frames) : Draw(dir!, frames, shot);
    }

    /// <summary>
    /// Wall time since the operating system started the process, so the runtime's own start-up
    /// before Main is included.
    /// </summary>
    private static double SinceLaunchMs() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    /// <summary>
    /// Never sets _cpuStart, so Report prints 0 for the CPU time per frame in this mode.
    /// </summary>
    private static int Bare(int frames)
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.InitWindow(1280, 720, "reference");
        var times = new List<double>();
        var clock = Stopwatch.StartNew();
        for (int f = 0; f < frames && !RL.WindowShouldClose(); f++)
        {
            double start = clock.Elapsed.TotalMilliseconds;
            RL.BeginDrawing();
            RL.ClearBackground(Color.DarkBlue);
            RL.EndDrawing();
            if (f == 0) Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"launch: first frame {SinceLaunchMs():F0} ms after launch"));
            times.Add(clock.Elapsed.TotalMilliseconds - start);
        }
        RL.CloseWindow();
        Report(times);
        return 0;
    }

    private static int Draw(string dir, int frames, string? shot)
    {
        var scene = Dump.Load(dir);
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        // Configuration flags act only when set before InitWindow. Any positive count in the dump
        // asks for the same 4x smoothing.
        if (scene.Msaa > 0) RL.SetConfigFlags(ConfigFlags.Msaa4xHint);
        RL.InitWindow(scene.Width, scene.Height, "reference");
        // Zero lifts raylib's frame cap, so the times show the drawing and not a wait.
        RL.SetTargetFPS(0);
        var gpu = new Gpu(scene, dir);
        // The scene may be drawn smaller or larger than the window and stretched to fit, while the
        // UI is drawn at window size. A 1280x720 window at scale 0.75 gives a 960x540 target; at
        // scale 1 no target is made.
        int rw = Math.Max(1, (int)MathF.Round(scene.Width * scene.Scale)), rh = Math.Max(1, (int)MathF.Round(scene.Height * scene.Scale));
        bool scaled = rw != scene.Width || rh != scene.Height;
        var target = scaled ? RL.LoadRenderTexture(rw, rh) : default;
        if (scaled) RL.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        var times = new List<double>();
        var clock = Stopwatch.StartNew();
        for (int f = 0; f < frames && !RL.WindowShouldClose(); f++)
        {
            double start = clock.Elapsed.TotalMilliseconds;
            // Report drops the first min(60, half) frames, and the CPU clock starts at that same
            // frame so that both figures cover the same stretch: frame 60 of 600, or frame 50 of
            // 100. Change the two together.
            if (f == Math.Min(60, frames / 2)) _cpuStart = CpuMs();
            RL.BeginDrawing();
            if (scaled)
            {
                RL.BeginTextureMode(target);
                gpu.DrawScene(rw, rh);
                RL.EndTextureMode();
                RL.ClearBackground(Color.Black);
                // OpenGL keeps a render texture bottom row first, so the negative source height
                // turns the picture upright.
                RL.DrawTexturePro(target.Texture, new Rectangle(0, 0, rw, -rh), new Rectangle(0, 0, scene.Width, scene.Height), Vector2.Zero, 0f, Color.White);
            }
            else
            {
                gpu.DrawScene(scene.Width, scene.Height);
            }
            gpu.DrawUi();
            if (shot is not null && f == frames - 1)
            {
                // UI quads may still be waiting in the batch, so they are flushed before the
                // pixels are read, and the reading comes before EndDrawing swaps the buffers.
                // Closing the window early means no picture is written.
                Rlgl.DrawRenderBatchActive();
                var img = RL.LoadImageFromScreen();
                RL.ExportImage(img, Path.GetFullPath(shot));
                RL.UnloadImage(img);
            }
            RL.EndDrawing();
            if (f == 0) Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"launch: first frame {SinceLaunchMs():F0} ms after launch"));
            times.Add(clock.Elapsed.TotalMilliseconds - start);
        }
        // GPU objects are released while the window's graphics context still exists.
        if (scaled) RL.UnloadRenderTexture(target);
        gpu.Dispose();
        RL.CloseWindow();
        Report(times);
        return 0;
    }

    /// <summary>
    /// Process CPU time in ms at the end of the warm-up, set by Draw and read by Report; a negative
    /// value means it was not taken.
    /// </summary>
    private static double _cpuStart = -1;

    /// <summary>The same figures the game prints with --stats: frame median and p99 after a 60-frame warm-up, CPU time of all threads per frame, and the peak memory.</summary>
    private static void Report(List<double> times)
    {
        var ci = CultureInfo.InvariantCulture;
        // Sorted so that a percentile is an index: 600 frames leave 540, with the median at index
        // 270 and p99 at 534. The warm-up must be skipped before sorting, while the list is still
        // in time order.
        var t = times.Skip(Math.Min(60, times.Count / 2)).OrderBy(x => x).ToArray();
        double cpu = _cpuStart < 0 || t.Length == 0 ? 0 : (CpuMs() - _cpuStart) / t.Length;
        if (t.Length > 0)
            Console.WriteLine(string.Create(ci, $"stats: {t.Length} frames: frame ms median {t[t.Length / 2]:F2} p99 {t[Math.Min(t.Length - 1, (int)(t.Length * 0.99))]:F2}; cpu ms per frame {cpu:F2}"));
        Console.WriteLine(string.Create(ci, $"memory: peak {PeakMiB():F0} MiB"));
    }

    /// <summary>
    /// Mirrors the C timespec with two 64-bit fields; their order and size must stay as they are
    /// for the native call to fill them.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec { public long Seconds, Nanoseconds; }

    /// <summary>
    /// Returns 0 on success; CpuMs turns any other result into 0 ms.
    /// </summary>
    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>CPU time of every thread of the process (the renderer's too), in ms.</summary>
    private static double CpuMs() => ClockGetTime(2, out var t) == 0 ? t.Seconds * 1000.0 + t.Nanoseconds / 1e6 : 0;

    /// <summary>The process's peak resident memory (VmHWM), in MiB.</summary>
    internal static double PeakMiB()
    {
        // The line gives a number in kB after the label, so 204800 kB comes out as 200 MiB. Zero
        // is returned when there is no such line.
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                return double.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024.0;
        return 0;
    }

    private static int Compare(string a, string b)
    {
        var ia = RL.LoadImage(a);
        var ib = RL.LoadImage(b);
        // Pixels are paired by index, which only makes sense for equal sizes. This is the one case
        // that returns 1; differing pixels still return 0 and the reader judges the printed
        // figures.
        if (ia.Width != ib.Width || ia.Height != ib.Height)
        {
            Console.Error.WriteLine($"sizes differ: {ia.Width}x{ia.Height} and {ib.Width}x{ib.Height}");
            return 1;
        }
        var ca = RL.LoadImageColors(ia);
        var cb = RL.LoadImageColors(ib);
        int n = ia.Width * ia.Height;
        long sum = 0;
        // The box starts inside out so that the first counted pixel sets all four edges; it is
        // printed only when over8 is above zero.
        int max = 0, over8 = 0, x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
        for (int i = 0; i < n; i++)
        {
            // d is the worst of the three colour channels, while sum adds all three, hence the
            // division by 3n below. Channel differences of 3, 0 and 12 give d = 12 and add 15 to
            // sum. Alpha is ignored.
            int d = Math.Max(Math.Abs(ca[i].R - cb[i].R), Math.Max(Math.Abs(ca[i].G - cb[i].G), Math.Abs(ca[i].B - cb[i].B)));
            sum += Math.Abs(ca[i].R - cb[i].R) + Math.Abs(ca[i].G - cb[i].G) + Math.Abs(ca[i].B - cb[i].B);
            max = Math.Max(max, d);
            if (d > 8)
            {
                over8++;
                // Pixels are stored row by row: at width 1280, index 2570 is x 10, y 2.
                int px = i % ia.Width, py = i / ia.Width;
                x0 = Math.Min(x0, px); y0 = Math.Min(y0, py); x1 = Math.Max(x1, px); y1 = Math.Max(y1, py);
            }
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"difference: mean {sum / (3.0 * n):F2} per channel, largest {max}, pixels off by more than 8: {100.0 * over8 / n:F2}%{(over8 > 0 ? $" (within x {x0}-{x1}, y {y0}-{y1})" : "")}"));
        return 0;
    }
}

/// <summary>A camera of the dumped frame and the slice of the lit triangles it drew.</summary>
internal sealed record CameraDump(Vector3 Position, Vector3 Forward, Vector3 Up, float Fov, float Near, float Far,
    float FogStart, float FogEnd, bool Overlay, int LitFrom, int LitCount);

/// <summary>The dumped frame as read from its files (the format is written down beside the game's writer).</summary>
internal sealed class Dump
{
    public int Width, Height, Msaa;
    public float Scale = 1f;
    /// <summary>
    /// Holds the lines of scene.txt whose first word has no case of its own in Load, by that word;
    /// a repeated word keeps its last line.
    /// </summary>
    public readonly Dictionary<string, float[]> Values = new();
    public readonly List<float[]> Lights = new();
    public readonly List<CameraDump> Cameras = new();
    /// <summary>
    /// Null when the dump has no shadow line. The first two numbers are the fog range for the
    /// shadow pass and the third is its strength.
    /// </summary>
    public float[]? Shadow;
    /// <summary>
    /// Packed records: 16 bytes per vertex in Lit and ShadowTris, 40 per quad in Ui, 28 per vertex
    /// in Fx. Gpu decodes them by fixed offsets, so a change of layout has to be made on both the
    /// writing and the reading side.
    /// </summary>
    public byte[] Lit = [], ShadowTris = [], Ui = [], Fx = [];

    /// <summary>
    /// A missing key reads as zero, but a key that is present must carry at least three numbers
    /// here and one in F.
    /// </summary>
    public Vector3 V(string key) => Values.TryGetValue(key, out var v) ? new Vector3(v[0], v[1], v[2]) : Vector3.Zero;
    public float F(string key) => Values.TryGetValue(key, out var v) ? v[0] : 0f;

    public static Dump Load(string dir)
    {
        var d = new Dump();
        foreach (var line in File.ReadAllLines(Path.Combine(dir, "scene.txt")))
        {
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) continue;
            // Each line is a word followed by numbers only, so any other text after the first word
            // makes the parse throw.
            var v = parts.Skip(1).Select(x => float.Parse(x, CultureInfo.InvariantCulture)).ToArray();
            switch (parts[0])
            {
                case "window": d.Width = (int)v[0]; d.Height = (int)v[1]; break;
                case "quality": d.Scale = v[1]; d.Msaa = (int)v[2]; break;
                case "light": d.Lights.Add(v); break;
                case "shadow": d.Shadow = v; break;
                case "camera":
                    // Takes 17 numbers in record order. The last two are a start and a count in
                    // vertices of lit.bin, not bytes or triangles.
                    d.Cameras.Add(new CameraDump(new(v[0], v[1], v[2]), new(v[3], v[4], v[5]), new(v[6], v[7], v[8]), v[9], v[10], v[11],
                        v[12], v[13], v[14] > 0.5f, (int)v[15], (int)v[16]));
                    break;
                default: d.Values[parts[0]] = v; break;
            }
        }
        d.Lit = File.ReadAllBytes(Path.Combine(dir, "lit.bin"));
        d.ShadowTris = File.ReadAllBytes(Path.Combine(dir, "shadow.bin"));
        d.Ui = File.ReadAllBytes(Path.Combine(dir, "ui.bin"));
        // The effects file is optional and its absence leaves Fx empty, which DrawFx skips; the
        // other files must exist or the load throws.
        string fx = Path.Combine(dir, "fx.bin");
        if (File.Exists(fx)) d.Fx = File.ReadAllBytes(fx);
        return d;
    }
}

/// <summary>What the reference keeps on the GPU: one static mesh per camera, the shadow mesh, the UI's textures.</summary>
internal sealed unsafe class Gpu : IDisposable
{
    private readonly Dump _d;
    private readonly Shader _lit, _sky, _shadow;
    private Material _litMat, _shadowMat;
    private readonly List<Mesh> _meshes = new();
    /// <summary>
    /// Runs parallel to _meshes: entry m is the index of the camera that draws mesh m. The two
    /// lists must grow together.
    /// </summary>
    private readonly List<int> _meshCamera = new();
    private Mesh _shadowMesh;
    private readonly bool _hasShadow;
    private readonly Dictionary<int, Texture2D> _textures = new();
    private readonly Texture2D _soft;

    /// <summary>
    /// Needs an open window, since shaders, textures and meshes are all created in its graphics
    /// context.
    /// </summary>
    public Gpu(Dump d, string dir)
    {
        _d = d;
        // A round white spot whose alpha fades to zero at the rim; DrawFx uses it for the effect
        // quads that ask for a texture.
        var img = RL.GenImageGradientRadial(64, 64, 0f, new Color(255, 255, 255, 255), new Color(255, 255, 255, 0));
        _soft = RL.LoadTextureFromImage(img);
        RL.UnloadImage(img);
        RL.SetTextureFilter(_soft, TextureFilter.Bilinear);
        _lit = RL.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        _shadow = RL.LoadShaderFromMemory(Shaders.LitVertex, Shaders.ShadowFragment);
        _sky = RL.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        _litMat = RL.LoadMaterialDefault();
        _litMat.Shader = _lit;
        _shadowMat = RL.LoadMaterialDefault();
        _shadowMat.Shader = _shadow;
        for (int c = 0; c < d.Cameras.Count; c++)
        {
            // Static geometry goes up once; a mesh holds at most 65k vertices only when indexed, so these are not.
            var cam = d.Cameras[c];
            // A camera's slice is cut into pieces of at most 180,000 vertices, a multiple of 3 so
            // that no triangle is split. A slice of 450,000 becomes 180,000, 180,000 and 90,000.
            for (int from = cam.LitFrom; from < cam.LitFrom + cam.LitCount; from += 60000 * 3)
            {
                int count = Math.Min(60000 * 3, cam.LitFrom + cam.LitCount - from);
                _meshes.Add(Upload(d.Lit, from, count));
                _meshCamera.Add(c);
            }
        }
        // Both the triangles and the settings are required, because DrawScene reads _d.Shadow
        // without a null check once _hasShadow is true.
        if (d.ShadowTris.Length > 0 && d.Shadow is not null)
        {
            _shadowMesh = Upload(d.ShadowTris, 0, d.ShadowTris.Length / 16);
            _hasShadow = true;
        }
        for (int i = 0; i + 40 <= d.Ui.Length; i += 40)
        {
            int id = BitConverter.ToInt32(d.Ui, i);
            // Id 0 marks a plain coloured quad with no picture. Each other id is loaded once,
            // however many quads share it.
            if (id == 0 || _textures.ContainsKey(id)) continue;
            var tex = RL.LoadTexture(Path.Combine(dir, $"texture-{id}.png"));
            RL.SetTextureFilter(tex, TextureFilter.Bilinear);
            _textures[id] = tex;
        }
        SetLighting();
    }

    private static Mesh Upload(byte[] data, int from, int count)
    {
        var mesh = new Mesh { VertexCount = count, TriangleCount = count / 3 };
        // Allocated with raylib's own allocator because UnloadMesh later frees these arrays. A
        // vertex takes 12 bytes for three floats and 4 for its colour.
        mesh.Vertices = (float*)RL.MemAlloc((uint)(count * 12));
        mesh.Colors = (byte*)RL.MemAlloc((uint)(count * 4));
        for (int i = 0; i < count; i++)
        {
            // A source vertex is three floats at offsets 0, 4 and 8, then four colour bytes from
            // 12. With from = 10 and i = 2 it starts at byte 192.
            int at = (from + i) * 16;
            mesh.Vertices[i * 3] = BitConverter.ToSingle(data, at);
            mesh.Vertices[i * 3 + 1] = BitConverter.ToSingle(data, at + 4);
            mesh.Vertices[i * 3 + 2] = BitConverter.ToSingle(data, at + 8);
            for (int k = 0; k < 4; k++) mesh.Colors[i * 4 + k] = data[at + 12 + k];
        }
        RL.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>
    /// Looks the uniform up by name at each call. A name the shader lacks gives location -1, which
    /// is ignored, so a misspelt name fails without any message.
    /// </summary>
    private void Set(Shader s, string name, Vector3 v) => RL.SetShaderValue(s, RL.GetShaderLocation(s, name), v, ShaderUniformDataType.Vec3);
    private void Set(Shader s, string name, Vector2 v) => RL.SetShaderValue(s, RL.GetShaderLocation(s, name), v, ShaderUniformDataType.Vec2);
    private void Set(Shader s, string name, float v) => RL.SetShaderValue(s, RL.GetShaderLocation(s, name), v, ShaderUniformDataType.Float);

    /// <summary>
    /// Called once from the constructor, as the light of a still frame does not change. Values that
    /// differ by camera are set in DrawScene and DrawSky instead.
    /// </summary>
    private void SetLighting()
    {
        foreach (var k in new[] { "sunDir", "sunColor", "ambientSky", "ambientGround", "fogColor", "reflectColor" }) Set(_lit, k, _d.V(k));
        Set(_lit, "wetness", _d.F("wetness"));
        Set(_lit, "specular", _d.F("specular"));
        // At most eight lights are sent and later ones are ignored. The arrays always have eight
        // entries, to match the count passed with them; unused slots keep a black colour and a
        // range of 1.
        int n = Math.Min(8, _d.Lights.Count);
        RL.SetShaderValue(_lit, RL.GetShaderLocation(_lit, "lightCount"), n, ShaderUniformDataType.Int);
        var pos = new Vector3[8];
        var col = new Vector3[8];
        var range = new float[8];
        for (int i = 0; i < 8; i++)
        {
            range[i] = 1f;
            if (i >= n) continue;
            var l = _d.Lights[i];
            pos[i] = new Vector3(l[0], l[1], l[2]);
            col[i] = new Vector3(l[3], l[4], l[5]);
            range[i] = l[6];
        }
        fixed (Vector3* p = pos) RL.SetShaderValueV(_lit, RL.GetShaderLocation(_lit, "lightPos"), p, ShaderUniformDataType.Vec3, 8);
        fixed (Vector3* p = col) RL.SetShaderValueV(_lit, RL.GetShaderLocation(_lit, "lightColor"), p, ShaderUniformDataType.Vec3, 8);
        fixed (float* p = range) RL.SetShaderValueV(_lit, RL.GetShaderLocation(_lit, "lightRange"), p, ShaderUniformDataType.Float, 8);
        foreach (var k in new[] { "skyTop", "skyHorizon", "skyGround", "sunDir" }) Set(_sky, k, _d.V(k));
        // The small offset keeps a black sun from being normalised as a zero vector, which would
        // give NaN; it comes out as an even grey instead.
        Set(_sky, "sunColor", Vector3.Normalize(_d.V("sunColor") + new Vector3(1e-3f)));
        Set(_sky, "sunSize", _d.F("sunSize"));
        Set(_sky, "night", _d.F("night"));
        if (_d.Shadow is { } s) Set(_shadow, "strength", s[2]);
    }

    public void DrawScene(int w, int h)
    {
        var sky = _d.V("skyHorizon");
        RL.ClearBackground(new Color((byte)(sky.X * 255), (byte)(sky.Y * 255), (byte)(sky.Z * 255), (byte)255));
        for (int c = 0; c < _d.Cameras.Count; c++)
        {
            var cam = _d.Cameras[c];
            // With the depth cleared, an overlay camera's triangles cover what earlier cameras
            // drew, however near that was, while the colours stay.
            if (cam.Overlay) DepthClear.Run();
            Set(_lit, "viewPos", cam.Position);
            Set(_lit, "fogRange", new Vector2(cam.FogStart, cam.FogEnd));
            // Must come before BeginMode3D, which builds its projection from these planes.
            Rlgl.SetClipPlanes(cam.Near, cam.Far);
            RL.BeginMode3D(new Camera3D(cam.Position, cam.Position + cam.Forward, cam.Up, cam.Fov, CameraProjection.Perspective));
            for (int m = 0; m < _meshes.Count; m++)
                if (_meshCamera[m] == c) RL.DrawMesh(_meshes[m], _litMat, Matrix4x4.Identity);
            if (!cam.Overlay)
            {
                // Sky, shadows and effects write no depth, so they come after this camera's solid
                // meshes; a mesh drawn later would paint over them.
                DrawSky(cam, w, h);
                if (_hasShadow)
                {
                    Set(_shadow, "viewPos", cam.Position);
                    Set(_shadow, "fogRange", new Vector2(_d.Shadow![0], _d.Shadow[1]));
                    Rlgl.DisableDepthMask();
                    RL.BeginBlendMode(BlendMode.Alpha);
                    RL.DrawMesh(_shadowMesh, _shadowMat, Matrix4x4.Identity);
                    RL.EndBlendMode();
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.EnableDepthMask();
                }
                DrawFx();
            }
            RL.EndMode3D();
        }
    }

    private void DrawSky(CameraDump cam, int w, int h)
    {
        // Rebuilds an upright set of axes, since the dumped up vector need not be at right angles
        // to forward. The tangent is of half the vertical angle: 60 degrees gives 0.577, and 1.026
        // across at 16:9.
        var right = Vector3.Normalize(Vector3.Cross(cam.Forward, cam.Up));
        var up = Vector3.Cross(right, cam.Forward);
        float tanY = MathF.Tan(cam.Fov * MathF.PI / 360f);
        Set(_sky, "resolution", new Vector2(w, h));
        Set(_sky, "camForward", cam.Forward);
        Set(_sky, "camRight", right);
        Set(_sky, "camUp", up);
        Set(_sky, "tanHalf", new Vector2(tanY * w / h, tanY));
        // Sends what is already queued before the depth and culling state change beneath it.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        RL.BeginShaderMode(_sky);
        RL.DrawRectangle(0, 0, w, h, Color.White);
        // Leaving the shader flushes the queued rectangle, so this must come before culling and
        // depth writes are turned back on.
        RL.EndShaderMode();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>The blended effect quads (blob shadows, halos, particles), each run with its blend and texture, without writing depth.</summary>
    private void DrawFx()
    {
        var d = _d.Fx;
        if (d.Length == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        int group = -1;
        // A vertex is 28 bytes: the group number, two texture coordinates, three of position and
        // four colour bytes. Four in a row make a quad.
        for (int i = 0; i + 28 <= d.Length; i += 28)
        {
            int g = BitConverter.ToInt32(d, i);
            // Vertices keep the dump's order, because blending depends on it, and a new run opens
            // only when the group changes. Bit 1 picks additive blending and bit 0 the soft spot,
            // so group 3 is an additive spot and group 0 a plain alpha quad. The initial -1 means
            // no run is open.
            if (g != group)
            {
                if (group >= 0) { Rlgl.End(); Rlgl.SetTexture(0); RL.EndBlendMode(); }
                group = g;
                RL.BeginBlendMode((g & 2) != 0 ? BlendMode.Additive : BlendMode.Alpha);
                Rlgl.SetTexture((g & 1) != 0 ? _soft.Id : 0);
                Rlgl.Begin((int)DrawMode.Quads);
            }
            Rlgl.Color4ub(d[i + 24], d[i + 25], d[i + 26], d[i + 27]);
            Rlgl.TexCoord2f(BitConverter.ToSingle(d, i + 4), BitConverter.ToSingle(d, i + 8));
            Rlgl.Vertex3f(BitConverter.ToSingle(d, i + 12), BitConverter.ToSingle(d, i + 16), BitConverter.ToSingle(d, i + 20));
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        RL.EndBlendMode();
        // The last run has to be drawn before depth writes return.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    public void DrawUi()
    {
        var d = _d.Ui;
        // A quad is 40 bytes: texture id, eight floats and four tint bytes. Quads are drawn in
        // file order, so later ones lie on top.
        for (int i = 0; i + 40 <= d.Length; i += 40)
        {
            int id = BitConverter.ToInt32(d, i);
            // Reads the k-th float after the id: 0 to 3 are the source rectangle in the texture, 4
            // to 7 the place on screen.
            float F(int k) => BitConverter.ToSingle(d, i + 4 + 4 * k);
            var tint = new Color(d[i + 36], d[i + 37], d[i + 38], d[i + 39]);
            var dst = new Rectangle(F(4), F(5), F(6), F(7));
            if (id == 0) RL.DrawRectangleRec(dst, tint);
            else RL.DrawTexturePro(_textures[id], new Rectangle(F(0), F(1), F(2), F(3)), dst, Vector2.Zero, 0f, tint);
        }
    }

    private bool _disposed;

    public void Dispose()
    {
        // A second call must not unload the same GPU handles again.
        if (_disposed) return;
        _disposed = true;
        foreach (var m in _meshes) RL.UnloadMesh(m);
        _meshes.Clear();
        if (_hasShadow) RL.UnloadMesh(_shadowMesh);
        foreach (var t in _textures.Values) RL.UnloadTexture(t);
        RL.UnloadTexture(_soft);
        _textures.Clear();
        // The materials only borrowed the shaders, which are unloaded on their own below, so the
        // handles are dropped first.
        _litMat.Shader = default;
        _shadowMat.Shader = default;
        RL.UnloadShader(_lit);
        RL.UnloadShader(_shadow);
        RL.UnloadShader(_sky);
    }
}

/// <summary>glClear of the depth buffer alone, for a camera drawn over the one before.</summary>
internal static unsafe class DepthClear
{
    /// <summary>
    /// Found once, when the class is first used. The library is never released, so the pointer
    /// stays valid; it is null when no listed library offers glClear, and Run then skips the clear.
    /// </summary>
    private static readonly delegate* unmanaged<uint, void> Clear = Find();

    private static delegate* unmanaged<uint, void> Find()
    {
        foreach (var n in new[] { "libGL.so.1", "libGL.so", "opengl32.dll" })
            if (NativeLibrary.TryLoad(n, out var lib) && NativeLibrary.TryGetExport(lib, "glClear", out var fn))
                return (delegate* unmanaged<uint, void>)fn;
        return null;
    }

    public static void Run()
    {
        // Queued shapes must be tested against the old depth before it is wiped. The clear obeys
        // the depth mask, so it relies on earlier passes having turned depth writes back on.
        Rlgl.DrawRenderBatchActive();
        if (Clear != null) Clear(0x100);
    }
}
