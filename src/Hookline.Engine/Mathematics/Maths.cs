/*
 * Blends, limits, steps and wraps floats and vectors. Both Lerp overloads and InverseLerp pass
 * through Clamp01, so they stop at the ends, while LerpUnbounded extrapolates. BackAndForth builds
 * on Repeat, and noise comes from Perlin.
 */
using System.Numerics;

namespace Hookline.Engine.Mathematics;

/// <summary>Float helpers used by game code (pure functions).</summary>
public static class Maths
{
    public const float PI = MathF.PI;
    public const float DegreesToRadians = MathF.PI / 180f;
    public const float RadiansToDegrees = 57.29578f;
    /// <summary>
    /// The smallest positive float, far too small to serve as a comparison tolerance; NearlyEqual
    /// uses its own.
    /// </summary>
    public const float Epsilon = 1.401298E-45f;

    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);

    public static float LerpUnbounded(float a, float b, float t) => a + (b - a) * t;

    /// <summary>
    /// Equal ends give 0 instead of a division by zero.
    /// </summary>
    public static float InverseLerp(float a, float b, float value) => a == b ? 0f : Clamp01((value - a) / (b - a));

    public static float Clamp(float value, float min, float max) => value < min ? min : value > max ? max : value;

    public static int Clamp(int value, int min, int max) => value < min ? min : value > max ? max : value;

    public static float Clamp01(float value) => Clamp(value, 0f, 1f);

    /// <summary>
    /// Lands exactly on the target once within maxDelta, so repeated steps cannot overshoot; a
    /// negative maxDelta moves away.
    /// </summary>
    public static float StepTowards(float current, float target, float maxDelta)
        => MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    public static float Atan2(float y, float x) => MathF.Atan2(y, x);

    /// <summary>
    /// The tolerance scales with the larger magnitude, with a floor of about 9.5e-7 for values near
    /// zero.
    /// </summary>
    public static bool NearlyEqual(float a, float b)
        => MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), 1.1920929E-07f * 8f);

    /// <summary>
    /// Floor makes negatives wrap upwards: Repeat(-1, 3) is -1 + 3 = 2. The clamp absorbs rounding.
    /// </summary>
    public static float Repeat(float t, float length) => Clamp(t - MathF.Floor(t / length) * length, 0f, length);

    public static float BackAndForth(float t, float length)
    {
        // One cycle is there and back: t = 5, length = 3 gives 3 - |5 - 3| = 1.
        t = Repeat(t, length * 2f);
        return length - MathF.Abs(t - length);
    }

    /// <summary>2D Perlin noise with values of about 0..1; the same inputs always give the same value.</summary>
    public static float Noise2D(float x, float y) => Perlin.Noise(x, y);

    public static Vector3 StepTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        var d = target - current;
        var len = d.Length();
        // The zero test prevents dividing by zero when maxDistance is negative.
        return len <= maxDistance || len == 0f ? target : current + d / len * maxDistance;
    }

    /// <summary>The vector with its length limited to <paramref name="maxLength"/>.</summary>
    public static Vector3 ClampLength(Vector3 v, float maxLength)
    {
        var sq = v.LengthSquared();
        // For a zero vector the comparison is false, so Normalize never receives one.
        return sq > maxLength * maxLength ? Vector3.Normalize(v) * maxLength : v;
    }

    public static float Distance(Vector3 a, Vector3 b) => Vector3.Distance(a, b);

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Clamp01(t));
}
