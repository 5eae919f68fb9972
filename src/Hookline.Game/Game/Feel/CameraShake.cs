using System.Numerics;
using Hookline.Engine;
using Hookline.Engine.Rendering;
using Hookline.UI;

namespace Hookline.Feel;

/// <summary>
/// Shakes the view of the main camera (<see cref="Camera.ViewOffset"/>, so the camera's follow is not
/// disturbed) and rumbles the pads, when the settings menu's vibration item is on. A shake starts at its
/// full <c>strength</c> and dies away over its time; a stronger one replaces a weaker one running. It
/// runs on real time, so it goes on through a hit-stop that stops the game's.
/// </summary>
public class CameraShake : Behaviour
{
    /// <summary>The camera shaken; the main camera when not set.</summary>
    public Camera? view;

    /// <summary>How many times a second the view swings back and forth.</summary>
    public float frequency = 28f;

    /// <summary>How strongly a shake of strength 1 rumbles the pads (0..1).</summary>
    public float rumble = 0.8f;

    [NonSerialized] private Camera? _shaking;
    [NonSerialized] private float _strength;
    [NonSerialized] private float _from;
    [NonSerialized] private float _seconds;

    /// <summary>How far the view is moved now, world units.</summary>
    public Vector3 Offset => _shaking.IsAlive() ? _shaking.ViewOffset : Vector3.Zero;

    public bool Shaking => _seconds > 0f;

    /// <summary>
    /// Shakes the view by up to <paramref name="strength"/> world units for <paramref name="seconds"/> of real
    /// time; nothing when vibration is off.
    /// </summary>
    public void Shake(float strength, float seconds)
    {
        if (!IsRunning || !(strength > 0f) || !(seconds > 0f) || !SettingsMenu.VibrationOn(Game))
        {
            return;
        }
        var left = Remaining();
        if (Shaking && left >= strength)
        {
            return;
        }
        _shaking = view.IsAlive() ? view : Camera.Main(Game);
        _strength = strength;
        _from = Game.Time.RealTime;
        _seconds = seconds;
        Game.Input.Rumble?.Rumble(Math.Clamp(strength * rumble, 0f, 1f), seconds);
    }

    protected override void OnAfterFrame()
    {
        if (!Shaking)
        {
            return;
        }
        var t = Game.Time.RealTime - _from;
        if (t >= _seconds || !_shaking.IsAlive())
        {
            Stop();
            return;
        }
        var left = Remaining();
        // Two unrelated swings across the screen's plane: reads as a jolt, not as a wobble.
        var phase = t * frequency * MathF.Tau;
        var side = MathF.Sin(phase) * left;
        var up = MathF.Sin(phase * 1.37f + 1.1f) * left * 0.8f;
        var camera = _shaking.Transform;
        _shaking.ViewOffset = camera.Right * side + camera.Up * up;
    }

    protected override void OnDisabled() => Stop();

    private float Remaining()
    {
        if (!Shaking)
        {
            return 0f;
        }
        var k = 1f - Math.Clamp((Game.Time.RealTime - _from) / _seconds, 0f, 1f);
        return _strength * k * k;
    }

    private void Stop()
    {
        _seconds = 0f;
        if (_shaking.IsAlive())
        {
            _shaking.ViewOffset = Vector3.Zero;
        }
        _shaking = null;
    }
}
