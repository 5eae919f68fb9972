using System.Numerics;

namespace Hookline.AssetGen;

/// <summary>
/// The program's icon: a ball on a rope swinging under a dark ceiling, against a dusk sky, with a green
/// board below; the game's own colours (red ball, dark ceiling, green finish). Drawn from signed distances
/// in a square from −1 to 1, y up, with one texel of smoothing at every edge.
/// </summary>
internal static class AppIcon
{
    private static readonly Vector2 Hook = new(-0.28f, 0.74f);
    private static readonly Vector2 Ball = new(0.34f, -0.12f);

    public static Rgba Draw(int size)
    {
        var img = new Rgba(size, size);
        var texel = 2f / size;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var p = new Vector2((x + 0.5f) * texel - 1f, 1f - (y + 0.5f) * texel);
                img.Set(x, y, 0, 0, 0, 0);
                var tile = Coverage(Icons.RoundedBox(p, new Vector2(0.94f), 0.26f), texel);
                if (tile <= 0f)
                {
                    continue;
                }
                // Sky from deep blue at the top to a warm dusk at the bottom.
                var t = (1f - p.Y) * 0.5f;
                var colour = Vector3.Lerp(new Vector3(0.16f, 0.2f, 0.42f), new Vector3(0.93f, 0.52f, 0.45f), t * t);
                colour = Over(colour, new Vector3(0.1f, 0.1f, 0.13f), Coverage(0.68f - p.Y, texel));                     // ceiling
                colour = Over(colour, new Vector3(0.2f, 0.66f, 0.33f), Coverage(Icons.Box(p - new Vector2(0.46f, -0.74f), new Vector2(0.4f, 0.07f)), texel)); // board
                colour = Over(colour, new Vector3(0.92f, 0.9f, 0.82f), Coverage(Icons.Segment(p, Hook, Ball, 0.035f), texel)); // rope
                colour = Over(colour, new Vector3(0.85f, 0.19f, 0.21f), Coverage((p - Ball).Length() - 0.2f, texel));     // ball
                colour = Over(colour, new Vector3(1f, 0.62f, 0.6f), Coverage((p - Ball - new Vector2(-0.07f, 0.07f)).Length() - 0.06f, texel)); // its highlight
                img.Set(x, y, colour.X, colour.Y, colour.Z, tile);
            }
        }
        return img;
    }

    /// <summary>The sizes of the Windows icon: the shell's small, list, large and tile views, up to 256.</summary>
    public static readonly int[] IcoSizes = [16, 24, 32, 48, 64, 128, 256];

    /// <summary>The sizes of the Linux desktop icons (hicolor theme).</summary>
    public static readonly int[] DesktopSizes = [32, 48, 64, 128, 256];

    /// <summary>
    /// An ICO file with the icon drawn at every size of <see cref="IcoSizes"/>, each drawn for its size (not
    /// scaled down): the small ones as 32-bit bitmaps, which every reader takes, 128 and 256 as PNG images,
    /// which Windows reads since Vista and which keep the file small.
    /// </summary>
    public static byte[] Ico()
    {
        var images = IcoSizes.Select(size => (Size: size, Bytes: size >= 128 ? Png.Encode(Draw(size)) : Bitmap(Draw(size)))).ToList();
        var header = 6 + 16 * images.Count;
        var file = new byte[header + images.Sum(i => i.Bytes.Length)];
        BitConverter.TryWriteBytes(file.AsSpan(2), (ushort)1); // type: icon
        BitConverter.TryWriteBytes(file.AsSpan(4), (ushort)images.Count);
        var offset = header;
        for (var n = 0; n < images.Count; n++)
        {
            var (size, bytes) = images[n];
            var entry = file.AsSpan(6 + 16 * n);
            entry[0] = (byte)(size >= 256 ? 0 : size);               // 0 means 256
            entry[1] = (byte)(size >= 256 ? 0 : size);
            BitConverter.TryWriteBytes(entry[4..], (ushort)1);      // colour planes
            BitConverter.TryWriteBytes(entry[6..], (ushort)32);     // bits a pixel
            BitConverter.TryWriteBytes(entry[8..], (uint)bytes.Length);
            BitConverter.TryWriteBytes(entry[12..], (uint)offset);  // where the image starts
            bytes.CopyTo(file, offset);
            offset += bytes.Length;
        }
        return file;
    }

    /// <summary>An icon image as an ICO bitmap: a BITMAPINFOHEADER of twice the height, BGRA rows bottom up, then an empty AND mask (the alpha decides).</summary>
    private static byte[] Bitmap(Rgba image)
    {
        var size = image.Width;
        var maskRow = (size + 31) / 32 * 4;
        var bytes = new byte[40 + size * size * 4 + maskRow * size];
        BitConverter.TryWriteBytes(bytes.AsSpan(0), 40u);
        BitConverter.TryWriteBytes(bytes.AsSpan(4), size);
        BitConverter.TryWriteBytes(bytes.AsSpan(8), size * 2);
        BitConverter.TryWriteBytes(bytes.AsSpan(12), (ushort)1);
        BitConverter.TryWriteBytes(bytes.AsSpan(14), (ushort)32);
        BitConverter.TryWriteBytes(bytes.AsSpan(20), (uint)(size * size * 4 + maskRow * size));
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var from = (y * size + x) * 4;
                var to = 40 + ((size - 1 - y) * size + x) * 4;
                bytes[to] = Byte(image.Pixels[from + 2]);
                bytes[to + 1] = Byte(image.Pixels[from + 1]);
                bytes[to + 2] = Byte(image.Pixels[from]);
                bytes[to + 3] = Byte(image.Pixels[from + 3]);
            }
        }
        return bytes;
    }

    private static byte Byte(float v) => (byte)Math.Round(Math.Clamp(v, 0f, 1f) * 255);

    private static Vector3 Over(Vector3 under, Vector3 colour, float coverage) => Vector3.Lerp(under, colour, coverage);

    private static float Coverage(float distance, float texel) => Math.Clamp(0.5f - distance / texel, 0f, 1f);
}
