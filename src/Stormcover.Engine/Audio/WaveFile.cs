/*
 * Turns a clip's float samples into a complete WAV image in memory, a 44-byte header followed by
 * little-endian 16-bit samples, which Write then saves to disk.
 */
using System.Buffers.Binary;

namespace Stormcover.Engine;

/// <summary>Writes clips as 16-bit mono PCM WAV, for listening to the bank outside the game and for backends that stream files.</summary>
public static class WaveFile
{
    /// <summary>
    /// 12 bytes of RIFF preamble, 24 of format chunk and 8 of data chunk heading; the samples start
    /// right after.
    /// </summary>
    public const int HeaderSize = 44;

    public static byte[] ToBytes(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var data = clip.Data;
        var bytes = new byte[HeaderSize + data.Length * 2];
        var span = bytes.AsSpan();
        WriteHeader(span, data.Length, clip.frequency);
        for (int i = 0; i < data.Length; i++)
        {
            // Clamping first keeps the scaled value within -32767..32767, so the cast to short
            // cannot overflow; NaN and infinities become silence.
            float x = float.IsFinite(data[i]) ? Math.Clamp(data[i], -1f, 1f) : 0f;
            BinaryPrimitives.WriteInt16LittleEndian(span.Slice(HeaderSize + i * 2), (short)MathF.Round(x * 32767f));
        }
        return bytes;
    }

    public static void Write(AudioClip clip, string path) => File.WriteAllBytes(path, ToBytes(clip));

    private static void WriteHeader(Span<byte> h, int samples, int rate)
    {
        int dataBytes = samples * 2;
        "RIFF"u8.CopyTo(h);
        // The RIFF size leaves out its own first 8 bytes, hence 44 - 8 = 36.
        BinaryPrimitives.WriteInt32LittleEndian(h[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(h[20..], 1);       // PCM
        BinaryPrimitives.WriteInt16LittleEndian(h[22..], 1);       // mono
        BinaryPrimitives.WriteInt32LittleEndian(h[24..], rate);
        // Bytes per second, at 2 bytes per mono sample; this, the block size and the bit depth
        // must change together.
        BinaryPrimitives.WriteInt32LittleEndian(h[28..], rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(h[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[40..], dataBytes);
    }
}
