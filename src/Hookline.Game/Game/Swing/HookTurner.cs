using System.Numerics;
using Hookline.Engine;

namespace Hookline.Swing;

/// <summary>
/// Turns its object about the world x axis at a steady rate, by moving its transform every frame.
/// Meant for the hook of a <see cref="NophysicsSwing"/>: the ball hangs from the hook as its child with
/// its own body frozen, so only a transform moved by code (not a body moved by the simulation) carries it.
/// Positive rates turn a ball hanging below the hook toward +z.
/// </summary>
public class HookTurner : Behaviour
{
    /// <summary>Turning rate in degrees per second; positive carries a hanging ball toward +z.</summary>
    public float degreesPerSecond = 120f;

    protected override void OnFrame()
    {
        var step = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -degreesPerSecond * MathF.PI / 180f * Game.Time.FrameTime);
        Transform.Rotation = Quaternion.Normalize(step * Transform.Rotation);
    }
}
