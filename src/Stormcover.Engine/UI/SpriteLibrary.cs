namespace Stormcover.Engine.UI;

/// <summary>
/// Sprites by name (case does not matter). The game adds its own at launch; the engine brings
/// only "white", the plain square that untextured widgets and tests draw with.
/// </summary>
public static class SpriteLibrary
{
    private static readonly Dictionary<string, Sprite> Sprites = new(StringComparer.OrdinalIgnoreCase);

    static SpriteLibrary()
    {
        Add(new Sprite("white", 8, 8, () => Solid(8, 8)));
    }

    /// <summary>The sprite with this name (case does not matter).</summary>
    public static Sprite Get(string name)
    {
        lock (Sprites)
            return Sprites.TryGetValue(name, out var s) ? s : throw new ArgumentException($"No sprite is named '{name}'. Known sprites: {string.Join(", ", Sprites.Keys)}.", nameof(name));
    }

    public static bool TryGet(string name, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Sprite? sprite)
    {
        lock (Sprites) return Sprites.TryGetValue(name, out sprite);
    }

    public static IReadOnlyList<string> names
    {
        get { lock (Sprites) return Sprites.Keys.ToArray(); }
    }

    /// <summary>
    /// Paints every sprite added so far (and their outlines) on worker threads, so the first frame
    /// that shows them only uploads pixels. Safe alongside drawing: a sprite painted twice paints the same.
    /// </summary>
    public static Task WarmUp()
    {
        var all = names;
        return Task.Run(() => Parallel.ForEach(all, () => new PaintScratch(), (n, _, scratch) =>
        {
            if (!TryGet(n, out var s)) return scratch;
            using (scratch.Use())
            {
                s.GetPixels();
                s.outline?.GetPixels();
            }
            return scratch;
        }, _ => { }));
    }

    /// <summary>Adds (or replaces) a sprite under its name.</summary>
    public static void Add(Sprite sprite)
    {
        lock (Sprites) Sprites[sprite.name] = sprite;
    }

    /// <summary>A square sprite painted on first use.</summary>
    public static Sprite Painted(string name, int size, Action<SpritePainter> paint) => Painted(name, size, size, paint);

    /// <summary>A sprite painted on first use.</summary>
    public static Sprite Painted(string name, int width, int height, Action<SpritePainter> paint, float pixelsPerUnit = 1f, System.Numerics.Vector4 border = default)
        => new(name, width, height, () => SpritePainter.Paint(width, height, paint), pixelsPerUnit, border);

    private static byte[] Solid(int w, int h)
    {
        var b = new byte[w * h * 4];
        Array.Fill(b, (byte)255);
        return b;
    }
}
