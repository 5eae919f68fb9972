using System.Numerics;
using Hookline.Engine;
using Hookline.Engine.Audio;
using Hookline.Engine.Physics;
using Hookline.Engine.Rendering;
using Hookline.Engine.Tweening;
using Hookline.Flow;

namespace Hookline.Feel;

/// <summary>
/// Makes the two endings of a level felt, on top of what the player's cues show. At a crash: a hit-stop
/// (<see cref="hitStopFrames"/> frames of frozen time) and a camera shake. At a landing: a short slow
/// motion, the landing sound, and "PERFECT" popped above the board when the player came down on the
/// middle of its top (within <see cref="perfectFraction"/> of its half length from the centre).
/// <para>
/// It reads the crash and the landing from the player's <see cref="PlayerCues"/> (found on the level's
/// player when not set), once a frame: two field reads while nothing happens.
/// </para>
/// </summary>
public class PlayerMoments : Behaviour
{
    /// <summary>The level's player; the game controller's when not set.</summary>
    public PlayerBall? player;

    /// <summary>The player's cues; those on the player's object when not set.</summary>
    public PlayerCues? cues;

    /// <summary>The time of the level; one on this object when not set.</summary>
    public TimeWarp? time;

    /// <summary>The camera shake; one on this object when not set.</summary>
    public CameraShake? shake;

    /// <summary>Frames of frozen time when the player hits an obstacle.</summary>
    public int hitStopFrames = 5;

    /// <summary>How far the crash shakes the view, world units, and for how long, seconds.</summary>
    public float crashShake = 0.45f;

    public float crashShakeSeconds = 0.5f;

    /// <summary>The speed of time just after a landing, and for how many real seconds.</summary>
    public float slowScale = 0.3f;

    public float slowSeconds = 0.55f;

    /// <summary>A landing within this fraction of the board's half length from its centre is perfect.</summary>
    public float perfectFraction = 0.25f;

    /// <summary>Template of the text popped above a perfect landing.</summary>
    public WorldText? perfectLabel;

    public string perfectText = "PERFECT";

    /// <summary>Played at the landing.</summary>
    public AudioSource? landSound;

    /// <summary>Played at a perfect landing, with the landing sound.</summary>
    public AudioSource? perfectSound;

    /// <summary>How long the perfect text stays, seconds of game time (gone before the win page is up).</summary>
    private const float PerfectSeconds = 0.9f;

    [NonSerialized] private bool _crashed;
    [NonSerialized] private bool _landed;

    /// <summary>The landing was on the middle of the board's top.</summary>
    public bool Perfect { get; private set; }

    /// <summary>Where the player was when it landed.</summary>
    public Vector3 LandedAt { get; private set; }

    protected override void OnStart()
    {
        if (!player.IsAlive())
        {
            player = LevelStars.LevelPlayer(Game);
        }
        if (!cues.IsAlive() && player.IsAlive())
        {
            cues = player.Get<PlayerCues>();
        }
        if (!time.IsAlive())
        {
            time = Get<TimeWarp>();
        }
        if (!shake.IsAlive())
        {
            shake = Get<CameraShake>();
        }
    }

    protected override void OnFrame()
    {
        if (!cues.IsAlive())
        {
            return;
        }
        if (!_crashed && cues.CrashedInto is not null)
        {
            _crashed = true;
            Crash();
        }
        if (!_landed && cues.LandedOn is { } board)
        {
            _landed = true;
            Land(board);
        }
    }

    private void Crash()
    {
        time.OrNull()?.Freeze(hitStopFrames);
        shake.OrNull()?.Shake(crashShake, crashShakeSeconds);
    }

    private void Land(SceneObject board)
    {
        LandedAt = cues!.Transform.Position;
        Perfect = IsPerfect(board, LandedAt, perfectFraction);
        time.OrNull()?.Slow(slowScale, slowSeconds);
        if (landSound.IsAlive())
        {
            landSound.Play();
        }
        if (!Perfect)
        {
            return;
        }
        if (perfectSound.IsAlive())
        {
            perfectSound.Play();
        }
        if (perfectLabel.IsAlive())
        {
            var copy = Clone(perfectLabel, LandedAt + new Vector3(0f, 4.2f, 0f), perfectLabel.Transform.Rotation);
            copy.Text = perfectText;
            var full = copy.Transform.LocalScale;
            copy.Transform.LocalScale = full * 0.01f;
            Tweens.Float(Game, 0.01f, 1f, 0.3f, v => copy.Transform.LocalScale = full * v).Ease(Ease.OutBack).TiedTo(copy);
            Destroy(copy.SceneObject, PerfectSeconds);
        }
    }

    /// <summary>
    /// Whether a player at <paramref name="at"/> came down on the middle of <paramref name="board"/>'s top: above
    /// the upper half of its box, and within <paramref name="fraction"/> of its half length (along z) from its centre.
    /// A board without a box collider has no middle.
    /// </summary>
    public static bool IsPerfect(SceneObject board, Vector3 at, float fraction)
    {
        if (!board.TryGet<BoxCollider>(out var box))
        {
            return false;
        }
        var centre = board.Transform.ToWorldPoint(box.Center);
        var half = box.Size * board.Transform.WorldScale * 0.5f;
        half = new Vector3(MathF.Abs(half.X), MathF.Abs(half.Y), MathF.Abs(half.Z));
        return at.Y >= centre.Y && MathF.Abs(at.Z - centre.Z) <= fraction * half.Z;
    }
}
