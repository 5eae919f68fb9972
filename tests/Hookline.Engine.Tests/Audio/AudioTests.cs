/*
 * Checks audio sources against the headless backend, which keeps a list of play, volume and stop
 * events instead of making sound, and checks the WAV reader and writer. The source tests run
 * frames to let time pass and then look at IsPlaying and at the recorded events. The WAV tests
 * build files byte by byte with the Wav helper, so the reader is also tested on input that the
 * engine's own writer didn't make.
 */
using Hookline.Engine.Audio;

namespace Hookline.Engine.Tests.Audio;

public class AudioTests
{
    [Fact]
    public void Source_calls_are_recorded_and_a_sound_plays_for_its_clips_length()
    {
        using var game = Headless.Create();
        game.Start();
        var source = game.CreateObject("Music").Add<AudioSource>();
        source.Clip = AudioClip.Tone("click", 440, 0.1f);
        // Above the top of the range: the Play event below records 1, so the volume is clamped.
        source.Volume = 1.7f;
        source.Play();
        Assert.True(source.IsPlaying);
        source.Volume = 0.25f;
        // 6 frames would be exactly the clip's 0.1 s and depend on rounding; 7 are clearly past
        // it.
        game.RunFrames(7); // 0.117 s
        Assert.False(source.IsPlaying);
        source.Play();
        source.Stop();
        source.Stop(); // not playing: nothing to stop

        var audio = Assert.IsType<HeadlessAudio>(game.Audio);
        // Four events in all. Setting the volume before Play, the clip's natural end and the
        // second Stop leave no entry.
        Assert.Equal(
            [(AudioEventKind.Play, "click", 1f), (AudioEventKind.Volume, "click", 0.25f), (AudioEventKind.Play, "click", 0.25f), (AudioEventKind.Stop, "click", 0.25f)],
            audio.Events.Select(e => (e.Kind, e.Clip, e.Volume)));
    }

    [Fact]
    public void Looping_sounds_play_until_stopped_and_deactivation_stops_them()
    {
        using var game = Headless.Create();
        game.Start();
        var source = game.CreateObject("Loop").Add<AudioSource>();
        source.Clip = AudioClip.Tone("hum", 100, 0.05f);
        source.Loop = true;
        source.Play();
        // 30 frames are 0.5 s, ten times the clip's length.
        game.RunFrames(30);
        Assert.True(source.IsPlaying);
        source.SceneObject.Active = false;
        Assert.False(source.IsPlaying);
        Assert.Equal(AudioEventKind.Stop, ((HeadlessAudio)game.Audio).Events[^1].Kind);
    }

    [Fact]
    public void Without_a_clip_play_does_nothing()
    {
        using var game = Headless.Create();
        game.Start();
        var source = game.CreateObject("Empty").Add<AudioSource>();
        source.Play();
        Assert.False(source.IsPlaying);
        Assert.Empty(((HeadlessAudio)game.Audio).Events);
    }

    [Theory]
    [InlineData(8, 1, 1)]
    [InlineData(16, 1, 2)]
    [InlineData(16, 2, 4)]
    [InlineData(24, 1, 3)]
    [InlineData(32, 2, 8)]
    public void Wav_pcm_of_each_width_reads_back_to_16_bit(int bits, int channels, int frameBytes)
    {
        var frames = 4;
        var data = new byte[frames * frameBytes];
        // Counts samples, not frames: 4 frames in 2 channels are 8 samples.
        for (var i = 0; i < frames * channels; i++)
        {
            var bytesPerSample = bits / 8;
            // Full-scale positive sample in every width (8-bit is unsigned).
            var span = data.AsSpan(i * bytesPerSample, bytesPerSample);
            span.Fill(0xFF);
            // WAV samples are little-endian, so the last byte is the highest. 0x7F there keeps the
            // sign bit clear, and 16 bits give FF 7F, or 32767.
            span[^1] = bits == 8 ? (byte)0xFF : (byte)0x7F;
        }
        var clip = AudioClip.FromWav(Wav(1, channels, 8000, bits, data), "test.wav");
        Assert.Equal((channels, 8000, frames), (clip.Channels, clip.SampleRate, clip.Frame));
        // The lower bound is 127 * 256, which is what 8-bit full scale (255 - 128 = 127) becomes
        // when widened to 16 bits.
        Assert.All(clip.Samples, s => Assert.InRange(s, (short)32512, short.MaxValue));
    }

    [Fact]
    public void Wav_round_trips_through_our_writer()
    {
        var tone = AudioClip.Tone("a", 440, 0.01f, 8000);
        var back = AudioClip.FromWav(tone.ToWav(), "a.wav");
        Assert.Equal(tone.Samples, back.Samples);
        Assert.Equal(0.01f, back.Length, 3);
    }

    [Theory]
    [InlineData("not riff", "no RIFF/WAVE header")]
    [InlineData("no data", "no data chunk")]
    [InlineData("adpcm", "format 2")]
    public void Broken_wav_files_are_refused_with_the_clip_name(string broken, string expected)
    {
        // 36 bytes are the 12-byte RIFF header and the 24-byte fmt chunk, so the cut falls just
        // before the data chunk. The last case is well formed but carries format tag 2.
        var bytes = broken switch
        {
            "not riff" => "OggS not a wav at all"u8.ToArray(),
            "no data" => Wav(1, 1, 8000, 16, [])[..36],
            _ => Wav(2, 1, 8000, 4, new byte[8]),
        };
        var e = Assert.Throws<InvalidDataException>(() => AudioClip.FromWav(bytes, "sounds/coin.wav"));
        Assert.Contains("sounds/coin.wav", e.Message);
        Assert.Contains(expected, e.Message);
    }

    /// <summary>
    /// Builds a WAV file with a 44-byte header. BinaryWriter writes numbers little-endian, as the
    /// format wants, and the u8 literals go out as bare bytes, where a string would get a length
    /// prefix.
    /// </summary>
    private static byte[] Wav(int format, int channels, int rate, int bits, byte[] data)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        // The RIFF size leaves out its own first 8 bytes: 4 for WAVE, 24 for the fmt chunk and 8
        // for the data header make 36, plus the data.
        w.Write(36 + data.Length);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)format);
        w.Write((short)channels);
        w.Write(rate);
        w.Write(rate * channels * bits / 8);
        w.Write((short)(channels * bits / 8));
        w.Write((short)bits);
        w.Write("data"u8);
        w.Write(data.Length);
        w.Write(data);
        return ms.ToArray();
    }
}
