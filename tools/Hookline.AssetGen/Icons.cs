/*
 * Draws the white UI icons, the two level badges and the ball's skin textures as images computed
 * pixel by pixel. An icon shape is a function giving the signed distance from a point to its edge,
 * negative inside, so Math.Min joins two shapes, Math.Max intersects them, and a negated distance
 * cuts a hole. Icon samples such a function into alpha, Badge does the same for two concentric
 * discs, and Pattern asks a function for an opaque colour at each (u, v). Nothing is shared
 * between images, so their order is free.
 */
using System.Numerics;

namespace Hookline.AssetGen;

/// <summary>
/// White UI icons (settings gear, sound and vibration on and off, a level holder's ring) drawn from
/// signed distances in a square from −1 to 1, y up, tinted by the image colour in the scenes; and the
/// ball's pattern textures, wrapped round the sphere (u around it, v from pole to pole).
/// </summary>
internal static class Icons
{
    /// <summary>
    /// Lazy: each image is drawn when the caller's loop reaches it, and its name becomes the PNG's
    /// file name.
    /// </summary>
    public static IEnumerable<(string Name, Rgba Image)> All()
    {
        yield return ("gear", Icon(128, Gear));
        yield return ("sound-on", Icon(128, p => Math.Min(Speaker(p), Waves(p))));
        yield return ("sound-off", Icon(128, p => Math.Min(Speaker(p), Cross(p - new Vector2(0.5f, 0), 0.24f))));
        yield return ("vibrate-on", Icon(128, p => Math.Min(Phone(p), Buzz(p))));
        yield return ("vibrate-off", Icon(128, p => Math.Min(Phone(p), Segment(p, new(-0.62f, -0.62f), new(0.62f, 0.62f), 0.07f))));
        yield return ("sliders", Icon(128, Sliders));
        yield return ("ring", Icon(128, p => MathF.Abs(p.Length() - 0.84f) - 0.1f));
        yield return ("holder-on", Badge(128, Hex(0xffd23f), Hex(0xe0a800), 1f));
        yield return ("holder-off", Badge(128, Hex(0xdfe6f2), Hex(0xffd23f), 0.92f));
        // Eight stripes run through the four colours twice, so the last colour meets the first
        // where u wraps.
        yield return ("skin-stripes", Pattern(128, 64, (u, v) => Palette(new[] { 0xe63946, 0xffffff, 0x1d3557, 0xffd23f }, (int)(u * 8) % 4)));
        yield return ("skin-dots", Pattern(128, 64, Dots));
        yield return ("skin-checks", Pattern(128, 64, (u, v) => ((int)(u * 12) + (int)(v * 6)) % 2 == 0 ? Hex(0x222222) : Hex(0xf1faee)));
        yield return ("skin-zigzag", Pattern(128, 64, Zigzag));
    }

    private static float Gear(Vector2 p)
    {
        var angle = MathF.Atan2(p.Y, p.X);
        // Eight cosine periods make eight teeth; the gain of 2.5 and the clamp flatten tips and
        // gaps, so the radius runs from 0.52 to 0.8.
        var tooth = Math.Clamp(MathF.Cos(angle * 8) * 2.5f, -1f, 1f);
        var outer = p.Length() - (0.66f + 0.14f * tooth);
        return Math.Max(outer, -(p.Length() - 0.3f));
    }

    /// <summary>Three mixer faders, their knobs at different heights: the volumes and display settings.</summary>
    private static float Sliders(Vector2 p)
    {
        var d = float.MaxValue;
        ReadOnlySpan<float> knobs = [0.3f, -0.28f, 0.08f];
        for (var i = 0; i < 3; i++)
        {
            var x = -0.5f + 0.5f * i;
            d = Math.Min(d, Segment(p, new(x, -0.62f), new(x, 0.62f), 0.05f));
            d = Math.Min(d, RoundedBox(p - new Vector2(x, knobs[i]), new Vector2(0.16f, 0.1f), 0.05f));
        }
        return d;
    }

    private static float Speaker(Vector2 p)
    {
        var body = Box(p - new Vector2(-0.58f, 0), new Vector2(0.16f, 0.2f));
        // A cone widening to the right from the body.
        var x = p.X + 0.42f;
        // The half-height grows from 0.2 to 0.641 over the cone's width. That slope makes the raw
        // value change about 1.45 times too fast, so 0.7 brings it back near a true distance and
        // keeps the slanted edges smooth.
        var cone = Math.Max(Math.Max(-x, x - 0.42f), MathF.Abs(p.Y) - (0.2f + x * 1.05f)) * 0.7f;
        return Math.Min(body, cone);
    }

    private static float Waves(Vector2 p)
    {
        var c = p - new Vector2(0.02f, 0);
        var d = Math.Min(MathF.Abs(c.Length() - 0.4f), MathF.Abs(c.Length() - 0.68f)) - 0.07f;
        // Keeps only the parts of both circles inside a wedge opening to the right.
        return Math.Max(d, MathF.Abs(c.Y) - c.X * 0.95f);
    }

    private static float Cross(Vector2 p, float half)
        => Math.Min(Segment(p, new(-half, -half), new(half, half), 0.08f), Segment(p, new(-half, half), new(half, -half), 0.08f));

    /// <summary>
    /// The absolute value turns the filled box into an outline reaching 0.07 to each side of its
    /// edge.
    /// </summary>
    private static float Phone(Vector2 p) => MathF.Abs(RoundedBox(p, new Vector2(0.26f, 0.46f), 0.1f)) - 0.07f;

    private static float Buzz(Vector2 p)
    {
        // Folding x draws both sides from one pair of bars.
        var x = MathF.Abs(p.X);
        var near = Segment(new Vector2(x, p.Y), new(0.5f, -0.24f), new(0.5f, 0.24f), 0.06f);
        var far = Segment(new Vector2(x, p.Y), new(0.7f, -0.14f), new(0.7f, 0.14f), 0.06f);
        return Math.Min(near, far);
    }

    private static (float, float, float) Dots(float u, float v)
    {
        // Offset from the centre of one of ten by five cells; 0.09 below is the squared radius
        // 0.3.
        var cu = (u * 10 % 1) - 0.5f;
        var cv = (v * 5 % 1) - 0.5f;
        return cu * cu + cv * cv < 0.09f ? Hex(0xffffff) : Hex(0x2a6fdb);
    }

    private static (float, float, float) Zigzag(float u, float v)
    {
        // Falls from 0.25 to 0 and back eight times round, shifting the bands: at v = 0.1, band is
        // 0.65 at u = 0 but 0.4 at u = 1/16, so the colour changes.
        var tri = MathF.Abs((u * 8 % 1) - 0.5f) * 0.5f;
        var band = (v * 4 + tri) % 1;
        return band < 0.5f ? Hex(0x2a9d8f) : Hex(0xe9c46a);
    }

    private static Rgba Icon(int size, Func<Vector2, float> distance)
    {
        var img = new Rgba(size, size);
        var texel = 2f / size;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var p = new Vector2((x + 0.5f) * texel - 1f, 1f - (y + 0.5f) * texel);
                // Alpha is 0.5 on the edge and fades over one texel, 1/64 for size 128.
                img.Set(x, y, 1, 1, 1, Math.Clamp(0.5f - distance(p) / texel, 0f, 1f));
            }
        }
        return img;
    }

    /// <summary>A disc of one colour inside a rim of another: a level holder, which its number is written on.</summary>
    private static Rgba Badge(int size, (float R, float G, float B) face, (float R, float G, float B) rim, float faceAlpha)
    {
        var img = new Rgba(size, size);
        var texel = 2f / size;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var p = new Vector2((x + 0.5f) * texel - 1f, 1f - (y + 0.5f) * texel);
                var outer = Math.Clamp(0.5f - (p.Length() - 0.96f) / texel, 0f, 1f);
                var inner = Math.Clamp(0.5f - (p.Length() - 0.78f) / texel, 0f, 1f);
                var r = rim.R + (face.R - rim.R) * inner;
                var g = rim.G + (face.G - rim.G) * inner;
                var b = rim.B + (face.B - rim.B) * inner;
                // The rim stays opaque; only the face takes faceAlpha.
                img.Set(x, y, r, g, b, outer * (1f + (faceAlpha - 1f) * inner));
            }
        }
        return img;
    }

    private static Rgba Pattern(int width, int height, Func<float, float, (float R, float G, float B)> colour)
    {
        var img = new Rgba(width, height);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                // Pixel centres keep u and v below 1, so cell indexes stay in range.
                var (r, g, b) = colour((x + 0.5f) / width, (y + 0.5f) / height);
                img.Set(x, y, r, g, b, 1);
            }
        }
        return img;
    }

    internal static float Box(Vector2 p, Vector2 half) => RoundedBox(p, half, 0f);

    internal static float RoundedBox(Vector2 p, Vector2 half, float radius)
    {
        // The half size includes the rounding: with half 0.26 and radius 0.1, the point (0.26, 0)
        // gives exactly 0.
        var q = Vector2.Abs(p) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + Math.Min(Math.Max(q.X, q.Y), 0f) - radius;
    }

    internal static float Segment(Vector2 p, Vector2 a, Vector2 b, float radius)
    {
        var pa = p - a;
        var ba = b - a;
        // Clamping to the ends rounds the caps. The ends must differ, or this divides zero by
        // zero.
        var h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length() - radius;
    }

    private static (float, float, float) Palette(int[] colours, int i) => Hex(colours[i]);

    private static (float, float, float) Hex(int rgb) => (((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f);
}
