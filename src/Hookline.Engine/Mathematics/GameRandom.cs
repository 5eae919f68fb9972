namespace Hookline.Engine.Mathematics;

/// <summary>
/// The running game's seedable random numbers. Every seed gives its own game: .NET's seeded generator
/// takes the seed's magnitude (N and −N, 0 and −2^31 played alike), so it serves the seeds from 0 up (as it
/// always has: recorded runs keep their games), and a negative seed drives a generator of its own.
/// </summary>
public sealed class GameRandom
{
    private Random _random;

    public GameRandom(int seed)
    {
        Seed = seed;
        _random = For(seed);
    }

    private static Random For(int seed) => seed >= 0 ? new Random(seed) : new SplitMix(seed);

    /// <summary>SplitMix64 (Steele, Lea and Flood): a small generator whose 2^64 states hold every negative seed apart.</summary>
    private sealed class SplitMix(int seed) : Random(0)
    {
        private ulong _state = 0x9E3779B97F4A7C15UL * (uint)seed;

        private ulong NextBits()
        {
            var z = _state += 0x9E3779B97F4A7C15UL;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            return z ^ (z >> 31);
        }

        protected override double Sample() => (NextBits() >> 11) * (1.0 / (1UL << 53));

        public override double NextDouble() => Sample();

        public override int Next() => (int)(NextBits() >> 33);

        public override int Next(int maxValue) => Next(0, maxValue);

        public override int Next(int minValue, int maxValue)
        {
            ArgumentOutOfRangeException.ThrowIfGreaterThan(minValue, maxValue);
            var range = (ulong)((long)maxValue - minValue);
            return range == 0 ? minValue : (int)(minValue + (long)(NextBits() % range));
        }
    }

    public int Seed { get; private set; }

    public void Reseed(int seed)
    {
        Seed = seed;
        _random = For(seed);
    }

    /// <summary>Uniform integer in [min, max); returns min when max ≤ min.</summary>
    public int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    /// <summary>Uniform float in [min, max], both ends included.</summary>
    public float Range(float min, float max)
    {
        // NextDouble is [0, 1); scale by a hair over 1 and clamp so that max itself can come up.
        var t = Math.Min(1.0, _random.NextDouble() * (1.0 + 1e-7));
        return (float)(min + (max - min) * t);
    }

    /// <summary>Uniform float in [0, 1].</summary>
    public float Value => Range(0f, 1f);
}
