/*
 * Decodes a screenshot PNG into plain RGB bytes and reduces it to numbers that the smoke tests can
 * compare with limits. Load is the way in, as the constructor is private: it joins the compressed
 * chunks, inflates them, undoes the row filters and drops alpha. The measures then only read Rgb,
 * where pixel (x, y) starts at (y * Width + x) * 3. The two comparisons throw unless both pictures
 * have the same size.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Stormcover.Smoke.Tests;

/// <summary>A decoded 8-bit RGB or RGBA PNG, enough to judge screenshots.</summary>
public sealed class PngImage
{
    private PngImage(int width, int height, byte[] rgb)
    {
        Width = width;
        Height = height;
        Rgb = rgb;
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>Three bytes per pixel, rows top to bottom.</summary>
    public byte[] Rgb { get; }

    public static PngImage Load(string path)
    {
        var bytes = File.ReadAllBytes(path);
        ReadOnlySpan<byte> signature = [137, 80, 78, 71, 13, 10, 26, 10];
        if (bytes.Length < 8 || !bytes.AsSpan(0, 8).SequenceEqual(signature)) throw new InvalidDataException($"{path} is not a PNG");
        int width = 0, height = 0, colorType = -1, bitDepth = 0, interlace = 0;
        // One zlib stream may be split over several IDAT chunks, so their data is joined before
        // inflating.
        using var idat = new MemoryStream();
        int at = 8;
        // A chunk is a 4-byte length, a 4-byte type, the data and a 4-byte CRC: a 13-byte IHDR at
        // 8 puts the next chunk at 33.
        while (at + 8 <= bytes.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(bytes, at + 4, 4);
            var data = bytes.AsSpan(at + 8, len);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                bitDepth = data[8];
                colorType = data[9];
                interlace = data[12];
            }
            else if (type == "IDAT") idat.Write(data);
            else if (type == "IEND") break;
            at += 12 + len;
        }
        // Without an IHDR, colorType is still -1, so such a file is rejected here too.
        if (bitDepth != 8 || (colorType != 2 && colorType != 6) || interlace != 0)
            throw new InvalidDataException($"{path}: only 8-bit RGB/RGBA non-interlaced PNGs are read (type {colorType}, depth {bitDepth})");
        int bpp = colorType == 6 ? 4 : 3;
        int stride = width * bpp;
        // Each row carries one filter byte before its pixels: 800x600 RGB inflates to 2401 * 600
        // bytes. Shorter data makes ReadExactly throw.
        var raw = new byte[(stride + 1) * height];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress)) z.ReadExactly(raw);

        var rgb = new byte[width * height * 3];
        // The filters take the row above the first one as zeros.
        var prev = new byte[stride];
        var cur = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, cur, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                // Left, above and above left, in the same channel. They must be decoded bytes
                // already, so rows run down and bytes left to right.
                int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                // The cast wraps modulo 256, as PNG filters require: 200 + 100 gives 44.
                cur[i] = (byte)(cur[i] + filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"{path}: bad filter {filter}"),
                });
            }
            for (int x = 0; x < width; x++)
            {
                rgb[(y * width + x) * 3] = cur[x * bpp];
                rgb[(y * width + x) * 3 + 1] = cur[x * bpp + 1];
                rgb[(y * width + x) * 3 + 2] = cur[x * bpp + 2];
            }
            (prev, cur) = (cur, prev);
        }
        return new PngImage(width, height, rgb);
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour nearest to a + b - c, ties going to a, then b: for 10, 20, 10 the
        // estimate is 20, so b.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>Mean brightness 0..255.</summary>
    public double MeanLuma()
    {
        double sum = 0;
        for (int i = 0; i < Rgb.Length; i += 3) sum += 0.299 * Rgb[i] + 0.587 * Rgb[i + 1] + 0.114 * Rgb[i + 2];
        return sum / (Rgb.Length / 3);
    }

    /// <summary>How many distinct colours there are after dropping the low 3 bits of each channel.</summary>
    public int DistinctColours()
    {
        var seen = new HashSet<int>();
        // Packs 5 bits per channel into 15, so 0 and 7 count as one level, 8 as the next.
        for (int i = 0; i < Rgb.Length; i += 3) seen.Add((Rgb[i] >> 3) << 10 | (Rgb[i + 1] >> 3) << 5 | Rgb[i + 2] >> 3);
        return seen.Count;
    }

    /// <summary>Mean absolute channel difference from another image of the same size, 0..255.</summary>
    public double MeanDifference(PngImage other)
    {
        if (other.Width != Width || other.Height != Height) throw new ArgumentException("images differ in size");
        long sum = 0;
        for (int i = 0; i < Rgb.Length; i++) sum += Math.Abs(Rgb[i] - other.Rgb[i]);
        return sum / (double)Rgb.Length;
    }

    /// <summary>The share of pixels (0..1) where some channel differs from the other image's by more than <paramref name="threshold"/>.</summary>
    public double ShareDifferent(PngImage other, int threshold)
    {
        if (other.Width != Width || other.Height != Height) throw new ArgumentException("images differ in size");
        int n = 0;
        // A pixel counts once however many channels differ, and a difference equal to the
        // threshold does not count.
        for (int i = 0; i < Rgb.Length; i += 3)
            if (Math.Abs(Rgb[i] - other.Rgb[i]) > threshold || Math.Abs(Rgb[i + 1] - other.Rgb[i + 1]) > threshold || Math.Abs(Rgb[i + 2] - other.Rgb[i + 2]) > threshold)
                n++;
        return n / (double)(Rgb.Length / 3);
    }
}
