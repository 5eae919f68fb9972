using System.Numerics;

namespace Hookline.Engine.Input;

/// <summary>
/// A touch script for headless runs: presses and releases on given frame numbers. A press and a
/// release on the same frame are both seen in that frame.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly SortedDictionary<long, (bool Down, bool Up)> _events = [];
    private bool _held;

    public Vector2 Position { get; set; }

    public ScriptedInput Press(long frame)
    {
        _events[frame] = (true, _events.GetValueOrDefault(frame).Up);
        return this;
    }

    public ScriptedInput Release(long frame)
    {
        _events[frame] = (_events.GetValueOrDefault(frame).Down, true);
        return this;
    }

    /// <summary>Press on <paramref name="frame"/> and release <paramref name="holdFrames"/> frames later.</summary>
    public ScriptedInput Hold(long frame, long holdFrames) => Press(frame).Release(frame + holdFrames);

    public TouchSample Sample(long frame)
    {
        var (down, up) = _events.GetValueOrDefault(frame);
        if (down)
        {
            _held = true;
        }
        if (up)
        {
            _held = false;
        }
        return new TouchSample(down, up, _held, Position);
    }
}
