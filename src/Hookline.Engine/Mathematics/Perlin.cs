namespace Hookline.Engine.Mathematics;

/// <summary>
/// Classic gradient (Perlin) noise in 2D over a fixed permutation, remapped from about −1..1 to
/// about 0..1. Integer lattice points give 0.5.
/// </summary>
internal static class Perlin
{
    private static readonly byte[] s_perm = BuildPermutation();

    public static float Noise(float x, float y)
    {
        var xf = MathF.Floor(x);
        var yf = MathF.Floor(y);
        var xi = (int)xf & 255;
        var yi = (int)yf & 255;
        x -= xf;
        y -= yf;
        var u = Fade(x);
        var v = Fade(y);
        var p = s_perm;
        int aa = p[p[xi] + yi], ab = p[p[xi] + yi + 1], ba = p[p[xi + 1] + yi], bb = p[p[xi + 1] + yi + 1];
        var n = Lerp(v,
            Lerp(u, Grad(aa, x, y), Grad(ba, x - 1, y)),
            Lerp(u, Grad(ab, x, y - 1), Grad(bb, x - 1, y - 1)));
        // The 2D gradient set below keeps |n| under about 1; map to 0..1 and clamp the rare overshoot.
        return Math.Clamp((n + 1f) * 0.5f, 0f, 1f);
    }

    private static float Fade(float t) => t * t * t * (t * (t * 6 - 15) + 10);

    private static float Lerp(float t, float a, float b) => a + t * (b - a);

    private static float Grad(int hash, float x, float y) => (hash & 7) switch
    {
        0 => x + y,
        1 => -x + y,
        2 => x - y,
        3 => -x - y,
        4 => x,
        5 => -x,
        6 => y,
        _ => -y,
    };

    private static byte[] BuildPermutation()
    {
        // A fixed shuffle (xorshift with a constant seed) so every run and machine agrees.
        var perm = new byte[512];
        var basePerm = new byte[256];
        for (var i = 0; i < 256; i++)
        {
            basePerm[i] = (byte)i;
        }
        uint s = 0x9E3779B9;
        for (var i = 255; i > 0; i--)
        {
            s ^= s << 13;
            s ^= s >> 17;
            s ^= s << 5;
            var j = (int)(s % (uint)(i + 1));
            (basePerm[i], basePerm[j]) = (basePerm[j], basePerm[i]);
        }
        for (var i = 0; i < 512; i++)
        {
            perm[i] = basePerm[i & 255];
        }
        return perm;
    }
}
