using System.Numerics;
using Hookline.Engine;

namespace Hookline.Desktop.Demo;

/// <summary>Swings its object like a pendulum in the y–z plane and stretches a rope from the pivot to it.</summary>
internal sealed class DemoSwing : Behaviour
{
    public Vector3 Pivot;
    public Transform? Rope;
    public float Length = 5f;
    public float Amplitude = 38f;

    protected override void OnFrame()
    {
        var period = 2f * MathF.PI * MathF.Sqrt(Length / 9.81f);
        var angle = Amplitude * MathF.PI / 180f * MathF.Sin(Game.Time.Time * 2f * MathF.PI / period + 0.9f);
        var ball = Pivot + new Vector3(0, -MathF.Cos(angle), MathF.Sin(angle)) * Length;
        Transform.Position = ball;
        if (Rope.IsAlive())
        {
            var mid = (Pivot + ball) / 2;
            Rope.Position = mid;
            // The cylinder is 2 units tall along y: half the rope's length as y scale.
            Rope.LocalScale = new Vector3(0.07f, Length / 2f, 0.07f);
            Rope.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -angle);
        }
    }
}
