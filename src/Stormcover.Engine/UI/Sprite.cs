using System.Numerics;

namespace Stormcover.Engine.UI;

/// <summary>
/// A named picture for images: RGBA pixels (row 0 at the top), made once on first use by the
/// code that draws it. <see cref="pixelsPerUnit"/> says how many pixels make one canvas unit,
/// which sets the size of a sliced sprite's corners; <see cref="border"/> gives those corners in
/// pixels (left, bottom, right, top).
/// </summary>
public sealed class Sprite
{
    private readonly Func<byte[]> _paint;
    private byte[]? _pixels;

    public Sprite(string name, int width, int height, Func<byte[]> paint, float pixelsPerUnit = 1f, Vector4 border = default)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A sprite needs a positive size.");
        this.name = name;
        this.width = width;
        this.height = height;
        this.pixelsPerUnit = pixelsPerUnit > 0 ? pixelsPerUnit : 1f;
        this.border = border;
        _paint = paint;
    }

    public string name { get; }
    public int width { get; }
    public int height { get; }
    public float pixelsPerUnit { get; }

    /// <summary>Nine-slice corners in pixels: x = left, y = bottom, z = right, w = top.</summary>
    public Vector4 border { get; }

    public bool hasBorder => border != Vector4.Zero;

    /// <summary>
    /// The edge band of this sprite's shape, when it has one: an outline highlight draws it around
    /// the image instead of shifted copies, which would show through translucent panels.
    /// </summary>
    public Sprite? outline { get; init; }

    /// <summary>Width over height, for images that keep the sprite's proportions.</summary>
    public float aspect => width / (float)height;

    /// <summary>The pixels, RGBA 8 bits each, <see cref="width"/> × <see cref="height"/>, top row first.</summary>
    public byte[] GetPixels()
    {
        var px = Volatile.Read(ref _pixels);
        if (px is null)
        {
            px = _paint();
            if (px.Length != width * height * 4) throw new InvalidOperationException($"Sprite '{name}' painted {px.Length} bytes, expected {width * height * 4}.");
            Volatile.Write(ref _pixels, px);
        }
        return px;
    }

    /// <summary>
    /// Lets go of the pixels once they live where they are drawn from (a texture): painting is
    /// the same every time, so a later <see cref="GetPixels"/> paints them again.
    /// </summary>
    public void ReleasePixels() => Volatile.Write(ref _pixels, null);

    public override string ToString() => name;
}
