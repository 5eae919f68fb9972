using System.Numerics;
using Hookline.Engine.Input;

namespace Hookline.Desktop.Input;

/// <summary>The devices as read in one frame.</summary>
/// <param name="Pointer">The left mouse button or a finger is down.</param>
/// <param name="Position">Where the mouse or the first finger is, window pixels.</param>
/// <param name="Button">A key or a pad button that holds the rope is down (space, Enter, the pad's south button or a trigger).</param>
/// <param name="Steps">Focus steps pressed this frame (arrow keys, the pad's d-pad), window axes, y down.</param>
/// <param name="Stick">The pad's left stick, window axes, y down.</param>
/// <param name="PointerTap">The pointer went down and up again since the last frame (a touchpad tap, a click shorter than a frame).</param>
/// <param name="ButtonTap">A key or pad button that holds the rope went down and up again since the last frame.</param>
internal readonly record struct DeviceState(bool Pointer, Vector2 Position, bool Button, Vector2 Steps, Vector2 Stick, bool PointerTap = false, bool ButtonTap = false);

/// <summary>
/// Turns the devices into the game's primary touch: down and up are the edges of "any of them held".
/// A press is a button press (no place on the screen, it goes to the focused control or to gameplay)
/// when no pointer took part in starting it. The stick steps the focus once per push, past 0.6 and back
/// under 0.3.
/// <para>
/// A tap that went down and up again between two frames is never lost: it is a press on the frame that
/// sees it and a release on the next, so the game sees it as the shortest touch it can tell apart.
/// </para>
/// </summary>
internal sealed class DeviceInput
{
    private const float StickPush = 0.6f;
    private const float StickRest = 0.3f;

    private bool _wasHeld;
    private bool _fromButton;
    private bool _ignoreUntilReleased;
    private bool _pendingUp;
    private bool _tapHeld;
    private bool _stickArmed = true;

    public TouchSample Sample(DeviceState d)
    {
        var held = d.Pointer || d.Button;
        var step = d.Steps + StickStep(d.Stick);
        if (_ignoreUntilReleased)
        {
            _ignoreUntilReleased = held;
            _wasHeld = false;
            var up = _pendingUp;
            _pendingUp = false;
            return new TouchSample(false, up, false, d.Position, _fromButton, step);
        }
        if (_tapHeld)
        {
            // The second half of a tap: released now; a press that is down already counts from the next frame.
            _tapHeld = false;
            _wasHeld = false;
            return new TouchSample(false, true, false, d.Position, _fromButton, step);
        }
        if (!held && !_wasHeld && (d.PointerTap || d.ButtonTap))
        {
            _tapHeld = true;
            _wasHeld = true;
            _fromButton = !d.PointerTap;
            return new TouchSample(true, false, true, d.Position, _fromButton, step);
        }
        var down = held && !_wasHeld;
        if (down)
        {
            _fromButton = !d.Pointer;
        }
        var sample = new TouchSample(down, !held && _wasHeld, held, d.Position, _fromButton, step);
        _wasHeld = held;
        return sample;
    }

    /// <summary>
    /// After a pause: a touch held when the pause began is released in the first frame (pausing lets
    /// go), and the press that resumed is not a touch until it is up again.
    /// </summary>
    public void Resync()
    {
        _tapHeld = false;
        _pendingUp = _wasHeld;
        _ignoreUntilReleased = true;
        _wasHeld = false;
    }

    private Vector2 StickStep(Vector2 stick)
    {
        var x = MathF.Abs(stick.X);
        var y = MathF.Abs(stick.Y);
        if (MathF.Max(x, y) < StickRest)
        {
            _stickArmed = true;
            return Vector2.Zero;
        }
        if (!_stickArmed || MathF.Max(x, y) < StickPush)
        {
            return Vector2.Zero;
        }
        _stickArmed = false;
        return x >= y ? new Vector2(MathF.Sign(stick.X), 0) : new Vector2(0, MathF.Sign(stick.Y));
    }
}
