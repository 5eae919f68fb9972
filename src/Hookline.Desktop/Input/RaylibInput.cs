using System.Numerics;
using Hookline.Engine.Input;
using Raylib_cs;

namespace Hookline.Desktop.Input;

/// <summary>
/// The primary touch from the window: the left mouse button, the first finger, the space bar or Enter,
/// and a gamepad's south button or either trigger, whichever is held. Keys and the pad press the focused
/// control when there is one (arrow keys, the d-pad and the left stick move the focus) and hold the rope
/// otherwise. Any of the first four pads counts, so a pad plugged in during the game works at once. It
/// also drives the pads' rumble.
/// </summary>
internal sealed class RaylibInput : IInputSource, IPadRumble
{
    private const int Pads = 4;
    private const float TriggerDown = 0.5f;

    private readonly DeviceInput _devices = new();

    public TouchSample Sample(long frame) => _devices.Sample(Read());

    /// <summary>Both motors of every pad connected now (raylib's gamepad vibration; a pad without motors ignores it).</summary>
    public void Rumble(float strength, float seconds)
    {
        var s = Math.Clamp(strength, 0f, 1f);
        for (var i = 0; i < Pads; i++)
        {
            if (Raylib.IsGamepadAvailable(i))
            {
                Raylib.SetGamepadVibration(i, s, s, seconds);
            }
        }
    }

    /// <inheritdoc cref="DeviceInput.Resync"/>
    public void Resync() => _devices.Resync();

    /// <summary>The first pad connected now, or −1.</summary>
    public static int Pad()
    {
        for (var i = 0; i < Pads; i++)
        {
            if (Raylib.IsGamepadAvailable(i))
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>A pad's Start button or Esc went down this frame: the pause key.</summary>
    public static bool PausePressed()
        => Raylib.IsKeyPressed(KeyboardKey.Escape) || (Pad() is var p and >= 0 && Raylib.IsGamepadButtonPressed(p, GamepadButton.MiddleRight));

    /// <summary>The pad's south button went down this frame (it resumes from the pause).</summary>
    public static bool PadConfirmPressed() => Pad() is var p and >= 0 && Raylib.IsGamepadButtonPressed(p, GamepadButton.RightFaceDown);

    private static DeviceState Read()
    {
        var touches = Raylib.GetTouchPointCount();
        var pointer = Raylib.IsMouseButtonDown(MouseButton.Left) || touches > 0;
        var position = touches > 0 ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        // Alt+Enter is the fullscreen key, not a touch.
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        var button = Raylib.IsKeyDown(KeyboardKey.Space) || (!alt && (Raylib.IsKeyDown(KeyboardKey.Enter) || Raylib.IsKeyDown(KeyboardKey.KpEnter)));
        var steps = Steps(KeyboardKey.Left, KeyboardKey.Right, KeyboardKey.Up, KeyboardKey.Down);
        var stick = Vector2.Zero;
        if (Pad() is var pad and >= 0)
        {
            button |= Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceDown)
                || Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftTrigger2)
                || Raylib.IsGamepadButtonDown(pad, GamepadButton.RightTrigger2)
                || Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftTrigger) > TriggerDown
                || Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightTrigger) > TriggerDown;
            steps += new Vector2(
                (Raylib.IsGamepadButtonPressed(pad, GamepadButton.LeftFaceRight) ? 1 : 0) - (Raylib.IsGamepadButtonPressed(pad, GamepadButton.LeftFaceLeft) ? 1 : 0),
                (Raylib.IsGamepadButtonPressed(pad, GamepadButton.LeftFaceDown) ? 1 : 0) - (Raylib.IsGamepadButtonPressed(pad, GamepadButton.LeftFaceUp) ? 1 : 0));
            stick = new Vector2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
        }
        return new DeviceState(pointer, position, button, steps, stick);
    }

    private static Vector2 Steps(KeyboardKey left, KeyboardKey right, KeyboardKey up, KeyboardKey down) => new(
        (Raylib.IsKeyPressed(right) ? 1 : 0) - (Raylib.IsKeyPressed(left) ? 1 : 0),
        (Raylib.IsKeyPressed(down) ? 1 : 0) - (Raylib.IsKeyPressed(up) ? 1 : 0));
}
