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
/// <para>
/// Presses shorter than a frame count too: the keys come from the library's queue of presses (which
/// keeps every press of the frame, whatever the key's state at its end), the left button from
/// <see cref="MouseTaps"/>. The pads' buttons are read as states once a frame by the library, with no
/// queue, so a pad button pressed and let go within one frame is not seen.
/// </para>
/// </summary>
internal sealed class RaylibInput : IInputSource, IPadRumble
{
    private const int Pads = 4;
    private const float TriggerDown = 0.5f;

    private readonly DeviceInput _devices = new();
    private readonly List<KeyboardKey> _pressedKeys = [];
    private MouseTaps? _mouse;
    private bool _mouseTapped;

    public TouchSample Sample(long frame) => _devices.Sample(Read());

    /// <summary>The window's mouse is watched for clicks shorter than a frame (false where the native layer does not allow it).</summary>
    public bool SeesShortClicks => _mouse?.Available ?? false;

    /// <summary>
    /// Reads what came in since the last frame: every key press of the queue and a click shorter than a
    /// frame. Call once a frame, before anything of the frame asks about keys or samples the touch.
    /// </summary>
    public void BeginFrame()
    {
        _mouse ??= MouseTaps.ForOpenWindow();
        _pressedKeys.Clear();
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            _pressedKeys.Add((KeyboardKey)key);
        }
        _mouseTapped = _mouse.TappedSinceLastFrame(Raylib.IsMouseButtonDown(MouseButton.Left));
    }

    /// <summary>The left button was let go since the last frame, at the end of a click shorter than a frame too.</summary>
    public bool PointerReleased => Raylib.IsMouseButtonReleased(MouseButton.Left) || _mouseTapped;

    /// <summary>Some key went down since the last frame.</summary>
    public bool AnyKeyPressed => _pressedKeys.Count > 0;

    /// <summary>The key went down since the last frame, also when it is up again already.</summary>
    public bool KeyPressed(KeyboardKey key) => _pressedKeys.Contains(key) || Raylib.IsKeyPressed(key);

    /// <summary>The key went down and up again since the last frame.</summary>
    private bool KeyTapped(KeyboardKey key) => _pressedKeys.Contains(key) && !Raylib.IsKeyDown(key);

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

    /// <summary>A pad's Start button or Esc went down this frame (a quick Esc too): the pause key.</summary>
    public bool PausePressed()
        => KeyPressed(KeyboardKey.Escape) || (Pad() is var p and >= 0 && Raylib.IsGamepadButtonPressed(p, GamepadButton.MiddleRight));

    /// <summary>The pad's south button went down this frame (it resumes from the pause).</summary>
    public static bool PadConfirmPressed() => Pad() is var p and >= 0 && Raylib.IsGamepadButtonPressed(p, GamepadButton.RightFaceDown);

    private DeviceState Read()
    {
        var touches = Raylib.GetTouchPointCount();
        var pointer = Raylib.IsMouseButtonDown(MouseButton.Left) || touches > 0;
        var position = touches > 0 ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        // Alt+Enter is the fullscreen key, not a touch.
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        var button = Raylib.IsKeyDown(KeyboardKey.Space) || (!alt && (Raylib.IsKeyDown(KeyboardKey.Enter) || Raylib.IsKeyDown(KeyboardKey.KpEnter)));
        var buttonTap = KeyTapped(KeyboardKey.Space) || (!alt && (KeyTapped(KeyboardKey.Enter) || KeyTapped(KeyboardKey.KpEnter)));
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
        return new DeviceState(pointer, position, button, steps, stick, _mouseTapped, buttonTap);
    }

    private Vector2 Steps(KeyboardKey left, KeyboardKey right, KeyboardKey up, KeyboardKey down) => new(
        (KeyPressed(right) ? 1 : 0) - (KeyPressed(left) ? 1 : 0),
        (KeyPressed(down) ? 1 : 0) - (KeyPressed(up) ? 1 : 0));
}
