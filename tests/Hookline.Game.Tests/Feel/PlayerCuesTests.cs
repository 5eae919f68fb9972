/*
 * Throws a player ball at an obstacle or drops it onto a board in a headless game, and checks what
 * PlayerCues records and spawns. Player builds the ball with its cues and templates, and each test
 * then sets the body's velocity itself, because gravity is off. The test runs frames until the
 * crash or landing is noted, then counts the spawned pieces by object name, so the names given to
 * the templates must match those passed to Pieces.
 */
using System.Numerics;
using Hookline.Engine;
using Hookline.Engine.Logging;
using Hookline.Engine.Physics;
using Hookline.Engine.Rendering;
using Hookline.Feel;
using Hookline.Flow;
using Hookline.Tests.AppCore;

namespace Hookline.Tests.Feel;

/// <summary>
/// The player's cues with real contacts: a player ball (a trigger while it plays) thrown into an
/// obstacle trigger, or dropped solid onto a board.
/// </summary>
public sealed class PlayerCuesTests : IDisposable
{
    private static readonly Color Red = new(0.8f, 0.1f, 0.1f);

    private readonly Game _game = Headless.Create();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The order of adding matters: PlayerCues works only when it is added before PlayerBall, and
    /// cuesFirst false builds the wrong order on purpose. A trigger ball suits the obstacle test,
    /// while a landing needs a solid one. Active(true) comes last, once the cues have their
    /// templates.
    /// </summary>
    private (PlayerBall Player, PlayerCues Cues, Body Body) Player(Vector3 at, bool cuesFirst = true, bool trigger = true)
    {
        var go = _game.CreateObject("Player");
        go.Transform.Position = at;
        var body = go.Add<Body>();
        body.UseGravity = false;
        go.Add<SphereCollider>().IsTrigger = trigger;
        go.Add<MeshRenderer>().MaterialAsset = new Material { Color = new Color(1f, 0.5f, 0.1f) };
        PlayerCues? cues = cuesFirst ? go.Add<PlayerCues>() : null;
        var player = go.Add<PlayerBall>();
        cues ??= go.Add<PlayerCues>();
        cues.player = player;
        cues.shard = Piece("Shard");
        cues.confetti = Piece("Confetti");
        var stamp = _game.CreateTemplate("Stamp").Add<WorldText>();
        cues.stamp = stamp;
        player.Active(true);
        return (player, cues, body);
    }

    private SceneObject Piece(string name)
    {
        var t = _game.CreateTemplate(name);
        t.Add<Body>();
        t.Add<MeshRenderer>().MaterialAsset = new Material();
        return t;
    }

    private MeshRenderer Obstacle(Vector3 at)
    {
        var go = _game.CreateObject("Pillar");
        go.Tag = "obstacle";
        go.Transform.Position = at;
        go.Add<BoxCollider>().IsTrigger = true;
        var r = go.Add<MeshRenderer>();
        r.MaterialAsset = new Material { Color = Red };
        return r;
    }

    /// <summary>
    /// Spawned copies carry their template's name. The template itself is not counted, which is why
    /// the count can be expected to fall to zero.
    /// </summary>
    private int Pieces(string name) => _game.FindAll<Body>().Count(b => b.SceneObject.Name == name);

    [Fact]
    public void A_crash_flashes_the_obstacle_bursts_the_player_and_clears_up()
    {
        var pillar = Obstacle(new Vector3(0f, 0f, 3f));
        var (_, cues, body) = Player(new Vector3(0f, 0f, 0f));
        body.Velocity = new Vector3(0f, 0f, 10f);

        var flashed = false;
        Assert.True(_game.RunUntil(() => cues.CrashedInto is not null, 60));
        Assert.Same(pillar.SceneObject, cues.CrashedInto!.SceneObject);
        for (var i = 0; i < 10; i++)
        {
            // The colour is sampled before each frame and the hits are gathered, so the flash may
            // be shorter than the ten frames watched.
            flashed |= pillar.Material.Color == Color.White;
            _game.RunFrame();
        }
        Assert.True(flashed);
        _game.RunFrames(30);
        Assert.Equal(Red, pillar.Material.Color); // back to its own colour
        Assert.All(cues.SceneObject.GetAllInChildren<MeshRenderer>(), r => Assert.False(r.Enabled));
        // Some 40 frames have passed since the crash and the full number must still be there, so a
        // pieceSeconds under about two thirds of a second would fail here.
        Assert.Equal(cues.shards, Pieces("Shard"));

        _game.RunFrames((int)(cues.pieceSeconds * 60) + 2);
        Assert.Equal(0, Pieces("Shard"));
    }

    [Fact]
    public void Placed_after_the_player_ball_it_warns_once_and_shows_nothing()
    {
        Obstacle(new Vector3(0f, 0f, 3f));
        var (_, cues, body) = Player(new Vector3(0f, 0f, 0f), cuesFirst: false);
        body.Velocity = new Vector3(0f, 0f, 10f);

        // At 10 units a second this is ample time to reach the pillar 3 units away, so a missing
        // crash is due to the component order.
        _game.RunFrames(40);

        Assert.Null(cues.CrashedInto);
        Assert.Single(_game.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("PlayerCues on 'Player'", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false)] // a plain board: confetti and the stamp
    [InlineData(true)]  // a knife board shows its own label copy: confetti only
    public void A_landing_bursts_confetti_and_stamps_the_board_once(bool labelledBoard)
    {
        var board = _game.CreateObject("Board");
        board.Tag = "board";
        board.Transform.Position = new Vector3(0f, -2f, 0f);
        board.Add<BoxCollider>().Size = new Vector3(4f, 1f, 10f);
        if (labelledBoard)
        {
            // The board gets no text or prefab; having the component is enough to keep the stamp
            // away.
            board.Add<LevelEndBoard>();
        }
        var (player, cues, body) = Player(new Vector3(0f, 0f, 0f), trigger: false);
        body.Velocity = new Vector3(0f, -6f, 0f);

        // The board's top is at y = −1.5, so at 6 units a second the ball needs at most about 15
        // of these 60 frames.
        Assert.True(_game.RunUntil(() => player.ReachedBoard, 60));
        Assert.Same(board, cues.LandedOn);
        Assert.Equal(cues.confettiPieces, Pieces("Confetti"));
        var stamps = _game.FindAll<WorldText>().Where(t => t.SceneObject.Name == "Stamp").ToArray();
        if (labelledBoard)
        {
            Assert.Empty(stamps);
        }
        else
        {
            Assert.Equal(cues.stampText, Assert.Single(stamps).Text);
        }

        body.Velocity = new Vector3(0f, -3f, 0f); // a second contact is no second landing
        _game.RunFrames(20);
        Assert.Equal(cues.confettiPieces, Pieces("Confetti"));
    }
}
