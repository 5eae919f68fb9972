using Hookline.Engine.Analytics;
using Hookline.Engine.Audio;
using Hookline.Engine.Input;
using Hookline.Engine.Logging;
using Hookline.Engine.Prefs;
using Hookline.Engine.Timing;

namespace Hookline.Engine;

/// <summary>
/// How a <see cref="Game"/> is put together; unset members take the defaults of a desktop run. The game owns
/// what it is given here (log, audio backend, analytics) and disposes it with itself.
/// </summary>
public sealed class GameOptions
{
    public ProjectSettings? Settings { get; set; }

    public IClock? Clock { get; set; }

    public Logger? Log { get; set; }

    public PreferenceStore? Prefs { get; set; }

    public IInputSource? Input { get; set; }

    public int? Seed { get; set; }

    public string? DataPath { get; set; }

    /// <summary>False: no physics world (bodies, colliders and joints stay plain components, ray casts hit nothing).</summary>
    public bool Physics { get; set; } = true;

    /// <summary>Makes the audio backend once the game exists (the desktop's device); none: a recorder.</summary>
    public Func<Game, IAudioBackend>? Audio { get; set; }

    /// <summary>The run's analytics; none: nothing is recorded.</summary>
    public AnalyticsRecorder? Analytics { get; set; }

    /// <summary>
    /// Every frame lasts exactly this many seconds (headless, repeatable runs): the game runs on a stepped clock
    /// (<see cref="Game.SteppedClock"/>) that its frame loop moves on by this much at the start of each frame.
    /// </summary>
    public double? FixedFrameTime { get; set; }

    /// <summary>
    /// The game runs on a stepped clock (<see cref="Game.SteppedClock"/>) that only its host moves on (the
    /// window playing itself). Implied by <see cref="FixedFrameTime"/>.
    /// </summary>
    public bool Stepped { get; set; }
}
