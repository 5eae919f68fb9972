namespace Hookline.AssetGen;

/// <summary>A small additive/subtractive synthesiser working on float buffers at 44.1 kHz.</summary>
internal static class Synth
{
    public const int SampleRate = 44100;

    public static float[] Buffer(double seconds) => new float[(int)Math.Ceiling(seconds * SampleRate)];

    /// <summary>Adds a tone starting at <paramref name="start"/> seconds whose pitch glides from <paramref name="f0"/> to <paramref name="f1"/>.</summary>
    public static void Tone(float[] buffer, double start, double length, double f0, double f1, float gain,
        Func<double, double> wave, double attack = 0.004, double decay = 8.0)
    {
        var first = (int)(start * SampleRate);
        var count = (int)(length * SampleRate);
        var phase = 0.0;
        for (var i = 0; i < count && first + i < buffer.Length; i++)
        {
            var t = i / (double)SampleRate;
            var f = f0 + (f1 - f0) * (t / length);
            phase += f / SampleRate;
            buffer[first + i] += gain * (float)(wave(phase) * Envelope(t, length, attack, decay));
        }
    }

    /// <summary>Adds noise through a one-pole low-pass whose cut-off glides from <paramref name="cut0"/> to <paramref name="cut1"/> Hz.</summary>
    public static void Noise(float[] buffer, double start, double length, double cut0, double cut1, float gain,
        Noise source, double attack = 0.002, double decay = 10.0)
    {
        var first = (int)(start * SampleRate);
        var count = (int)(length * SampleRate);
        var y = 0.0;
        for (var i = 0; i < count && first + i < buffer.Length; i++)
        {
            var t = i / (double)SampleRate;
            var cut = cut0 + (cut1 - cut0) * (t / length);
            var a = 1 - Math.Exp(-2 * Math.PI * cut / SampleRate);
            y += a * (source.Next() - y);
            buffer[first + i] += gain * (float)(y * Envelope(t, length, attack, decay));
        }
    }

    public static double Sine(double phase) => Math.Sin(2 * Math.PI * phase);

    public static double Triangle(double phase)
    {
        var p = phase - Math.Floor(phase);
        return p < 0.5 ? 4 * p - 1 : 3 - 4 * p;
    }

    /// <summary>A square softened by its first three odd harmonics only, so high notes do not alias.</summary>
    public static double SoftSquare(double phase)
        => (Sine(phase) + Sine(3 * phase) / 3 + Sine(5 * phase) / 5) * 0.9;

    /// <summary>Linear attack, exponential decay, and a short fade at the very end so nothing clicks.</summary>
    private static double Envelope(double t, double length, double attack, double decay)
    {
        var rise = attack > 0 ? Math.Min(1, t / attack) : 1;
        var fall = Math.Exp(-decay * t);
        var tail = Math.Min(1, (length - t) / 0.005);
        return rise * fall * Math.Max(0, tail);
    }

    /// <summary>Scales the buffer so its loudest sample sits at <paramref name="peak"/> of full scale.</summary>
    public static float[] Normalise(float[] buffer, float peak = 0.7f)
    {
        var max = buffer.Max(Math.Abs);
        if (max > 0)
        {
            for (var i = 0; i < buffer.Length; i++)
            {
                buffer[i] *= peak / max;
            }
        }
        return buffer;
    }
}

/// <summary>White noise in [-1, 1] from a fixed-seed xorshift generator (the same bytes every run).</summary>
internal sealed class Noise(uint seed)
{
    private uint _state = seed == 0 ? 1u : seed;

    public double Next()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return _state / (double)uint.MaxValue * 2 - 1;
    }
}
