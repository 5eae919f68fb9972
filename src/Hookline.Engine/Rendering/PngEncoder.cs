using StbImageWriteSharp;

namespace Hookline.Engine.Rendering;

/// <summary>Writes 8-bit RGBA PNG files with StbImageWriteSharp: textures made by tools and tests.</summary>
public static class PngEncoder
{
    /// <summary>Encodes <paramref name="rgba"/>: 4 bytes a pixel, rows from the top.</summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length != (long)width * height * 4)
        {
            throw new ArgumentException($"A {width}×{height} RGBA image needs {(long)width * height * 4} bytes, not {rgba.Length}.", nameof(rgba));
        }
        using var png = new MemoryStream();
        new ImageWriter().WritePng(rgba.ToArray(), width, height, ColorComponents.RedGreenBlueAlpha, png);
        return png.ToArray();
    }
}
