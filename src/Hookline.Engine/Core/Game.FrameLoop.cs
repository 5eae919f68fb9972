using Hookline.Engine.Timing;

namespace Hookline.Engine;

// The frame loop: the order of one frame's work, as docs/ARCHITECTURE.md describes it.
public sealed partial class Game
{
    private double _accumulator;
    private double _lastRealTime;
    private bool _started;

    /// <summary>Loads build index 0 (or <paramref name="firstScene"/>) at once, as the program's start.</summary>
    public void Start(int firstScene = 0)
    {
        _started = true;
        _lastRealTime = Clock.Seconds;
        SyncContext.BindToCurrentThread();
        if (Scenes.SceneCount > 0)
        {
            WithContext(() =>
            {
                Scenes.Load(firstScene);
                Scenes.ProcessPendingLoad();
            });
        }
    }

    /// <summary>Runs one frame in the order documented in docs/ARCHITECTURE.md.</summary>
    public void RunFrame()
    {
        if (!_started)
        {
            Start();
        }
        // The delegate is kept so that a steady frame allocates nothing.
        WithContext(_frameBody ??= RunFrameCore);
    }

    private Action? _frameBody;

    /// <summary>True while <see cref="RunFrame"/> runs.</summary>
    public bool InFrame { get; private set; }

    private void RunFrameCore()
    {
        InFrame = true;
        try
        {
            RunFrameSteps();
        }
        finally
        {
            InFrame = false;
        }
    }

    private void RunFrameSteps()
    {
        // 1. Time and input.
        if (FixedFrameTime is { } fixedFrame)
        {
            SteppedClock!.Advance(fixedFrame);
        }
        var now = Clock.Seconds;
        var real = Math.Max(0, now - _lastRealTime);
        _lastRealTime = now;
        var dt = Math.Min(real, Time.MaximumFrameTime) * Time.TimeScale;
        Time.FrameTime = (float)dt;
        Time.Seconds += dt;
        Time.RealTime = (float)now;
        Input.Sample(Time.Frame, Ui);

        // 2. Start hooks (OnStart).
        Lifecycle.RunPendingStarts();

        // 3. Physics steps.
        var step = Time.StepTime;
        _accumulator += dt;
        var steps = 0;
        while (_accumulator + 1e-9 >= step && steps < Time.MaximumStepsPerFrame)
        {
            _accumulator -= step;
            steps++;
            InPhysicsStep = true;
            Lifecycle.RunPhysicsStepHooks();
            if (Physics is { } physics)
            {
                Guarded.Run(Log, (physics, step), static s => s.physics.Step(s.step), "the physics step");
            }
            Time.PhysicsStepCount++;
            InPhysicsStep = false;
            Routines.ResumeFixedWaits();
            Lifecycle.RunPendingStarts();
        }
        if (steps == Time.MaximumStepsPerFrame && _accumulator > step)
        {
            _accumulator = 0; // drop a backlog we cannot catch up with
        }

        // 4. Every-frame hooks.
        Lifecycle.RunFrameHooks();

        // 5. Routines, then main-thread continuations.
        Routines.ResumeFrameWaits();
        SyncContext.Pump();

        // 6. Tweens.
        Guarded.Run(Log, (Tweens, Time.FrameTime), static s => s.Tweens.Update(s.FrameTime), "the tween update");

        // 7. After-all-updates hooks.
        Lifecycle.RunAfterFrameHooks();

        // 8. UI layout, then draw.
        LayOutAndDraw();

        // 9. End of frame.
        Lifecycle.ProcessDestruction();
        if (Scenes.ProcessPendingLoad())
        {
            // A new scene's physics starts on a step boundary: it plays the same whenever it is loaded.
            _accumulator = 0;
        }
        Physics?.EndOfFrame();
        Prefs.FlushAtEndOfFrame();
        Time.Frame++;
        FrameEnded?.Invoke();
    }

    /// <summary>
    /// Draws the game as it stands without moving it on (a paused game under the pause page): the UI laid
    /// out for the screen as it is now, then drawn, each guarded as a frame's own layout and drawing are.
    /// </summary>
    public void DrawStill()
    {
        WithContext(_drawStill ??= LayOutAndDraw);
    }

    private Action? _drawStill;

    private void LayOutAndDraw()
    {
        Guarded.Run(Log, Ui, static ui => ui.Layout(), "the UI layout");
        if (Renderer is { } renderer)
        {
            Guarded.Run(Log, (renderer, game: this, interpolation: (float)Math.Clamp(_accumulator / Time.StepTime, 0, 1)),
                static s => s.renderer.Draw(s.game, s.interpolation), "drawing");
        }
    }

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void RunFrames(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            RunFrame();
        }
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }
            RunFrame();
        }
        return condition();
    }
}
