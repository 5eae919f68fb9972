using System.Numerics;
using Hookline.Engine;
using Hookline.Engine.Audio;
using Hookline.Engine.Rendering;
using Hookline.Flow;
using Hookline.Swing;

namespace Hookline.Feel;

/// <summary>
/// Makes a rope that catches visible and audible: every shot plays <see cref="fireSound"/>; one that hooks
/// draws the rope up from the player to the hook over <see cref="tautFrames"/> frames instead of at once,
/// then flashes at the hook, throws a puff of dust from the ceiling there and plays <see cref="catchSound"/>
/// (a shot that misses has its own cue in the aim marker). The flash and the puffs are this object's
/// children, reused for every catch, so a catch makes nothing new.
/// <para>
/// It runs after the frame updates, when the swing has handled this frame's press and drawn its rope,
/// and it only shortens what the swing drew: the rope's origin goes back to the hook when the rope is
/// taut. While no catch is under way the hook returns after reading the swing's last shot.
/// </para>
/// </summary>
public class RopeSnap : Behaviour
{
    /// <summary>The swing whose ropes snap; the level's player's when not set.</summary>
    public IRopeSwing? swing;

    /// <summary>Frames over which the rope reaches the hook (0: at once).</summary>
    public int tautFrames = 2;

    /// <summary>The flash at the hook: grows and fades out (its renderer's colour alpha is faded).</summary>
    public Transform? flash;

    /// <summary>The parent of the dust puffs thrown from the hook.</summary>
    public Transform? dust;

    /// <summary>How big the flash grows, world units across.</summary>
    public float flashSize = 3f;

    /// <summary>How long the flash and the dust last, seconds.</summary>
    public float flashSeconds = 0.3f;

    /// <summary>How fast the dust flies out, world units a second.</summary>
    public float dustSpeed = 8f;

    public AudioSource? fireSound;

    public AudioSource? catchSound;

    [NonSerialized] private long _lastShot = -1;
    [NonSerialized] private long _snapFrame = -1;
    [NonSerialized] private Transform? _rope;
    [NonSerialized] private Vector3 _hook;
    [NonSerialized] private float _burst = -1f;
    [NonSerialized] private MeshRenderer? _flashRenderer;
    [NonSerialized] private Color _flashColor;

    /// <summary>A rope is being drawn taut now.</summary>
    public bool Snapping => _snapFrame >= 0;

    /// <summary>The flash and the dust are showing.</summary>
    public bool Bursting => _burst >= 0f;

    /// <summary>How much of the way to the hook the rope was drawn this frame (1 once taut).</summary>
    public float Reach { get; private set; } = 1f;

    protected override void OnStart()
    {
        swing ??= FindSwing(Game);
        if (flash.IsAlive())
        {
            _flashRenderer = flash.SceneObject.GetInChildren<MeshRenderer>(includeInactive: true);
            _flashColor = _flashRenderer?.Material.Color ?? Color.White;
        }
        Show(flash, false);
        Show(dust, false);
    }

    protected override void OnAfterFrame()
    {
        if (swing is not { } s)
        {
            return;
        }
        var shot = s.Shot;
        if (shot.Frame != _lastShot && shot.Frame == Game.Time.Frame)
        {
            _lastShot = shot.Frame;
            if (fireSound.IsAlive())
            {
                fireSound.Play();
            }
            if (shot.Hooked && RopeOf(s) is { } rope && rope.SceneObject.ActiveInTree)
            {
                _rope = rope;
                _hook = rope.Position;
                _snapFrame = Game.Time.Frame;
            }
        }
        if (Snapping)
        {
            StepSnap(s);
        }
        if (Bursting)
        {
            StepBurst();
        }
    }

    private void StepSnap(IRopeSwing s)
    {
        if (!_rope.IsAlive() || !_rope.SceneObject.ActiveInTree || !s.Roped)
        {
            EndSnap(caught: false);
            return;
        }
        var step = Game.Time.Frame - _snapFrame + 1;
        if (tautFrames <= 0 || step > tautFrames)
        {
            EndSnap(caught: true);
            return;
        }
        // From the player up: the part of the swing's rope nearest the player, growing toward the hook.
        Reach = step / (float)(tautFrames + 1);
        var ball = s.Swinging.Position;
        var distance = Vector3.Distance(ball, _hook);
        _rope.Position = _hook + (ball - _hook) * (1f - Reach);
        var scale = _rope.LocalScale;
        _rope.LocalScale = new Vector3(scale.X, distance * Reach * 0.5f, scale.Z);
    }

    private void EndSnap(bool caught)
    {
        _snapFrame = -1;
        Reach = 1f;
        if (_rope.IsAlive())
        {
            _rope.Position = _hook;
            if (caught && swing is { } s)
            {
                var scale = _rope.LocalScale;
                _rope.LocalScale = new Vector3(scale.X, Vector3.Distance(s.Swinging.Position, _hook) * 0.5f, scale.Z);
            }
        }
        _rope = null;
        if (!caught)
        {
            return;
        }
        if (catchSound.IsAlive())
        {
            catchSound.Play();
        }
        StartBurst();
    }

    private void StartBurst()
    {
        _burst = 0f;
        if (flash.IsAlive())
        {
            flash.Position = _hook;
            Show(flash, true);
        }
        if (dust.IsAlive())
        {
            dust.Position = _hook;
            Show(dust, true);
            for (var i = 0; i < dust.ChildCount; i++)
            {
                dust.GetChild(i).LocalPosition = Vector3.Zero;
            }
        }
        StepBurst();
    }

    private void StepBurst()
    {
        _burst += Game.Time.FrameTime;
        var k = Math.Clamp(_burst / MathF.Max(0.01f, flashSeconds), 0f, 1f);
        if (k >= 1f)
        {
            _burst = -1f;
            Show(flash, false);
            Show(dust, false);
            return;
        }
        if (flash.IsAlive())
        {
            flash.LocalScale = Vector3.One * (flashSize * (0.35f + 0.65f * MathF.Sqrt(k)));
            if (_flashRenderer.IsAlive())
            {
                _flashRenderer.Material.Color = _flashColor with { A = _flashColor.A * (1f - k) };
            }
        }
        if (dust.IsAlive())
        {
            // Out and down from the ceiling, spread in the swing plane, slowing as they go and shrinking.
            var n = dust.ChildCount;
            var travel = dustSpeed * flashSeconds * (1f - (1f - k) * (1f - k));
            for (var i = 0; i < n; i++)
            {
                var a = MathF.PI * (0.15f + 0.7f * (n == 1 ? 0.5f : i / (float)(n - 1)));
                var puff = dust.GetChild(i);
                puff.LocalPosition = new Vector3(0.2f, -MathF.Sin(a) * travel, MathF.Cos(a) * travel * 1.4f);
                puff.LocalScale = Vector3.One * (0.6f * (1f - k) + 0.1f);
            }
        }
    }

    /// <summary>The rope the swing draws.</summary>
    public static Transform? RopeOf(IRopeSwing s) => s switch
    {
        SwingBall b => b.rope,
        NophysicsSwing n => n.rope,
        _ => null,
    };

    /// <summary>The level player's swing: its joint swing, else its kinematic swing.</summary>
    public static IRopeSwing? FindSwing(Game game)
    {
        var player = LevelStars.LevelPlayer(game);
        if (player is null)
        {
            return null;
        }
        if (player.swingControlle.IsAlive())
        {
            return player.swingControlle;
        }
        return player.nophysicsSwing.IsAlive() ? player.nophysicsSwing : player.Get<SwingBall>() ?? (IRopeSwing?)player.Get<NophysicsSwing>();
    }

    private static void Show(Transform? t, bool on)
    {
        if (t.IsAlive() && t.SceneObject.Active != on)
        {
            t.SceneObject.Active = on;
        }
    }
}
