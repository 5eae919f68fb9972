using Hookline.Engine;

namespace Hookline.Feel;

/// <summary>
/// Bends the game's time for a moment: <see cref="Freeze"/> stops it for a few frames (the hit-stop of a
/// crash), <see cref="Slow"/> runs it slower for a short while of real time and eases it back (the
/// landing). It is the one piece that changes the game's time scale, and it always gives back the scale
/// it found: when the moment ends, when it is switched off, and when its level goes (a retry in the
/// middle of a slow motion must not leave the next level frozen).
/// <para>
/// It counts in frames and in real time, never in game time, which it stops. Nothing runs while no
/// moment does: the frame hook returns at its first test.
/// </para>
/// </summary>
public class TimeWarp : Behaviour
{
    [NonSerialized] private long _thawFrame = -1;
    [NonSerialized] private float _slowScale = 1f;
    [NonSerialized] private float _slowFrom;
    [NonSerialized] private float _slowSeconds;
    [NonSerialized] private float _easeSeconds;
    [NonSerialized] private float _restore = 1f;
    [NonSerialized] private bool _bent;

    private bool Frozen => _thawFrame >= 0;

    /// <summary>A moment is bending time now.</summary>
    public bool Bending => _bent;

    /// <summary>Stops game time for <paramref name="frames"/> frames from the next one to begin (a longer freeze running keeps its end).</summary>
    public void Freeze(int frames)
    {
        if (frames <= 0 || !IsRunning)
        {
            return;
        }
        Take();
        // The scale is read as each frame begins: asked during a frame, the freeze starts with the next one;
        // asked between frames, with the one about to run.
        var first = Game.InFrame ? Game.Time.Frame + 1 : Game.Time.Frame;
        _thawFrame = Math.Max(_thawFrame, first + frames - 1);
        Game.Time.TimeScale = 0f;
    }

    /// <summary>
    /// Runs game time at <paramref name="scale"/> for <paramref name="seconds"/> of real time, then eases it
    /// back to the scale found over <paramref name="easeSeconds"/>. A freeze running finishes first.
    /// </summary>
    public void Slow(float scale, float seconds, float easeSeconds = 0.15f)
    {
        if (!IsRunning || seconds <= 0f || !(scale > 0f))
        {
            return;
        }
        Take();
        _slowScale = Math.Clamp(scale, 0.01f, 1f);
        _slowFrom = Game.Time.RealTime;
        _slowSeconds = seconds;
        _easeSeconds = Math.Max(0f, easeSeconds);
        if (!Frozen)
        {
            Game.Time.TimeScale = _slowScale * _restore;
        }
    }

    protected override void OnFrame()
    {
        if (!_bent)
        {
            return;
        }
        if (Frozen)
        {
            // The last frozen frame gives the scale back, so the next one runs.
            if (Game.Time.Frame < _thawFrame)
            {
                return;
            }
            _thawFrame = -1;
        }
        if (_slowSeconds > 0f)
        {
            var t = Game.Time.RealTime - _slowFrom;
            if (t < _slowSeconds)
            {
                Game.Time.TimeScale = _slowScale * _restore;
                return;
            }
            if (_easeSeconds > 0f && t < _slowSeconds + _easeSeconds)
            {
                var k = (t - _slowSeconds) / _easeSeconds;
                Game.Time.TimeScale = (_slowScale + (1f - _slowScale) * k * k) * _restore;
                return;
            }
        }
        GiveBack();
    }

    protected override void OnDisabled() => GiveBack();

    protected override void OnDestroyed() => GiveBack();

    private void Take()
    {
        if (!_bent)
        {
            _bent = true;
            _restore = Game.Time.TimeScale;
        }
    }

    private void GiveBack()
    {
        if (!_bent)
        {
            return;
        }
        _bent = false;
        _thawFrame = -1;
        _slowSeconds = 0f;
        Game.Time.TimeScale = _restore;
    }
}
