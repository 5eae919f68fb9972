/*
 * Holds a sound as interleaved 16-bit samples and converts it from and to WAV bytes. FromFile
 * hands a file's bytes to FromWav, which first walks the chunks to find the format and the data,
 * then checks them, and only then converts each sample to 16 bits. ToWav writes the reverse, with
 * a fixed 44-byte header, and Tone computes a mono sine instead of reading one. The three ways of
 * making a clip end in the constructor, whose checks keep the frame and length divisions valid.
 */
using System.Buffers.Binary;
using System.Text;

namespace Hookline.Engine.Audio;

/// <summary>A sound in memory: interleaved 16-bit PCM frames.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, short[] samples, int channels, int sampleRate)
    {
        // Frame divides by the channel count and Length by the sample rate, so neither may be
        // zero.
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        Name = name;
        Samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    /// <summary>
    /// The very array given to the constructor, not a copy: writing to it changes the clip.
    /// </summary>
    public short[] Samples { get; }

    public int Channels { get; }

    public int SampleRate { get; }

    /// <summary>Frames (one sample per channel).</summary>
    public int Frame => Samples.Length / Channels;

    /// <summary>Seconds.</summary>
    public float Length => Frame / (float)SampleRate;

    /// <summary>
    /// Reads a RIFF/WAVE file: PCM with 8, 16, 24 or 32 bits a sample, or 32-bit float, any channel
    /// count. Throws <see cref="InvalidDataException"/> naming the clip and what is wrong.
    /// </summary>
    public static AudioClip FromWav(ReadOnlySpan<byte> bytes, string name)
    {
        // The length test comes first so that the slices after it stay within the bytes.
        if (bytes.Length < 12 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            throw new InvalidDataException($"Sound '{name}' is not a WAV file (no RIFF/WAVE header).");
        }
        int format = 0, channels = 0, rate = 0, bits = 0;
        ReadOnlySpan<byte> data = default;
        var haveFormat = false;
        var haveData = false;
        var pos = 12;
        // A chunk header takes 8 bytes, a four-letter id and a size; a shorter remainder ends the
        // walk.
        while (pos + 8 <= bytes.Length)
        {
            var id = Encoding.ASCII.GetString(bytes.Slice(pos, 4));
            var size = BinaryPrimitives.ReadUInt32LittleEndian(bytes.Slice(pos + 4, 4));
            var body = pos + 8;
            // A chunk that claims more than the file holds is cut to what is there: size 1000 with
            // 600 bytes left gives 600. A truncated sound therefore still loads.
            var available = (int)Math.Min(size, (uint)(bytes.Length - body));
            if (id == "fmt ")
            {
                // The fields read below end at byte 16, where the bits value at offset 14 stops.
                if (available < 16)
                {
                    throw new InvalidDataException($"Sound '{name}': the fmt chunk is {available} bytes, too short.");
                }
                var f = bytes.Slice(body, available);
                format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(f[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                if (format == 0xFFFE && available >= 26)
                {
                    format = BinaryPrimitives.ReadUInt16LittleEndian(f[24..]); // WAVE_FORMAT_EXTENSIBLE: the sub-format's first word
                }
                haveFormat = true;
            }
            else if (id == "data")
            {
                // Only a slice is kept here. Conversion waits until the walk ends, so the fmt
                // chunk may also come after the data; of several data chunks the last one counts.
                data = bytes.Slice(body, available);
                haveData = true;
            }
            // Chunks are padded to an even length.
            pos = body + (int)Math.Min(size + (size & 1), (uint)(bytes.Length - body));
        }
        if (!haveFormat)
        {
            throw new InvalidDataException($"Sound '{name}': no fmt chunk.");
        }
        if (!haveData)
        {
            throw new InvalidDataException($"Sound '{name}': no data chunk.");
        }
        // The rate is read as a signed number, so a value above the int range arrives negative and
        // is refused here too.
        if (channels < 1 || rate < 1)
        {
            throw new InvalidDataException($"Sound '{name}': {channels} channels at {rate} Hz is not playable.");
        }
        var isFloat = format == 3;
        // Past this check bits is 8, 16, 24 or 32, which the byte arithmetic and the conversion
        // below rely on.
        if (!(format == 1 && bits is 8 or 16 or 24 or 32) && !(isFloat && bits == 32))
        {
            throw new InvalidDataException($"Sound '{name}': format {format} with {bits} bits a sample is not supported (PCM 8/16/24/32 or float 32).");
        }
        var bytesPerSample = bits / 8;
        var frameBytes = bytesPerSample * channels;
        // Whole division drops a partial last frame: 10 bytes of 16-bit stereo make 2 frames of 4
        // bytes, and the last 2 bytes are ignored.
        var frames = data.Length / frameBytes;
        var samples = new short[frames * channels];
        for (var i = 0; i < samples.Length; i++)
        {
            var s = data.Slice(i * bytesPerSample, bytesPerSample);
            // 8-bit samples are unsigned around 128, so 0 becomes -32768 and 255 becomes 32512.
            // The wider integer forms keep their top 16 bits: 24-bit 0x123456 becomes 0x1234.
            // Floats scale by 32767 and are clamped, so 2.0 becomes 32767 and does not wrap. The
            // float case must stand before the last one, since both have 32 bits.
            samples[i] = bits switch
            {
                8 => (short)((s[0] - 128) << 8),
                16 => BinaryPrimitives.ReadInt16LittleEndian(s),
                24 => (short)((s[2] << 8) | s[1]),
                _ when isFloat => (short)Math.Clamp(BinaryPrimitives.ReadSingleLittleEndian(s) * 32767f, -32768f, 32767f),
                _ => (short)(BinaryPrimitives.ReadInt32LittleEndian(s) >> 16),
            };
        }
        return new AudioClip(name, samples, channels, rate);
    }

    /// <summary>Reads a WAV file from disk (see <see cref="FromWav(ReadOnlySpan{byte}, string)"/>).</summary>
    public static AudioClip FromFile(string path) => FromWav(File.ReadAllBytes(path), path);

    /// <summary>This clip as a 16-bit PCM WAV file.</summary>
    public byte[] ToWav()
    {
        var dataBytes = Samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out its own 8-byte id and size fields: 44 - 8 = 36, plus the data.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)Channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], SampleRate);
        // Bytes per second: 22050 Hz mono gives 44100. The next field is the bytes per frame, 4
        // for stereo.
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], SampleRate * Channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(Channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (var i = 0; i < Samples.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], Samples[i]);
        }
        return bytes;
    }

    /// <summary>A sine tone (tests, placeholder sounds).</summary>
    public static AudioClip Tone(string name, float frequency, float seconds, int sampleRate = 22050, float amplitude = 0.3f)
    {
        // At least one sample, so a length of 0 seconds still gives a clip, holding a single
        // silent sample.
        var n = Math.Max(1, (int)(seconds * sampleRate));
        var samples = new short[n];
        for (var i = 0; i < n; i++)
        {
            // The default amplitude peaks near 0.3 × 32767 = 9830; it must stay within -1 to 1 for
            // the result to fit a short.
            samples[i] = (short)(Math.Sin(2 * Math.PI * frequency * i / sampleRate) * amplitude * short.MaxValue);
        }
        return new AudioClip(name, samples, 1, sampleRate);
    }
}
