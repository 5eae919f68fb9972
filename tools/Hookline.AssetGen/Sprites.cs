namespace Hookline.AssetGen;

/// <summary>
/// The UI sprites, drawn as signed-distance shapes with a one-texel soft edge so they stay smooth
/// when scaled. White shapes are tinted by the image colour in the scenes.
/// </summary>
internal static class Sprites
{
    public static IEnumerable<(string Name, Rgba Image)> All()
    {
        yield return ("coin", Coin(128));
        yield return ("disc", Disc(128));
        yield return ("pill", Pill(512, 160));
        yield return ("panel", RoundedRect(256, 256, 40));
        yield return ("star", Star(128));
    }

    /// <summary>A white five-pointed star, point up, tinted by the image colour (earned or not).</summary>
    private static Rgba Star(int size)
    {
        var img = new Rgba(size, size);
        var c = size / 2f;
        var outer = size / 2f - 3;
        var inner = outer * 0.45f;
        // The ten corners, alternately outer and inner, from the top point clockwise (y down in the image).
        var corners = new (float X, float Y)[10];
        for (var i = 0; i < 10; i++)
        {
            var a = -MathF.PI / 2 + i * MathF.PI / 5;
            var r = i % 2 == 0 ? outer : inner;
            corners[i] = (c + r * MathF.Cos(a), c + 4 + r * MathF.Sin(a));
        }
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var px = x + 0.5f;
                var py = y + 0.5f;
                var d = float.MaxValue;
                var inside = false;
                for (int i = 0, j = 9; i < 10; j = i++)
                {
                    var (ax, ay) = corners[i];
                    var (bx, by) = corners[j];
                    if ((ay > py) != (by > py) && px < (bx - ax) * (py - ay) / (by - ay) + ax)
                    {
                        inside = !inside;
                    }
                    var ex = bx - ax;
                    var ey = by - ay;
                    var t = Math.Clamp(((px - ax) * ex + (py - ay) * ey) / (ex * ex + ey * ey), 0f, 1f);
                    var dx = px - (ax + t * ex);
                    var dy = py - (ay + t * ey);
                    d = MathF.Min(d, MathF.Sqrt(dx * dx + dy * dy));
                }
                img.Set(x, y, 1, 1, 1, Coverage(inside ? d : -d));
            }
        }
        return img;
    }

    /// <summary>A gold coin: rim, face, a raised inner ring and a soft highlight towards the top left.</summary>
    private static Rgba Coin(int size)
    {
        var img = new Rgba(size, size);
        var c = size / 2f;
        var r = size / 2f - 2;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var dx = x + 0.5f - c;
                var dy = y + 0.5f - c;
                var d = MathF.Sqrt(dx * dx + dy * dy);
                var cover = Coverage(r - d);
                if (cover <= 0)
                {
                    continue;
                }
                // Face gold, rim darker; a thin ring at 70 % of the radius.
                var (cr, cg, cb) = (1.00f, 0.80f, 0.18f);
                if (d > r * 0.86f)
                {
                    (cr, cg, cb) = (0.85f, 0.56f, 0.08f);
                }
                var ring = 1 - Math.Clamp(MathF.Abs(d - r * 0.66f) / 3f, 0, 1);
                cr -= ring * 0.15f;
                cg -= ring * 0.18f;
                cb -= ring * 0.08f;
                var light = Math.Clamp(1 - MathF.Sqrt((dx + r * 0.35f) * (dx + r * 0.35f) + (dy + r * 0.35f) * (dy + r * 0.35f)) / (r * 0.9f), 0, 1);
                cr += light * 0.25f;
                cg += light * 0.25f;
                cb += light * 0.30f;
                img.Set(x, y, cr, cg, cb, cover);
            }
        }
        return img;
    }

    private static Rgba Disc(int size)
    {
        var img = new Rgba(size, size);
        var c = size / 2f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var d = MathF.Sqrt((x + 0.5f - c) * (x + 0.5f - c) + (y + 0.5f - c) * (y + 0.5f - c));
                img.Set(x, y, 1, 1, 1, Coverage(c - 1 - d));
            }
        }
        return img;
    }

    /// <summary>A rectangle with fully round ends, for buttons drawn at the same aspect.</summary>
    private static Rgba Pill(int width, int height) => RoundedRect(width, height, height / 2f);

    private static Rgba RoundedRect(int width, int height, float radius)
    {
        var img = new Rgba(width, height);
        var hx = width / 2f - 1;
        var hy = height / 2f - 1;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var px = MathF.Abs(x + 0.5f - width / 2f) - (hx - radius);
                var py = MathF.Abs(y + 0.5f - height / 2f) - (hy - radius);
                var outside = MathF.Sqrt(MathF.Max(px, 0) * MathF.Max(px, 0) + MathF.Max(py, 0) * MathF.Max(py, 0));
                var inside = MathF.Min(MathF.Max(px, py), 0);
                var d = outside + inside - radius;
                // A faint darker lip along the bottom edge gives buttons a little depth.
                var shade = y > height - radius * 0.35f ? 0.88f : 1f;
                img.Set(x, y, shade, shade, shade, Coverage(-d));
            }
        }
        return img;
    }

    /// <summary>Opacity of a pixel whose centre lies <paramref name="distanceInside"/> texels inside the edge.</summary>
    private static float Coverage(float distanceInside) => Math.Clamp(distanceInside + 0.5f, 0f, 1f);
}
