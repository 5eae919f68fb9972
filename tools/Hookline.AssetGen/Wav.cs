/*
 * Turns float samples into the bytes of a mono WAV file, with AudioClip writing the file format.
 */
using Hookline.Engine.Audio;

namespace Hookline.AssetGen;

/// <summary>Writes 16-bit PCM mono WAV files.</summary>
internal static class Wav
{
    public static byte[] Encode(float[] samples, int sampleRate)
    {
        var pcm = new short[samples.Length];
        for (var i = 0; i < samples.Length; i++)
        {
            // Clamped first, so 1.5 becomes 32767 instead of wrapping in the cast.
            pcm[i] = (short)Math.Round(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
        }
        return new AudioClip("generated", pcm, channels: 1, sampleRate).ToWav();
    }
}
