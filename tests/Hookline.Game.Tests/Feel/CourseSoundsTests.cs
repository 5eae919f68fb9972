/*
 * Steps a headless game through contacts and deactivations and compares the clips it played with
 * those expected. The constructor gives one CourseSounds its burst and cut sources, each test adds
 * a picture with BurstSound or a fruit with CutSound, and Played reads the result back from the
 * audio event log. The game is new for each case, so the log holds only that case's sounds.
 */
using System.Numerics;
using Hookline.Engine;
using Hookline.Engine.Audio;
using Hookline.Engine.Physics;
using Hookline.Feel;

namespace Hookline.Tests.Feel;

/// <summary>The sounds of a picture bursting and of an object cut, with real contacts and real putting away.</summary>
public sealed class CourseSoundsTests : IDisposable
{
    private readonly Game _game = Headless.Create();

    public CourseSoundsTests()
    {
        var feel = _game.CreateObject("Level Feel");
        var sounds = feel.Add<CourseSounds>();
        sounds.burstSound = Source(feel, "burst");
        sounds.cutSound = Source(_game.CreateObject("Cut"), "cut");
    }

    public void Dispose() => _game.Dispose();

    private static AudioSource Source(SceneObject on, string clip)
    {
        var source = on.Add<AudioSource>();
        source.Clip = new AudioClip(clip, new short[100], 1, 44100);
        return source;
    }

    private string[] Played => [.. ((HeadlessAudio)_game.Audio).Events.Where(e => e.Kind == AudioEventKind.Play).Select(e => e.Clip)];

    [Theory]
    [InlineData("ball", 1)]
    [InlineData("knife", 0)]
    public void A_picture_sounds_its_burst_once_when_the_ball_flies_through(string tag, int bursts)
    {
        var picture = _game.CreateObject("Picture");
        picture.Transform.Position = new Vector3(0f, 0f, 3f);
        picture.Add<BoxCollider>().IsTrigger = true;
        picture.Add<BurstSound>();
        var ball = _game.CreateObject("Ball");
        ball.Tag = tag;
        ball.Add<SphereCollider>().IsTrigger = true;
        var body = ball.Add<Body>();
        body.UseGravity = false;

        // The ball starts 3 units short of the picture, and 40 frames at 12 units a second carry
        // it about 8 units at 60 frames a second, so each pass goes right through.
        for (var pass = 0; pass < 2; pass++)
        {
            // Through the picture and back again.
            body.Velocity = new Vector3(0f, 0f, pass == 0 ? 12f : -12f);
            _game.RunFrames(40);
        }
        Assert.Equal(Enumerable.Repeat("burst", bursts), Played);
    }

    [Theory]
    [InlineData("put away", 1)]
    [InlineData("put away twice", 1)]
    [InlineData("destroyed", 0)]
    [InlineData("put away before play", 0)]
    public void A_sliceable_sounds_the_cut_when_it_is_put_away_in_play(string what, int cuts)
    {
        var fruit = _game.CreateObject("Apple");
        fruit.Add<CutSound>();
        if (what == "put away before play")
        {
            fruit.Active = false;
        }
        // Play starts with this frame: a fruit put away before it must stay silent, even though
        // the default branch below sets Active to false again.
        _game.RunFrame();
        switch (what)
        {
            case "destroyed":
                _game.Destroy(fruit);
                break;
            case "put away twice":
                // No frame runs between these three changes, and the second putting away must add
                // no second cut.
                fruit.Active = false;
                fruit.Active = true;
                fruit.Active = false;
                break;
            default:
                fruit.Active = false;
                break;
        }
        _game.RunFrame();
        Assert.Equal(Enumerable.Repeat("cut", cuts), Played);
    }
}
