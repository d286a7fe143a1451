using System.IO.Compression;
using System.Text;

namespace Erasewise.Engine.Tests;

/// <summary>A tiny PNG writer (no filtering) so the tests decode real files.</summary>
static class TestPng
{
    public static byte[] Encode(int w, int h, byte[] rgba) => Encode(w, h, 8, 6, w * 4, rgba);

    /// <summary>
    /// A PNG of any colour type and bit depth from its rows as the file stores them (<paramref name="rowBytes"/> each),
    /// with extra chunks (a palette's PLTE and tRNS) before the pixels.
    /// </summary>
    public static byte[] Encode(int w, int h, byte bitDepth, byte colorType, int rowBytes, byte[] rows, params (string Type, byte[] Data)[] chunks)
    {
        using var ms = new MemoryStream();
        ms.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        var ihdr = new byte[13];
        WriteBE(ihdr, 0, w); WriteBE(ihdr, 4, h);
        ihdr[8] = bitDepth; ihdr[9] = colorType;
        Chunk(ms, "IHDR", ihdr);
        foreach (var (type, data) in chunks) Chunk(ms, type, data);
        using (var raw = new MemoryStream())
        {
            using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
                for (int y = 0; y < h; y++) { z.WriteByte(0); z.Write(rows, y * rowBytes, rowBytes); }
            Chunk(ms, "IDAT", raw.ToArray());
        }
        Chunk(ms, "IEND", Array.Empty<byte>());
        return ms.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4]; WriteBE(len, 0, data.Length); s.Write(len);
        var body = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(body);
        var crc = new byte[4]; WriteBE(crc, 0, (int)Crc32(body)); s.Write(crc);
    }

    private static void WriteBE(byte[] b, int at, int v) { b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v; }

    private static uint Crc32(byte[] data)
    {
        uint c = 0xFFFFFFFF;
        foreach (var b in data)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }
}
