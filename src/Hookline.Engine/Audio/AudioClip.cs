namespace Hookline.Engine.Audio;

/// <summary>A sound in memory (16-bit PCM frames).</summary>
public sealed class AudioClip(string name, short[] samples, int channels, int sampleRate)
{
    public string Name { get; } = name;

    public short[] Samples { get; } = samples;

    public int Channels { get; } = channels;

    public int SampleRate { get; } = sampleRate;

    public float Length => Samples.Length / (float)(Channels * SampleRate);
}
