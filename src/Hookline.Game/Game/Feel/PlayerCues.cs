using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Hookline.Engine;
using Hookline.Engine.Physics;
using Hookline.Engine.Rendering;
using Hookline.Engine.Tweening;
using Hookline.Flow;

namespace Hookline.Feel;

/// <summary>
/// Shows the player what ended the level. A hit: the obstacle flashes, the player bursts into shards
/// (its own look hidden) and stands still for the camera. A landing on a board: confetti bursts from the
/// landing point and the board's value (its label, when it has one, else <see cref="stampText"/>) is
/// stamped above it.
/// <para>
/// It reads the contacts exactly as <see cref="PlayerBall"/> judges them, so it must come before the
/// player ball on the same object: contacts reach the object's behaviours in order, and the player
/// ball changes what it reports (<see cref="PlayerBall.IsPlaying"/>, <see cref="PlayerBall.ReachedBoard"/>)
/// as it handles them. Placed after it, it logs a warning once and shows nothing.
/// </para>
/// </summary>
public class PlayerCues : Behaviour
{
    /// <summary>The player on this object.</summary>
    public PlayerBall? player;

    /// <summary>Template of one shard of the burst: a small body with no collider.</summary>
    public SceneObject? shard;

    public int shards = 22;

    /// <summary>How fast the shards fly out, world units per second.</summary>
    public float burstSpeed = 9f;

    /// <summary>The colour the obstacle flashes to.</summary>
    public Color flashColor = Color.White;

    /// <summary>Template of one piece of confetti: a small body with no collider.</summary>
    public SceneObject? confetti;

    public int confettiPieces = 40;

    public Color[] confettiColors = [new(1f, 0.82f, 0.25f), new(0.18f, 0.8f, 0.44f), new(0.2f, 0.6f, 1f), new(1f, 0.35f, 0.5f), Color.White];

    /// <summary>Template of the stamp: a text in the scene, popped above the landing point.</summary>
    public WorldText? stamp;

    /// <summary>Stamped on a board that has no label of its own.</summary>
    public string stampText = "LANDED!";

    /// <summary>How long the pieces of a burst live, seconds.</summary>
    public float pieceSeconds = 2.5f;

    public int seed = 7;

    /// <summary>How long the stamp stays, seconds.</summary>
    private const float StampSeconds = 0.95f;

    [NonSerialized] private System.Random? _random;
    [NonSerialized] private bool _warned;

    /// <summary>The obstacle that ended the level, once one has.</summary>
    public Collider? CrashedInto { get; private set; }

    /// <summary>Where the player was when it hit the obstacle.</summary>
    public Vector3 CrashPoint { get; private set; }

    /// <summary>The board the player landed on, once it has.</summary>
    public SceneObject? LandedOn { get; private set; }

    private System.Random Random => _random ??= new System.Random(seed);

    protected override void OnTriggerBegin(Collider other)
    {
        if (Ready() && player.IsPlaying && other.SceneObject.HasTag("obstacle"))
        {
            Crash(other);
        }
    }

    protected override void OnCollisionBegin(Collision collision)
    {
        if (Ready() && !player.ReachedBoard && !player.HasLost && collision.SceneObject.HasTag("board"))
        {
            Land(collision.SceneObject);
        }
    }

    [MemberNotNullWhen(true, nameof(player))]
    private bool Ready()
    {
        if (!player.IsAlive())
        {
            return false;
        }
        if (player.SceneObject != SceneObject)
        {
            return true;
        }
        // By index: a foreach over the read-only list would box an enumerator at every contact.
        var components = SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] == this)
            {
                return true;
            }
            if (components[i] == player)
            {
                if (!_warned)
                {
                    _warned = true;
                    Game.Log.Warning($"PlayerCues on '{SceneObject.Name}' comes after its PlayerBall, so it cannot see the contacts as the player ball judges them; place it before.");
                }
                return false;
            }
        }
        return true;
    }

    private void Crash(Collider obstacle)
    {
        CrashedInto = obstacle;
        CrashPoint = Transform.Position;
        StartRoutine(Flash(obstacle.SceneObject.GetAllInChildren<MeshRenderer>()));

        // The player bursts: its own look goes, shards of its colour fly out.
        var colour = Color.White;
        var found = false;
        foreach (var r in SceneObject.GetAllInChildren<MeshRenderer>())
        {
            if (!found && r.MaterialAsset is { } m)
            {
                colour = m.Color;
                found = true;
            }
            r.Enabled = false;
        }
        Burst(shard, shards, CrashPoint, burstSpeed, _ => colour);
    }

    private IEnumerator Flash(MeshRenderer[] renderers)
    {
        var before = new Color[renderers.Length];
        for (var i = 0; i < renderers.Length; i++)
        {
            before[i] = renderers[i].Material.Color;
        }
        for (var n = 0; n < 3; n++)
        {
            Paint(renderers, _ => flashColor);
            yield return Wait.Seconds(0.08f);
            Paint(renderers, i => before[i]);
            yield return Wait.Seconds(0.08f);
        }
    }

    private static void Paint(MeshRenderer[] renderers, Func<int, Color> colour)
    {
        for (var i = 0; i < renderers.Length; i++)
        {
            if (renderers[i].IsAlive())
            {
                renderers[i].Material.Color = colour(i);
            }
        }
    }

    private void Land(SceneObject board)
    {
        LandedOn = board;
        var at = Transform.Position;
        Burst(confetti, confettiPieces, at + new Vector3(0f, 0.5f, 0f), burstSpeed * 1.2f, i => confettiColors.Length == 0 ? Color.White : confettiColors[i % confettiColors.Length]);

        // A knife board shows its own label copy; any other board gets the stamp.
        if (board.TryGet<LevelEndBoard>(out _) || !stamp.IsAlive())
        {
            return;
        }
        var copy = Clone(stamp, at + new Vector3(0f, 2.5f, 0f), stamp.Transform.Rotation);
        copy.Text = stampText;
        var full = copy.Transform.LocalScale;
        copy.Transform.LocalScale = full * 0.01f;
        Tweens.Float(Game, 0.01f, 1f, 0.35f, v => copy.Transform.LocalScale = full * v)
            .Ease(Ease.OutBack)
            .TiedTo(copy);
        // Gone as the win page comes up a second after the landing, so it does not show through it.
        Destroy(copy.SceneObject, StampSeconds);
    }

    private void Burst(SceneObject? template, int count, Vector3 at, float speed, Func<int, Color> colour)
    {
        if (!template.IsAlive())
        {
            return;
        }
        for (var i = 0; i < count; i++)
        {
            // Out in the swing plane and a little toward the camera, mostly upward.
            var a = (float)(Random.NextDouble() * Math.PI * 2);
            var s = speed * (0.5f + (float)Random.NextDouble() * 0.7f);
            var v = new Vector3((float)Random.NextDouble() * 2f, MathF.Abs(MathF.Sin(a)) * s + 2f, MathF.Cos(a) * s);
            var piece = Clone(template, at, Quaternion.CreateFromYawPitchRoll(a, a * 0.7f, a * 1.3f));
            if (piece.TryGet<Body>(out var body))
            {
                body.Velocity = v;
                body.AngularVelocity = new Vector3(a * 3f - 9f, a, 5f - a);
            }
            if (piece.TryGet<MeshRenderer>(out var renderer))
            {
                renderer.Material.Color = colour(i);
            }
            Destroy(piece, pieceSeconds);
        }
    }
}
