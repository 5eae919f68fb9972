using System.Numerics;

namespace Hookline.Engine.Input;

/// <summary>What the primary touch did during one frame, as sampled by a backend.</summary>
public readonly record struct TouchSample(bool WentDown, bool WentUp, bool Held, Vector2 Position);

/// <summary>Gives the game the primary touch once per frame (mouse, touch, keys, or a script).</summary>
public interface IInputSource
{
    TouchSample Sample(long frame);
}
