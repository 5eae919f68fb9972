using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Hookline.AssetGen;

/// <summary>An RGBA image, rows from the top, channels 0..1 (straight alpha).</summary>
internal sealed class Rgba(int width, int height)
{
    public int Width { get; } = width;

    public int Height { get; } = height;

    public float[] Pixels { get; } = new float[width * height * 4];

    public void Set(int x, int y, float r, float g, float b, float a)
    {
        var i = (y * Width + x) * 4;
        Pixels[i] = r;
        Pixels[i + 1] = g;
        Pixels[i + 2] = b;
        Pixels[i + 3] = a;
    }
}

/// <summary>Writes 8-bit RGBA PNG files (no filtering, zlib-compressed).</summary>
internal static class Png
{
    public static byte[] Encode(Rgba image)
    {
        var raw = new byte[image.Height * (1 + image.Width * 4)];
        var k = 0;
        for (var y = 0; y < image.Height; y++)
        {
            raw[k++] = 0;
            for (var x = 0; x < image.Width * 4; x++)
            {
                raw[k++] = (byte)Math.Round(Math.Clamp(image.Pixels[y * image.Width * 4 + x], 0f, 1f) * 255);
            }
        }
        using var compressed = new MemoryStream();
        using (var z = new ZLibStream(compressed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            z.Write(raw);
        }

        using var png = new MemoryStream();
        png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, image.Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), image.Height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", compressed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var length = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
        s.Write(length);
        var body = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(body);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(body));
        s.Write(crc);
    }

    private static uint Crc32(byte[] bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var i = 0; i < 8; i++)
            {
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
            }
        }
        return ~crc;
    }
}
