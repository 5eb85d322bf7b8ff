/*
 * Packs raw RGB bytes into a complete PNG held in memory. Encode puts a filter byte before each
 * row, compresses the rows, then has Chunk frame the header, the pixels and the end marker in that
 * order. Chunk adds the length and a checksum worked out through CrcTable, and WriteBig stores
 * integers high byte first, as PNG requires.
 */
using System.IO.Compression;

namespace CragRescue.SoundGen.Analysis;

/// <summary>Writes an RGB image as PNG: signature, header, one deflated data chunk, end.</summary>
public static class Png
{
    static readonly uint[] CrcTable = MakeTable();

    public static byte[] Encode(int width, int height, byte[] rgb)
    {
        using var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            // Filter type 0: the row's bytes follow unchanged.
            raw.WriteByte(0);
            raw.Write(rgb, y * width * 3, width * 3);
        }

        using var packed = new MemoryStream();
        // Disposing the compressor flushes its last block and trailing checksum, so packed is
        // complete only after this block ends.
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true))
        {
            raw.Position = 0;
            raw.CopyTo(z);
        }

        using var png = new MemoryStream();
        png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var header = new byte[13];
        WriteBig(header, 0, (uint)width);
        WriteBig(header, 4, (uint)height);
        // Eight bits per sample and colour type 2 (RGB); the last three header bytes stay 0, which
        // includes no interlacing.
        header[8] = 8;
        header[9] = 2;
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", packed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        WriteBig(len, 0, (uint)data.Length);
        s.Write(len);
        // The checksum covers the type and the data but not the length, so those two share one
        // buffer.
        var body = new byte[4 + data.Length];
        for (int i = 0; i < 4; i++)
        {
            body[i] = (byte)type[i];
        }

        data.CopyTo(body, 4);
        s.Write(body);
        uint crc = 0xFFFFFFFF;
        foreach (byte b in body)
        {
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }

        var c = new byte[4];
        WriteBig(c, 0, crc ^ 0xFFFFFFFF);
        s.Write(c);
    }

    static void WriteBig(byte[] b, int o, uint v)
    {
        b[o] = (byte)(v >> 24);
        b[o + 1] = (byte)(v >> 16);
        b[o + 2] = (byte)(v >> 8);
        b[o + 3] = (byte)v;
    }

    static uint[] MakeTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            }

            t[n] = c;
        }

        return t;
    }
}
