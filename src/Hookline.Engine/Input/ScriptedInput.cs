using System.Numerics;

namespace Hookline.Engine.Input;

/// <summary>
/// A touch script for headless runs: presses and releases on given frame numbers. A press and a
/// release on the same frame are both seen in that frame.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly SortedDictionary<long, (bool Down, bool Up)> _events = [];
    private readonly Dictionary<long, Vector2> _steps = [];
    private bool _held;

    public Vector2 Position { get; set; }

    /// <summary>Presses come from a button (a key, a pad) rather than from the pointer.</summary>
    public bool FromButton { get; set; }

    /// <summary>Asks the focus to move in a direction (window axes, y down) on a frame.</summary>
    public ScriptedInput StepFocus(long frame, Vector2 direction)
    {
        _steps[frame] = direction;
        return this;
    }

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

    /// <summary>
    /// Drops every event from <paramref name="frame"/> on; a touch that would still be held then is let go
    /// on that frame, so nothing of a script outlives the moment it is cut off.
    /// </summary>
    public ScriptedInput CancelFrom(long frame)
    {
        var held = false;
        foreach (var (f, (down, up)) in _events)
        {
            if (f >= frame)
            {
                break;
            }
            held = (held || down) && !up;
        }
        foreach (var f in _events.Keys.Where(f => f >= frame).ToArray())
        {
            _events.Remove(f);
        }
        foreach (var f in _steps.Keys.Where(f => f >= frame).ToArray())
        {
            _steps.Remove(f);
        }
        return held ? Release(frame) : this;
    }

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
        return new TouchSample(down, up, _held, Position, FromButton, _steps.GetValueOrDefault(frame));
    }
}
