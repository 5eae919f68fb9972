using System.Numerics;
using Hookline.Engine.Input;

namespace Hookline.Desktop.Input;

/// <summary>The devices as read in one frame.</summary>
/// <param name="Pointer">The left mouse button or a finger is down.</param>
/// <param name="Position">Where the mouse or the first finger is, window pixels.</param>
/// <param name="Button">A key or a pad button that holds the rope is down (space, Enter, the pad's south button or a trigger).</param>
/// <param name="Steps">Focus steps pressed this frame (arrow keys, the pad's d-pad), window axes, y down.</param>
/// <param name="Stick">The pad's left stick, window axes, y down.</param>
internal readonly record struct DeviceState(bool Pointer, Vector2 Position, bool Button, Vector2 Steps, Vector2 Stick);

/// <summary>
/// Turns the devices into the game's primary touch: down and up are the edges of "any of them held".
/// A press is a button press (no place on the screen, it goes to the focused control or to gameplay)
/// when no pointer took part in starting it. The stick steps the focus once per push, past 0.6 and back
/// under 0.3.
/// </summary>
internal sealed class DeviceInput
{
    private const float StickPush = 0.6f;
    private const float StickRest = 0.3f;

    private bool _wasHeld;
    private bool _fromButton;
    private bool _ignoreUntilReleased;
    private bool _pendingUp;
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
