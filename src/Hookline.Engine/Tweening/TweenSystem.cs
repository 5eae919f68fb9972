namespace Hookline.Engine.Tweening;

/// <summary>
/// The tweens of one game, advanced once per frame in the frame loop's tweening step by the frame's
/// game time (so time scale and the frame-time clamp apply, and a paused game pauses its tweens).
/// Every <see cref="Game"/> has one, <see cref="Game.Tweens"/>.
/// <para>
/// A step allocates nothing: the running list is compacted in place, and tweens made during a step
/// wait in a second list until the next one.
/// </para>
/// </summary>
public sealed class TweenSystem
{
    private readonly List<Motion> _running = new(64);
    private readonly List<Motion> _incoming = new(16);
    private bool _updating;

    public TweenSystem(Game game)
    {
        ArgumentNullException.ThrowIfNull(game);
        Game = game;
    }

    public Game Game { get; }

    /// <summary>Tweens not yet completed or killed (delayed and paused ones included).</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var t in _running)
            {
                n += t.IsActive ? 1 : 0;
            }
            foreach (var t in _incoming)
            {
                n += t.IsActive ? 1 : 0;
            }
            return n;
        }
    }

    internal void Add(Motion tween) => _incoming.Add(tween);

    /// <summary>Advances every tween by <paramref name="frameTime"/> seconds; tweens made meanwhile start next time.</summary>
    public void Update(float frameTime)
    {
        if (_updating)
        {
            return; // a callback that drives the system itself would otherwise advance tweens twice
        }
        if (!float.IsFinite(frameTime) || frameTime < 0f)
        {
            frameTime = 0f;
        }
        _running.AddRange(_incoming);
        _incoming.Clear();

        _updating = true;
        var kept = 0;
        try
        {
            for (var i = 0; i < _running.Count; i++)
            {
                var tween = _running[i];
                if (Step(tween, frameTime))
                {
                    _running[kept++] = tween;
                }
            }
        }
        finally
        {
            _running.RemoveRange(kept, _running.Count - kept);
            _updating = false;
        }
    }

    private bool Step(Motion tween, float frameTime)
    {
        try
        {
            return tween.Advance(frameTime);
        }
        catch (Exception e)
        {
            // Callbacks are guarded inside the tween; this is the target refusing a value. Drop the
            // tween rather than repeat the failure every frame.
            Game.Log.Exception(e, $"a tween of {tween.Target?.ToString() ?? "a float"}");
            tween.Kill();
            return false;
        }
    }

    /// <summary>Kills every tween whose target is <paramref name="target"/>; returns how many.</summary>
    public int Kill(EngineObject target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        // Only the tweens there now: completing one runs callbacks that may add new ones.
        int running = _running.Count, incoming = _incoming.Count, n = 0;
        for (var i = 0; i < running; i++)
        {
            n += KillIfTarget(_running[i], target, complete);
        }
        for (var i = 0; i < incoming; i++)
        {
            n += KillIfTarget(_incoming[i], target, complete);
        }
        return n;
    }

    /// <summary>Kills every tween of the game; returns how many.</summary>
    public int KillAll(bool complete = false)
    {
        int running = _running.Count, incoming = _incoming.Count, n = 0;
        for (var i = 0; i < running; i++)
        {
            n += KillOne(_running[i], complete);
        }
        for (var i = 0; i < incoming; i++)
        {
            n += KillOne(_incoming[i], complete);
        }
        return n;
    }

    private static int KillIfTarget(Motion tween, EngineObject target, bool complete)
        => ReferenceEquals(tween.Target, target) ? KillOne(tween, complete) : 0;

    private static int KillOne(Motion tween, bool complete)
    {
        if (!tween.IsActive)
        {
            return 0;
        }
        tween.Kill(complete);
        return 1;
    }
}
