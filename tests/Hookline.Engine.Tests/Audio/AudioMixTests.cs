/*
 * Checks the volume that reaches the audio device, which is a source's own volume times master
 * times its channel. The tests play sources in a headless game and read the events its audio
 * records, both for sounds being started and for changes to the mix while they play.
 */
using Hookline.Engine.Audio;

namespace Hookline.Engine.Tests.Audio;

/// <summary>The player's volumes: master scales every source, music the music channel, effects the rest.</summary>
public class AudioMixTests
{
    [Theory]
    //          master music effects  heard by music, by an effect (each source at its own 0.8)
    [InlineData(1.0f, 1.0f, 1.0f, 0.8f, 0.8f)]
    [InlineData(0.5f, 1.0f, 1.0f, 0.4f, 0.4f)]  // master halves both
    [InlineData(1.0f, 0.0f, 1.0f, 0.0f, 0.8f)]  // music off, effects untouched
    [InlineData(1.0f, 1.0f, 0.25f, 0.8f, 0.2f)] // effects down, music untouched
    [InlineData(0.5f, 0.5f, 0.0f, 0.2f, 0.0f)]
    public void Each_source_is_heard_at_its_volume_times_master_times_its_channel(
        float master, float music, float effects, float heardMusic, float heardEffect)
    {
        using var game = Headless.Create();
        game.Start();
        var (song, click) = (Source(game, "Song", AudioChannel.Music), Source(game, "Click", AudioChannel.Effects));
        (game.AudioMix.Master, game.AudioMix.Music, game.AudioMix.Effects) = (master, music, effects);
        // The mix is set before playing, so the play event itself must carry the final volume: in
        // the last row 0.8 × 0.5 × 0.5 = 0.2 for the song.
        song.Play();
        click.Play();

        var plays = Events(game).Where(e => e.Kind == AudioEventKind.Play).ToDictionary(e => e.Source, e => e.Volume);
        Assert.Equal(heardMusic, plays["Song"], 4);
        Assert.Equal(heardEffect, plays["Click"], 4);
    }

    [Fact]
    public void A_change_of_the_mix_reaches_the_sounds_playing_and_no_stopped_one()
    {
        using var game = Headless.Create();
        game.Start();
        var song = Source(game, "Song", AudioChannel.Music);
        var click = Source(game, "Click", AudioChannel.Effects);
        // Looping keeps the song playing for as long as the test changes the mix.
        song.Loop = true;
        song.Play();
        click.Play();
        click.Stop();
        // Drops the play and stop events, leaving just what the mix changes cause.
        Events(game).Clear();

        game.AudioMix.Music = 0.5f;
        game.AudioMix.Master = 0.5f;
        game.AudioMix.Master = 0.5f; // no change, no call

        // 0.8 × 0.5 gives 0.4, then master halves it to 0.2. The repeated value and the stopped
        // click add no event.
        Assert.Equal([("Song", 0.4f), ("Song", 0.2f)], Events(game).Select(e => (e.Source, e.Volume)));
        // A source's own fade goes on under the mix.
        song.Volume = 0.4f;
        // 0.4 × 0.5 × 0.5 = 0.1.
        Assert.Equal(0.1f, Events(game)[^1].Volume, 4);
    }

    /// <summary>
    /// NaN fails every comparison, so a plain range check could let it through; it has to end up as
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void A_volume_outside_0_to_1_is_kept_inside(float given, float kept)
    {
        var mix = new AudioMix { Master = given, Music = given, Effects = given };
        Assert.Equal((kept, kept, kept), (mix.Master, mix.Music, mix.Effects));
    }

    private static AudioSource Source(Game game, string name, AudioChannel channel)
    {
        var source = game.CreateObject(name).Add<AudioSource>();
        source.Clip = AudioClip.Tone(name, 440, 1f);
        source.Volume = 0.8f;
        source.Channel = channel;
        return source;
    }

    /// <summary>
    /// Hands out the recorder's own list, so clearing it in a test clears the record. The cast
    /// relies on the game being headless.
    /// </summary>
    private static List<AudioEvent> Events(Game game) => ((HeadlessAudio)game.Audio).Events;
}
