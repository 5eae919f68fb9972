using System.Numerics;
using Hookline.Engine.Input;
using Raylib_cs;

namespace Hookline.Desktop.Input;

/// <summary>
/// The primary touch from the window: the left mouse button, the first touch point or the space
/// bar, whichever is held. Down and up are the edges of "held" between two frames.
/// </summary>
internal sealed class RaylibInput : IInputSource
{
    private bool _wasHeld;
    private bool _ignoreUntilReleased;
    private bool _pendingUp;

    public TouchSample Sample(long frame)
    {
        var touches = Raylib.GetTouchPointCount();
        var held = Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.IsKeyDown(KeyboardKey.Space) || touches > 0;
        var position = touches > 0 ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        if (_ignoreUntilReleased)
        {
            _ignoreUntilReleased = held;
            _wasHeld = false;
            var up = _pendingUp;
            _pendingUp = false;
            return new TouchSample(false, up, false, position);
        }
        var sample = new TouchSample(held && !_wasHeld, !held && _wasHeld, held, position);
        _wasHeld = held;
        return sample;
    }

    /// <summary>
    /// After a pause: a touch held when the pause began is released in the first frame (pausing lets
    /// go), and the click that resumed is not a touch until the button is up again.
    /// </summary>
    public void Resync()
    {
        _pendingUp = _wasHeld;
        _ignoreUntilReleased = true;
        _wasHeld = false;
    }

    public Vector2 Position => Raylib.GetMousePosition();
}
