using StbImageSharp;

namespace Hookline.Engine.Rendering;

/// <summary>
/// An RGBA texture kept on the CPU, readable texel by texel: x counts from the left column, y from
/// the bottom row. The renderer uploads it when it is first drawn.
/// </summary>
public sealed class Texture
{
    private readonly Color[] _pixels;

    public Texture(int width, int height, string name = "Texture")
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"Texture '{name}' must have a positive size, not {width}×{height}.");
        }
        Width = width;
        Height = height;
        Name = name;
        _pixels = new Color[width * height];
    }

    public string Name { get; set; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Bumped on every change so that a renderer re-uploads.</summary>
    public int Version { get; private set; }

    /// <summary>Texel (x, y), x from the left, y from the bottom; coordinates are clamped to the edge.</summary>
    public Color GetTexel(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        return _pixels[y * Width + x];
    }

    public void SetTexel(int x, int y, Color c)
    {
        _pixels[y * Width + x] = c;
        Version++;
    }

    /// <summary>Rows from the bottom up, as <see cref="GetTexel"/> counts them.</summary>
    public ReadOnlySpan<Color> Pixels => _pixels;

    /// <summary>
    /// The largest image read, on either side (see docs/CONTENT.md): 4096 texels, 64 MiB decoded. Far above
    /// any texture of ours, and the size is checked from the image's header before a byte is decoded.
    /// </summary>
    public const int MaxSide = 4096;

    /// <summary>
    /// Decodes a PNG; an image larger than <see cref="MaxSide"/> on a side is refused with its size, and so is
    /// a file that is not a PNG or whose chunks do not chain up to the end (a chunk length pointing back
    /// into the file sent the decoder round in a loop for ever).
    /// </summary>
    public static Texture FromImageBytes(byte[] bytes, string name)
    {
        ImageResult image;
        if (PngStructureProblem(bytes) is { } problem)
        {
            throw new InvalidDataException($"Texture '{name}' is not a readable image: {problem}");
        }
        try
        {
            using (var header = new MemoryStream(bytes, writable: false))
            {
                if (ImageInfo.FromStream(header) is { } info && (info.Width > MaxSide || info.Height > MaxSide))
                {
                    throw new InvalidDataException($"Texture '{name}' is {info.Width}×{info.Height} texels; the largest read is {MaxSide}×{MaxSide}.");
                }
            }
            image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
        }
        // The decoder refuses with these; a chunk length that points before the data's start is an IOException of its stream.
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or IOException or OverflowException)
        {
            throw new InvalidDataException($"Texture '{name}' is not a readable image: {(CutShortPng(bytes) ? "the PNG ends early (no IEND chunk; the file was cut short)" : Readable(e.Message))}", e);
        }
        var tex = new Texture(image.Width, image.Height, name);
        var data = image.Data;
        for (var row = 0; row < image.Height; row++)
        {
            // Image rows run top-down; texel rows count from the bottom.
            var y = image.Height - 1 - row;
            for (var x = 0; x < image.Width; x++)
            {
                var i = (row * image.Width + x) * 4;
                tex._pixels[y * image.Width + x] = Color.FromBytes(data[i], data[i + 1], data[i + 2], data[i + 3]);
            }
        }
        return tex;
    }

    public static Texture FromFile(string path) => FromImageBytes(File.ReadAllBytes(path), path);

    /// <summary>
    /// The decoder's reason as printable text: it reports some failures as a four-byte code of the PNG
    /// chunk it stopped in, which can hold NUL and other control bytes.
    /// </summary>
    internal static string Readable(string reason)
    {
        var text = new System.Text.StringBuilder(reason.Length);
        foreach (var c in reason)
        {
            if (!char.IsControl(c))
            {
                text.Append(c);
            }
            else if (text.Length > 0 && text[^1] != ' ')
            {
                text.Append(' ');
            }
        }
        var cleaned = text.ToString().Trim();
        return cleaned.Count(char.IsLetter) >= 4 ? cleaned : "the data is damaged";
    }

    private static readonly byte[] PngSignature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Why the bytes are not a PNG whose chunks follow one another to an IEND chunk, or null.</summary>
    internal static string? PngStructureProblem(ReadOnlySpan<byte> bytes)
    {
        if (!bytes.StartsWith(PngSignature))
        {
            return "it is not a PNG (textures are PNG files)";
        }
        var at = PngSignature.Length;
        while (true)
        {
            if (bytes.Length - at < 12)
            {
                return "the PNG ends early (no IEND chunk; the file was cut short)";
            }
            var length = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(bytes[at..]);
            var type = bytes.Slice(at + 4, 4);
            foreach (var b in type)
            {
                if (b is not ((>= (byte)'A' and <= (byte)'Z') or (>= (byte)'a' and <= (byte)'z')))
                {
                    return $"the PNG is damaged at byte {at} (not a chunk there)";
                }
            }
            if (length > int.MaxValue || length > bytes.Length - at - 12)
            {
                return length > int.MaxValue
                    ? $"the PNG is damaged at byte {at} (a chunk of {length} bytes)"
                    : "the PNG ends early (no IEND chunk; the file was cut short)";
            }
            at += 12 + (int)length;
            if (type.SequenceEqual("IEND"u8))
            {
                return null;
            }
        }
    }

    private static bool CutShortPng(ReadOnlySpan<byte> bytes)
        => bytes.StartsWith((ReadOnlySpan<byte>)[0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A])
            && bytes[Math.Max(0, bytes.Length - 12)..].IndexOf("IEND"u8) < 0;
}
