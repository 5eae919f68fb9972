/*
 * Holds an image as floats that drawing code fills through Set, then converts them to bytes for
 * PngEncoder.
 */
using Hookline.Engine.Rendering;

namespace Hookline.AssetGen;

/// <summary>An RGBA image, rows from the top, channels 0..1 (straight alpha).</summary>
internal sealed class Rgba(int width, int height)
{
    public int Width { get; } = width;

    public int Height { get; } = height;

    public float[] Pixels { get; } = new float[width * height * 4];

    public void Set(int x, int y, float r, float g, float b, float a)
    {
        // Four floats a texel, row by row: in a 32-wide image (1, 2) starts at 260.
        var i = (y * Width + x) * 4;
        Pixels[i] = r;
        Pixels[i + 1] = g;
        Pixels[i + 2] = b;
        Pixels[i + 3] = a;
    }
}

/// <summary>Writes images as 8-bit RGBA PNG files.</summary>
internal static class Png
{
    public static byte[] Encode(Rgba image)
    {
        var bytes = new byte[image.Pixels.Length];
        for (var i = 0; i < bytes.Length; i++)
        {
            // Clamping matters because the coin's highlight pushes channels above 1, which would
            // overflow a byte.
            bytes[i] = (byte)Math.Round(Math.Clamp(image.Pixels[i], 0f, 1f) * 255);
        }
        return PngEncoder.Encode(image.Width, image.Height, bytes);
    }
}
