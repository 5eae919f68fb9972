/*
 * Walks the chunks of a sound file and converts the samples to signed 16-bit values. Read only
 * collects the format and the data during the walk; the checks and the conversion come afterwards,
 * so the two chunks may stand in either order. The sample loop relies on those checks for a
 * non-zero width and a known format.
 */
using System.Buffers.Binary;

namespace Hookline.Engine.Content;

/// <summary>
/// Reads RIFF WAVE files into 16-bit PCM clips: integer PCM of 8, 16, 24 or 32 bits and 32-bit float,
/// also when wrapped as WAVE_FORMAT_EXTENSIBLE. Other chunks are skipped. Errors are
/// <see cref="InvalidDataException"/>s that name the file.
/// </summary>
public static class WavReader
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    public static Audio.AudioClip Read(ReadOnlySpan<byte> bytes, string name)
    {
        // The size at bytes 4 to 7 is not used; the real length bounds the walk.
        if (bytes.Length < 12 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            throw Error(name, "not a RIFF WAVE file");
        }
        ushort format = 0, channels = 0, bits = 0;
        var rate = 0;
        var haveFormat = false;
        ReadOnlySpan<byte> data = default;
        var haveData = false;
        var pos = 12;
        while (pos + 8 <= bytes.Length)
        {
            var id = bytes.Slice(pos, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(bytes.Slice(pos + 4, 4));
            var body = pos + 8;
            // A truncated last chunk (common in files cut by hand) is read as far as it goes.
            var available = (int)Math.Min(size, (uint)(bytes.Length - body));
            if (id.SequenceEqual("fmt "u8))
            {
                // Offsets 0, 2, 4 and 14 hold the tag, channels, rate and bits. The frame size is
                // worked out from these later.
                if (available < 16)
                {
                    throw Error(name, "the format chunk is too short");
                }
                var fmt = bytes.Slice(body, available);
                format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(fmt[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
                if (format == FormatExtensible)
                {
                    if (available < 26)
                    {
                        throw Error(name, "the extensible format chunk is too short");
                    }
                    // The sub-format identifier starts at byte 24, and its first two bytes carry
                    // the actual tag.
                    format = BinaryPrimitives.ReadUInt16LittleEndian(fmt[24..]);
                }
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                data = bytes.Slice(body, available);
                haveData = true;
            }
            // Chunks are padded to an even length: after a size of 5 the next one starts 6 bytes
            // on.
            pos = body + available + (int)(size & 1);
            if (available < size)
            {
                break;
            }
        }
        if (!haveFormat)
        {
            throw Error(name, "no format chunk");
        }
        if (!haveData)
        {
            throw Error(name, "no data chunk");
        }
        if (channels is 0 or > 8 || rate is <= 0 or > 384_000)
        {
            throw Error(name, $"{channels} channels at {rate} Hz is not a playable format");
        }
        var width = bits / 8;
        var supported = (format == FormatPcm && bits is 8 or 16 or 24 or 32) || (format == FormatFloat && bits == 32);
        if (!supported)
        {
            throw Error(name, $"format {format} with {bits} bits is not supported (use 8/16/24/32-bit PCM or 32-bit float)");
        }
        var frameSize = width * channels;
        // Counts whole frames only: 10 bytes of 16-bit stereo give 2 frames, so 4 samples, and the
        // last 2 bytes are dropped.
        var count = data.Length / frameSize * channels;
        var samples = new short[count];
        for (var i = 0; i < count; i++)
        {
            var s = data.Slice(i * width, width);
            // 8-bit samples are unsigned around 128, so 0 becomes -32768 and 255 becomes 32512.
            // Wider integers keep their top 16 bits, without rounding.
            samples[i] = (format, bits) switch
            {
                (FormatPcm, 8) => (short)((s[0] - 128) << 8),
                (FormatPcm, 16) => BinaryPrimitives.ReadInt16LittleEndian(s),
                (FormatPcm, 24) => (short)((s[1] | (s[2] << 8))),
                (FormatPcm, _) => (short)(BinaryPrimitives.ReadInt32LittleEndian(s) >> 16),
                _ => FromFloat(BinaryPrimitives.ReadSingleLittleEndian(s)),
            };
        }
        return new Audio.AudioClip(name, samples, channels, rate);
    }

    /// <summary>
    /// 1.0 becomes 32767 and -1.0 becomes -32767. Louder values are clamped, as a plain cast could
    /// wrap them, and NaN turns into silence.
    /// </summary>
    private static short FromFloat(float f) => float.IsNaN(f) ? (short)0 : (short)Math.Clamp(MathF.Round(f * 32767f), -32768f, 32767f);

    /// <summary>
    /// Returns the exception, so the throw stays visible at each call.
    /// </summary>
    private static InvalidDataException Error(string name, string message) => new($"Sound '{name}': {message}.");
}
