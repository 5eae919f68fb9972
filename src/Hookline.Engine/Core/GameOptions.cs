using Hookline.Engine.Input;
using Hookline.Engine.Logging;
using Hookline.Engine.Prefs;
using Hookline.Engine.Timing;

namespace Hookline.Engine;

/// <summary>How a <see cref="Game"/> is put together; unset members take the defaults of a desktop run.</summary>
public sealed class GameOptions
{
    public ProjectSettings? Settings { get; set; }

    public IClock? Clock { get; set; }

    public Logger? Log { get; set; }

    public PreferenceStore? Prefs { get; set; }

    public IInputSource? Input { get; set; }

    public int? Seed { get; set; }

    public string? DataPath { get; set; }

    /// <summary>Each frame advances a <see cref="ManualClock"/> by this many seconds (headless runs).</summary>
    public double? FixedFrameTime { get; set; }
}
