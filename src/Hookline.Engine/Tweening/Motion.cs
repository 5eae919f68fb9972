namespace Hookline.Engine.Tweening;

/// <summary>
/// One running tween: a value driven from a start to an end over <see cref="Duration"/> seconds of game
/// time, in one or more passes. Made by the <c>Tween…</c> extensions of <see cref="TweenExtensions"/> or by
/// <see cref="Tweens.Float"/>; the settings are chained fluently right after creation.
/// <para>
/// Timing: a tween waits <see cref="Delay"/> seconds, then starts: only then does it read its start
/// value from the target (so whatever moved the target in the meantime is where it starts from).
/// It is advanced once per frame in the game's tweening step; a tween made inside a tween callback
/// starts with the next frame's step. Each pass takes <see cref="Duration"/> seconds; after the last one
/// the end value is set exactly, the update callback runs once more and then the completion callback.
/// </para>
/// <para>
/// Lifetime: a tween whose target (the transform, image, or object given to <see cref="TiedTo"/>) is
/// destroyed ends at the next step without its completion callback. A target that is merely inactive
/// keeps being tweened. Exceptions thrown by callbacks are logged to the game's log and the tween goes on.
/// </para>
/// Main thread only.
/// </summary>
public abstract class Motion
{
    private enum Phase
    {
        Waiting,
        Running,
        Completed,
        Killed,
    }

    private readonly TweenSystem _system;
    private Phase _phase;
    private float _delay;
    private double _delayElapsed;
    private int _loops = 1;
    private int _completedLoops;
    // Doubles: frame times summed in float drift enough to make a pass end a frame late.
    private double _passTime;
    private double _elapsed;
    private bool _paused;
    private Action? _onUpdate;
    private Action? _onComplete;

    private protected Motion(TweenSystem system, EngineObject? target, float duration)
    {
        _system = system;
        Target = target;
        Duration = float.IsFinite(duration) && duration > 0f ? duration : 0f;
        system.Add(this);
    }

    /// <summary>Seconds of one pass (negative or NaN durations are taken as 0: the tween jumps to its end).</summary>
    public float Duration { get; }

    /// <summary>The object whose destruction ends the tween silently; null for a free-standing float tween.</summary>
    public EngineObject? Target { get; private set; }

    /// <summary>The curve of each pass (<see cref="Easing.Default"/> until <see cref="Ease"/> is called).</summary>
    public Ease Curve { get; private set; } = Easing.Default;

    /// <summary>Number of passes; −1 for endless.</summary>
    public int Loops => _loops;

    public LoopType LoopType { get; private set; }

    public float DelaySeconds => _delay;

    /// <summary>Whole numbers only (each component rounded) when set.</summary>
    public bool Snapping { get; private set; }

    /// <summary>True until the tween completes or is killed (a delayed or paused tween is active).</summary>
    public bool IsActive => _phase is Phase.Waiting or Phase.Running;

    /// <summary>Active, past its delay and not paused: the value is moving.</summary>
    public bool IsPlaying => _phase == Phase.Running && !_paused;

    /// <summary>True once the last pass has ended (by running or by <c>Kill(complete: true)</c>).</summary>
    public bool IsComplete => _phase == Phase.Completed;

    /// <summary>Seconds played since the start (after the delay), over all passes.</summary>
    public float Elapsed => (float)_elapsed;

    /// <summary>Passes finished so far.</summary>
    public int CompletedLoops => _completedLoops;

    public Motion Ease(Ease ease)
    {
        Curve = ease;
        return this;
    }

    /// <summary>
    /// <paramref name="count"/> passes (−1 or any negative number: endless; 0 is taken as 1) following
    /// one another as <paramref name="type"/> says. The completion callback runs after the last pass,
    /// so never for an endless tween.
    /// </summary>
    public Motion Loop(int count, LoopType type = LoopType.Restart)
    {
        _loops = count < 0 ? -1 : Math.Max(1, count);
        LoopType = type;
        return this;
    }

    /// <summary>Seconds to wait before starting; has no effect once the tween has started.</summary>
    public Motion Delay(float seconds)
    {
        if (_phase == Phase.Waiting)
        {
            _delay = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
        }
        return this;
    }

    /// <summary>Runs after every step that set a new value (the last one included). Replaces an earlier callback.</summary>
    public Motion OnStep(Action? callback)
    {
        _onUpdate = callback;
        return this;
    }

    /// <summary>Runs once after the last pass of a finite tween. Replaces an earlier callback.</summary>
    public Motion OnDone(Action? callback)
    {
        _onComplete = callback;
        return this;
    }

    /// <summary>Rounds every value to whole numbers (or stops rounding, with false).</summary>
    public Motion Snap(bool snap = true)
    {
        Snapping = snap;
        return this;
    }

    /// <summary>Ties the tween's life to <paramref name="target"/>: once it is destroyed the tween ends silently.</summary>
    public Motion TiedTo(EngineObject? target)
    {
        Target = target;
        return this;
    }

    public Motion Pause()
    {
        _paused = true;
        return this;
    }

    public Motion Play()
    {
        _paused = false;
        return this;
    }

    /// <summary>
    /// Stops the tween for good. With <paramref name="complete"/> it first jumps to where it would have
    /// ended (for an endless tween: the end of the current pass) and, if it is finite, runs its
    /// completion callback. Killing an ended tween does nothing.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
        {
            return;
        }
        if (complete && (Target is null || !Target.IsDestroyed))
        {
            if (_phase == Phase.Waiting)
            {
                BeginPass();
            }
            if (_loops < 0)
            {
                ApplyAt(_completedLoops, 1f);
                _phase = Phase.Killed;
                Invoke(_onUpdate, "a tween's update callback");
                return;
            }
            Finish();
            return;
        }
        _phase = Phase.Killed;
    }

    /// <summary>Reads the start value from the target; called once, when the delay is over.</summary>
    private protected abstract void CaptureStart();

    /// <summary>
    /// Sets the value at <paramref name="cycles"/> whole changes (end − start) plus <paramref name="eased"/>
    /// of one more past the start (cycles is non-zero only for incremental loops).
    /// </summary>
    private protected abstract void Apply(int cycles, float eased);

    /// <summary>Rounds when snapping is on.</summary>
    private protected float Snap(float value) => Snapping ? MathF.Round(value, MidpointRounding.AwayFromZero) : value;

    /// <summary>One step of the frame; false once the tween is over and can be dropped.</summary>
    internal bool Advance(float dt)
    {
        if (!IsActive)
        {
            return false;
        }
        if (Target is not null && Target.IsDestroyed)
        {
            _phase = Phase.Killed;
            return false;
        }
        if (_paused)
        {
            return true;
        }
        if (_phase == Phase.Waiting)
        {
            _delayElapsed += dt;
            if (_delayElapsed < _delay)
            {
                return true;
            }
            // The part of this frame past the delay already counts as play time.
            dt = (float)(_delayElapsed - _delay);
            BeginPass();
        }

        _elapsed += dt;
        if (Duration <= 0f)
        {
            if (_loops < 0)
            {
                // An endless loop of empty passes: sit at the end of the pass, never complete.
                ApplyAt(0, 1f);
                Invoke(_onUpdate, "a tween's update callback");
                return true;
            }
            Finish();
            return false;
        }

        _passTime += dt;
        // Frame times are floats (1/60 is not exact); a pass that ends within a millionth of its
        // length counts as ended, so 30 frames of 1/60 s finish a 0.5 s pass.
        var passes = (int)Math.Min(int.MaxValue - 1, Math.Floor(_passTime / Duration + 1e-6));
        if (passes > 0)
        {
            if (_loops > 0 && passes >= _loops - _completedLoops)
            {
                Finish();
                return false;
            }
            _completedLoops = (int)Math.Min(int.MaxValue - 1L, (long)_completedLoops + passes);
            _passTime = Math.Max(0.0, _passTime - (double)passes * Duration);
        }
        ApplyAt(_completedLoops, (float)(_passTime / Duration));
        Invoke(_onUpdate, "a tween's update callback");
        return IsActive;
    }

    private void BeginPass()
    {
        _phase = Phase.Running;
        CaptureStart();
    }

    private void Finish()
    {
        _completedLoops = _loops;
        _passTime = Duration;
        _elapsed = (double)Duration * _loops;
        ApplyAt(_loops - 1, 1f);
        _phase = Phase.Completed;
        Invoke(_onUpdate, "a tween's update callback");
        Invoke(_onComplete, "a tween's completion callback");
    }

    /// <summary>The value <paramref name="t"/> of the way through pass <paramref name="pass"/> (0-based).</summary>
    private void ApplyAt(int pass, float t)
    {
        var backwards = LoopType == LoopType.Yoyo && (pass & 1) == 1;
        var eased = Easing.Evaluate(Curve, backwards ? 1f - t : t);
        Apply(LoopType == LoopType.Incremental ? pass : 0, eased);
    }

    private protected void Invoke(Action? callback, string what)
    {
        if (callback is not null)
        {
            Guarded.Run(_system.Game.Log, callback, what);
        }
    }

    private protected void Invoke(Action<float> callback, float value)
    {
        Guarded.Run(_system.Game.Log, (callback, value), static s => s.callback(s.value), "a float tween's value callback");
    }
}
