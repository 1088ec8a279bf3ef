/*
 * Turns a Canvas into PNG bytes and back. Encode writes the signature, then lets Chunk frame the
 * header, the compressed rows and the end mark, each with its length and CRC. Decode walks the
 * same frames, checks each CRC and rebuilds the canvas. It expects the layout Encode produces, so
 * a change to the row format has to be made on both sides.
 */
using System.IO.Compression;

namespace Grimbo.Art.Imaging;

/// <summary>A small PNG writer: 8-bit RGBA, one IDAT, no filtering beyond "none".</summary>
public static class Png
{
    private static readonly uint[] CrcTable = MakeCrcTable();

    public static byte[] Encode(Canvas c)
    {
        using var ms = new MemoryStream();
        ms.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        // Bytes 10 to 12 stay zero, which in PNG means deflate compression, the standard filter
        // set and no interlacing.
        var ihdr = new byte[13];
        WriteBE(ihdr, 0, (uint)c.Width);
        WriteBE(ihdr, 4, (uint)c.Height);
        ihdr[8] = 8;   // bit depth
        ihdr[9] = 6;   // RGBA
        Chunk(ms, "IHDR", ihdr);

        // Each row is one filter byte followed by four bytes per pixel, so a 16 × 16 canvas needs
        // (16 * 4 + 1) * 16 = 1040 bytes.
        var raw = new byte[(c.Width * 4 + 1) * c.Height];
        int o = 0;
        for (int y = 0; y < c.Height; y++)
        {
            raw[o++] = 0;
            for (int x = 0; x < c.Width; x++)
            {
                uint p = c.Pixels[y * c.Width + x];
                // Red sits in the low byte of the packed pixel, so shifting upwards emits R, G, B,
                // A, the order PNG stores.
                raw[o++] = (byte)p;
                raw[o++] = (byte)(p >> 8);
                raw[o++] = (byte)(p >> 16);
                raw[o++] = (byte)(p >> 24);
            }
        }
        using (var z = new MemoryStream())
        {
            // The inner using closes the compressor before ToArray runs; until then the last block
            // and the checksum may not have reached z.
            using (var zs = new ZLibStream(z, CompressionLevel.Fastest, leaveOpen: true)) zs.Write(raw);
            Chunk(ms, "IDAT", z.ToArray());
        }
        Chunk(ms, "IEND", []);
        return ms.ToArray();
    }

    public static void Write(Canvas c, string path) => File.WriteAllBytes(path, Encode(c));

    /// <summary>Reads back a PNG this writer made (8-bit RGBA, filter none); used by tests and tools.</summary>
    public static Canvas Decode(byte[] png)
    {
        // Starts after the eight signature bytes, which are not compared with anything.
        int p = 8;
        int w = 0, h = 0;
        using var idat = new MemoryStream();
        while (p + 8 <= png.Length)
        {
            int len = (int)ReadBE(png, p);
            string type = System.Text.Encoding.ASCII.GetString(png, p + 4, 4);
            if (type == "IHDR") { w = (int)ReadBE(png, p + 8); h = (int)ReadBE(png, p + 12); }
            else if (type == "IDAT") idat.Write(png, p + 8, len);
            uint crc = ReadBE(png, p + 8 + len);
            if (crc != Crc(png.AsSpan(p + 4, len + 4))) throw new InvalidDataException($"bad CRC in {type} chunk");
            // A chunk is 4 bytes of length, 4 of type, the data and 4 of CRC, so the next one
            // starts 12 + len further on.
            p += 12 + len;
        }
        idat.Position = 0;
        using var zs = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        zs.CopyTo(raw);
        var bytes = raw.ToArray();
        var c = new Canvas(w, h);
        int o = 0;
        for (int y = 0; y < h; y++)
        {
            if (bytes[o++] != 0) throw new InvalidDataException("only unfiltered rows are read");
            for (int x = 0; x < w; x++, o += 4)
                c.Pixels[y * w + x] = Rgba.Make(bytes[o], bytes[o + 1], bytes[o + 2], bytes[o + 3]);
        }
        return c;
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var head = new byte[8];
        WriteBE(head, 0, (uint)data.Length);
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        s.Write(head);
        s.Write(data);
        // The CRC covers the type and the data but not the length, so those two are joined here
        // before it is computed.
        var all = new byte[4 + data.Length];
        Array.Copy(head, 4, all, 0, 4);
        Array.Copy(data, 0, all, 4, data.Length);
        var crc = new byte[4];
        WriteBE(crc, 0, Crc(all));
        s.Write(crc);
    }

    /// <summary>
    /// Standard CRC-32 as PNG uses it, taken a byte at a time through the table; empty input gives
    /// 0.
    /// </summary>
    public static uint Crc(ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFF;
        foreach (byte b in data) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFF;
    }

    private static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Advances the byte value n by eight bits, lowest bit first, so that Crc needs only
            // one lookup per byte.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    private static void WriteBE(byte[] b, int o, uint v)
    {
        b[o] = (byte)(v >> 24); b[o + 1] = (byte)(v >> 16); b[o + 2] = (byte)(v >> 8); b[o + 3] = (byte)v;
    }

    private static uint ReadBE(byte[] b, int o) => (uint)(b[o] << 24 | b[o + 1] << 16 | b[o + 2] << 8 | b[o + 3]);
}
