using Raylib_cs;
using Stormcover.Engine;
using RL = Raylib_cs.Raylib;

namespace Stormcover.Engine.Raylib.Rendering;

/// <summary>
/// Answers an engine's snapshot requests: reads the cached PNG when there is one, otherwise builds
/// the requested scene in an engine of its own, draws it into a texture with the same renderer as
/// the screen, saves it as PNG and hands the pixels back. One request per frame, so a screen that
/// asks for many pictures stays responsive.
/// </summary>
internal sealed unsafe class SnapshotRenderer(SceneRenderer renderer)
{
    public const string Folder = "snapshots";

    /// <summary>Serves at most one waiting request of <paramref name="engine"/>; call outside any drawing.</summary>
    public void ServeOne(GameEngine engine)
    {
        var snapshots = engine.GetSystem<SceneSnapshots>();
        if (snapshots is null || !snapshots.TryTakePending(out var request)) return;
        string? file = CacheFile(engine, request.cacheName);
        try
        {
            if (file is not null && File.Exists(file) && TryLoad(file, request, out var cached))
            {
                request.Complete(cached, cached: true);
                return;
            }
            var pixels = Render(engine, request);
            request.Complete(pixels, cached: false);
            if (file is not null) Save(engine, file, request, pixels);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            request.Fail(e.Message);
            engine.Log.Write(LogLevel.Warning, $"Snapshot '{request.cacheName}' could not be made: {e.Message}");
        }
        finally
        {
            engine.MakeCurrent();
        }
    }

    /// <summary>The cache file under the data directory (beside the preference file), or null with an in-memory store.</summary>
    private static string? CacheFile(GameEngine engine, string name)
    {
        string? prefs = engine.Prefs.FilePath;
        string? dir = prefs is null ? null : Path.GetDirectoryName(prefs);
        return dir is null ? null : Path.Combine(dir, Folder, name.Replace('/', Path.DirectorySeparatorChar));
    }

    private byte[] Render(GameEngine engine, SnapshotRequest request)
    {
        int w = request.width, h = request.height;
        var shot = new GameEngine(new EngineOptions { Seed = 1 })
        {
            ScreenWidth = w,
            ScreenHeight = h,
            QualityLevel = engine.QualityLevel,
        };
        shot.Build(request.build);
        // One frame, so everything has started and the characters stand in their poses.
        shot.Step(1.0 / 60.0);
        foreach (var (level, text) in shot.Log.Memory.Entries)
            if (level >= LogLevel.Warning) engine.Log.Write(level, $"snapshot {request.cacheName}: {text}");
        engine.MakeCurrent();

        var target = RL.LoadRenderTexture(w, h);
        try
        {
            RL.BeginTextureMode(target);
            RL.ClearBackground(Raylib_cs.Color.Black);
            renderer.Draw(shot, w, h);
            RL.EndTextureMode();
            var image = RL.LoadImageFromTexture(target.Texture);
            try
            {
                // Render textures are stored bottom row first.
                RL.ImageFlipVertical(&image);
                RL.ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
                return Copy(image, w, h);
            }
            finally
            {
                RL.UnloadImage(image);
            }
        }
        finally
        {
            RL.UnloadRenderTexture(target);
        }
    }

    private static bool TryLoad(string file, SnapshotRequest request, out byte[] pixels)
    {
        pixels = [];
        var image = RL.LoadImage(file);
        try
        {
            if (image.Data == null || image.Width != request.width || image.Height != request.height) return false;
            RL.ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
            pixels = Copy(image, request.width, request.height);
            return true;
        }
        finally
        {
            if (image.Data != null) RL.UnloadImage(image);
        }
    }

    private static void Save(GameEngine engine, string file, SnapshotRequest request, byte[] pixels)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // Written beside its final name and moved over it, so a crash never leaves half a picture to be read next time.
        string temp = file + ".tmp.png";
        fixed (byte* p = pixels)
        {
            var image = new Image { Data = p, Width = request.width, Height = request.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            if (!RL.ExportImage(image, temp))
            {
                engine.Log.Write(LogLevel.Warning, $"Snapshot '{request.cacheName}' could not be saved to {file}");
                return;
            }
        }
        File.Move(temp, file, overwrite: true);
    }

    private static byte[] Copy(Image image, int w, int h)
    {
        var pixels = new byte[w * h * 4];
        new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels);
        return pixels;
    }
}
