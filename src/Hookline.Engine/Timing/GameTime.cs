namespace Hookline.Engine.Timing;

/// <summary>
/// Time as the game sees it. Game time advances by the frame time, which is the real time since
/// the last frame clamped to <see cref="MaximumFrameTime"/> and multiplied by <see cref="TimeScale"/>.
/// </summary>
public sealed class GameTime
{
    /// <summary>Game time in seconds since the game started.</summary>
    public float Time => (float)Seconds;

    public double Seconds { get; internal set; }

    /// <summary>Duration of the last frame in game time.</summary>
    public float FrameTime { get; internal set; }

    /// <summary>The physics step in seconds (0.02 by default).</summary>
    public float StepTime { get; set; } = 0.02f;

    /// <summary>Longest frame that counts in full; longer frames are clamped so the game slows instead of jumping.</summary>
    public float MaximumFrameTime { get; set; } = 1f / 3f;

    /// <summary>Cap on physics steps run in one frame to catch up; the rest of the backlog is dropped.</summary>
    public int MaximumStepsPerFrame { get; set; } = 8;

    public float TimeScale { get; set; } = 1f;

    /// <summary>Frames completed since start (0 during the first frame).</summary>
    public long Frame { get; internal set; }

    /// <summary>Physics steps run since start.</summary>
    public long PhysicsStepCount { get; internal set; }

    /// <summary>Frames per second the host aims for; -1 means as fast as possible. Default 60.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Real seconds since the game started (not scaled, not clamped).</summary>
    public float RealTime { get; internal set; }
}
