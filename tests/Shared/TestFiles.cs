/*
 * Builds one-colour PNG bytes in memory and gives a test a temporary folder as the engine's asset
 * root. Png assembles the image rows, then Chunk frames each section, with WriteBE for the
 * integers and Crc for the checksum. TempCatalogue swaps the static Engine.Application.AssetRoot
 * when constructed and puts the old value back in Dispose, so nested scopes must be disposed in
 * reverse order.
 */
using System.IO.Compression;
using System.Text;

namespace TestSupport;

/// <summary>Small files that tests write into a temporary catalogue.</summary>
public static class TestFiles
{
    /// <summary>An RGBA PNG of one colour (rows are unfiltered).</summary>
    public static byte[] Png(int width, int height, byte r, byte g, byte b, byte a = 255)
    {
        var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            // Each row starts with its filter type, 0 for none, so a 2 by 2 image gives 2 * (1 + 2
            // * 4) = 18 raw bytes.
            raw.WriteByte(0);
            for (int x = 0; x < width; x++) { raw.WriteByte(r); raw.WriteByte(g); raw.WriteByte(b); raw.WriteByte(a); }
        }
        var png = new MemoryStream();
        png.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        var ihdr = new byte[13];
        WriteBE(ihdr, 0, width);
        WriteBE(ihdr, 4, height);
        // Eight bits per channel and colour type 6 (RGBA); the three bytes left at zero select
        // deflate, standard filtering and no interlacing.
        ihdr[8] = 8;
        ihdr[9] = 6;
        Chunk(png, "IHDR", ihdr);
        var z = new MemoryStream();
        // Disposing the compressor writes its last block and checksum, so it must end before z is
        // read.
        using (var zs = new ZLibStream(z, CompressionLevel.Fastest, leaveOpen: true)) zs.Write(raw.ToArray());
        Chunk(png, "IDAT", z.ToArray());
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        WriteBE(len, 0, data.Length);
        s.Write(len);
        byte[] t = Encoding.ASCII.GetBytes(type);
        s.Write(t);
        s.Write(data);
        var crcBytes = new byte[4];
        // The checksum covers the type and the data but not the length.
        WriteBE(crcBytes, 0, (int)Crc(t, data));
        s.Write(crcBytes);
    }

    private static void WriteBE(byte[] b, int o, int v)
    {
        b[o] = (byte)(v >> 24);
        b[o + 1] = (byte)(v >> 16);
        b[o + 2] = (byte)(v >> 8);
        b[o + 3] = (byte)v;
    }

    private static uint Crc(byte[] type, byte[] data) => Engine.Crc32.Finish(Engine.Crc32.Append(Engine.Crc32.Append(Engine.Crc32.Start, type), data));
}

/// <summary>Points the asset root at a temporary folder for one test and puts it back afterwards.</summary>
public sealed class TempCatalogue : IDisposable
{
    private readonly string _previous;

    public TempCatalogue()
    {
        _previous = Engine.Application.AssetRoot;
        Root = Directory.CreateTempSubdirectory("catalogue").FullName;
        Engine.Application.AssetRoot = Root;
    }

    public string Root { get; }

    public string Write(string address, string text) => Write(address, Encoding.UTF8.GetBytes(text));

    public string Write(string address, byte[] bytes)
    {
        string path = Path.Combine(Root, address);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    public void Dispose()
    {
        // Restored first, so a folder that cannot be deleted does not leave the engine pointing at
        // it.
        Engine.Application.AssetRoot = _previous;
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
