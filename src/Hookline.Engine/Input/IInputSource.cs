using System.Numerics;

namespace Hookline.Engine.Input;

/// <summary>
/// What the primary touch did during one frame, as sampled by a backend. A touch from a pointer (mouse,
/// finger) presses what is under <see cref="Position"/>; one from a button (<see cref="FromButton"/>: a key,
/// a pad) has no place on the screen, so it presses the control that has the focus, or else it is a
/// gameplay touch. <see cref="FocusStep"/> is a direction (window axes, y down) in which a pad or the
/// arrow keys asked the focus to move this frame; zero for none.
/// </summary>
public readonly record struct TouchSample(bool WentDown, bool WentUp, bool Held, Vector2 Position, bool FromButton = false, Vector2 FocusStep = default);

/// <summary>Gives the game the primary touch once per frame (mouse, touch, keys, or a script).</summary>
public interface IInputSource
{
    TouchSample Sample(long frame);
}
