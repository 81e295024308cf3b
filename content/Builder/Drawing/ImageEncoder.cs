using System.Text;
using StbImageWriteSharp;

namespace ContentBuilder;

/// <summary>
/// Writes canvases as PNG or JPEG with stb_image_write. A picture can carry a short stamp (a PNG text chunk, a JPEG
/// comment) naming what it was drawn from, so a later build can tell that it is still current without drawing it.
/// </summary>
public static class ImageEncoder
{
    public const string StampKey = "zoo-source";

    public static byte[] Png(Canvas canvas, string? stamp = null) => Png(canvas.ToRgba8(), canvas.Width, canvas.Height, stamp);

    /// <param name="rgba">8-bit RGBA rows from the top.</param>
    public static byte[] Png(byte[] rgba, int width, int height, string? stamp = null)
    {
        using var ms = new MemoryStream();
        new ImageWriter().WritePng(rgba, width, height, ColorComponents.RedGreenBlueAlpha, ms);
        byte[] png = ms.ToArray();
        return stamp is null ? png : WithPngText(png, StampKey, stamp);
    }

    /// <summary>A JPEG (no alpha: transparent parts show the matte, black unless given).</summary>
    public static byte[] Jpeg(Canvas canvas, int quality, string? stamp = null, Rgba? matte = null)
    {
        using var ms = new MemoryStream();
        new ImageWriter().WriteJpg(canvas.ToRgb8(matte ?? Rgba.Black), canvas.Width, canvas.Height, ColorComponents.RedGreenBlue, ms, quality);
        byte[] jpg = ms.ToArray();
        return stamp is null ? jpg : WithJpegComment(jpg, StampKey + "=" + stamp);
    }

    /// <summary>The stamp a picture carries, or null.</summary>
    public static string? ReadStamp(byte[] bytes)
    {
        if (bytes.Length > 8 && bytes[0] == 0x89 && bytes[1] == (byte)'P')
        {
            int at = 8;
            while (at + 12 <= bytes.Length)
            {
                int len = BigEndian(bytes, at);
                if (len < 0 || at + 12 + len > bytes.Length) return null;
                string type = Encoding.ASCII.GetString(bytes, at + 4, 4);
                if (type == "tEXt")
                {
                    string text = Encoding.Latin1.GetString(bytes, at + 8, len);
                    if (text.StartsWith(StampKey + "\0", StringComparison.Ordinal)) return text[(StampKey.Length + 1)..];
                }
                if (type is "IDAT" or "IEND") return null;
                at += 12 + len;
            }
            return null;
        }
        if (bytes.Length > 6 && bytes[0] == 0xFF && bytes[1] == 0xD8 && bytes[2] == 0xFF && bytes[3] == 0xFE)
        {
            int len = (bytes[4] << 8) | bytes[5];
            if (6 + len - 2 > bytes.Length) return null;
            string text = Encoding.ASCII.GetString(bytes, 6, len - 2);
            return text.StartsWith(StampKey + "=", StringComparison.Ordinal) ? text[(StampKey.Length + 1)..] : null;
        }
        return null;
    }

    /// <summary>Inserts a tEXt chunk right after IHDR (which is always first and 13 bytes long).</summary>
    private static byte[] WithPngText(byte[] png, string key, string text)
    {
        byte[] data = Encoding.Latin1.GetBytes(key + "\0" + text);
        byte[] type = Encoding.ASCII.GetBytes("tEXt");
        int ihdrEnd = 8 + 12 + 13;
        using var ms = new MemoryStream(png.Length + data.Length + 12);
        ms.Write(png, 0, ihdrEnd);
        Span<byte> word = stackalloc byte[4];
        WriteBigEndian(word, data.Length);
        ms.Write(word);
        ms.Write(type);
        ms.Write(data);
        var crc = new Crc32Accumulator();
        crc.Append(type);
        crc.Append(data);
        WriteBigEndian(word, (int)crc.Value);
        ms.Write(word);
        ms.Write(png, ihdrEnd, png.Length - ihdrEnd);
        return ms.ToArray();
    }

    /// <summary>Inserts a COM segment right after the start-of-image marker.</summary>
    private static byte[] WithJpegComment(byte[] jpg, string text)
    {
        byte[] data = Encoding.ASCII.GetBytes(text);
        using var ms = new MemoryStream(jpg.Length + data.Length + 4);
        ms.Write(jpg, 0, 2);
        ms.WriteByte(0xFF);
        ms.WriteByte(0xFE);
        ms.WriteByte((byte)((data.Length + 2) >> 8));
        ms.WriteByte((byte)(data.Length + 2));
        ms.Write(data);
        ms.Write(jpg, 2, jpg.Length - 2);
        return ms.ToArray();
    }

    private static int BigEndian(byte[] b, int at) => (b[at] << 24) | (b[at + 1] << 16) | (b[at + 2] << 8) | b[at + 3];

    private static void WriteBigEndian(Span<byte> b, int v)
    {
        b[0] = (byte)(v >> 24);
        b[1] = (byte)(v >> 16);
        b[2] = (byte)(v >> 8);
        b[3] = (byte)v;
    }

    /// <summary>The CRC-32 of PNG chunks (the same polynomial as zlib's).</summary>
    private sealed class Crc32Accumulator
    {
        private static readonly uint[] Table = Enumerable.Range(0, 256).Select(n =>
        {
            uint c = (uint)n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            return c;
        }).ToArray();

        private uint _c = 0xFFFFFFFF;

        public uint Value => _c ^ 0xFFFFFFFF;

        public void Append(ReadOnlySpan<byte> bytes)
        {
            foreach (byte b in bytes) _c = Table[(_c ^ b) & 0xFF] ^ (_c >> 8);
        }
    }
}
