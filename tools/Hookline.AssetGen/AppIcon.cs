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

    /// <summary>An ICO file holding one PNG image (read by Windows Vista and later).</summary>
    public static byte[] Ico(byte[] png, int size)
    {
        var file = new byte[6 + 16 + png.Length];
        BitConverter.TryWriteBytes(file.AsSpan(2), (ushort)1); // type: icon
        BitConverter.TryWriteBytes(file.AsSpan(4), (ushort)1); // one image
        file[6] = (byte)(size >= 256 ? 0 : size);               // 0 means 256
        file[7] = (byte)(size >= 256 ? 0 : size);
        BitConverter.TryWriteBytes(file.AsSpan(10), (ushort)1); // colour planes
        BitConverter.TryWriteBytes(file.AsSpan(12), (ushort)32); // bits a pixel
        BitConverter.TryWriteBytes(file.AsSpan(14), (uint)png.Length);
        BitConverter.TryWriteBytes(file.AsSpan(18), 22u);       // where the image starts
        png.CopyTo(file, 22);
        return file;
    }

    private static Vector3 Over(Vector3 under, Vector3 colour, float coverage) => Vector3.Lerp(under, colour, coverage);

    private static float Coverage(float distance, float texel) => Math.Clamp(0.5f - distance / texel, 0f, 1f);
}
