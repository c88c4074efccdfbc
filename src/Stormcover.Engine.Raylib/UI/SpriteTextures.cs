using Raylib_cs;
using Sprite = Stormcover.Engine.UI.Sprite;

namespace Stormcover.Engine.Raylib.UI;

/// <summary>Uploads each sprite's pixels once, with mipmaps so small icons stay smooth, and keeps the texture.</summary>
internal sealed class SpriteTextures : IDisposable
{
    private readonly Dictionary<Sprite, Texture2D> _textures = new(ReferenceEqualityComparer.Instance);

    public int count => _textures.Count;

    public Texture2D Get(Sprite sprite)
    {
        if (_textures.TryGetValue(sprite, out var t)) return t;
        t = Upload(sprite);
        _textures[sprite] = t;
        return t;
    }

    private static unsafe Texture2D Upload(Sprite sprite)
    {
        var pixels = sprite.GetPixels();
        // The mipmaps are made here on the CPU: the GL's own mipmap pass makes the software
        // renderer compile a blit program first, a tenth of a second at start-up.
        var data = (byte*)Raylib_cs.Raylib.MemAlloc((uint)pixels.Length);
        pixels.AsSpan().CopyTo(new Span<byte>(data, pixels.Length));
        // The texture holds them from here on; a copy on the managed heap would only sit there.
        sprite.ReleasePixels();
        var img = new Image { Data = data, Width = sprite.width, Height = sprite.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib_cs.Raylib.ImageMipmaps(&img);
        var tex = Raylib_cs.Raylib.LoadTextureFromImage(img);
        Raylib_cs.Raylib.UnloadImage(img);
        Raylib_cs.Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        Raylib_cs.Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values) Raylib_cs.Raylib.UnloadTexture(t);
        _textures.Clear();
    }
}
