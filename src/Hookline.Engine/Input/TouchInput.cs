using System.Numerics;

namespace Hookline.Engine.Input;

/// <summary>
/// The primary touch as the game reads it this frame. Sampled once at the start of each frame
/// (frame loop step 1), so every hook of the frame sees the same answer.
/// </summary>
public sealed class TouchInput
{
    /// <summary>The device or script the touch comes from; the UI sees each sample before gameplay does.</summary>
    public IInputSource? Source { get; set; }

    /// <summary>The pads' rumble, when the host has one (the desktop program); headless games have none.</summary>
    public IPadRumble? Rumble { get; set; }

    /// <summary>The primary touch went down this frame.</summary>
    public bool TouchDown { get; private set; }

    /// <summary>The primary touch was released this frame.</summary>
    public bool TouchUp { get; private set; }

    /// <summary>The primary touch is down now.</summary>
    public bool TouchHeld { get; private set; }

    /// <summary>Pointer position in window pixels (y down), for the UI.</summary>
    public Vector2 Position { get; private set; }

    internal void Sample(long frame, UI.EventSystem ui)
    {
        var s = ui.Route(Source?.Sample(frame) ?? default);
        TouchDown = s.WentDown;
        TouchUp = s.WentUp;
        TouchHeld = s.Held;
        Position = s.Position;
    }
}
