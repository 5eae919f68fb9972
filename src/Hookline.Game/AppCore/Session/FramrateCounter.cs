using System.Globalization;
using Hookline.Engine;
using Hookline.Engine.UI;

namespace AppCore.Session;

/// <summary>
/// Shows the rate of the latest frame a few times a second. It caps the application at 10 frames
/// per second on start (a tool for watching slow-frame behaviour), so shipped scenes do not carry it.
/// </summary>
public class FramrateCounter : Behaviour
{
    /// <summary>Where the rate is shown.</summary>
    public Text? text;

    [NonSerialized] public float frameRate;
    [NonSerialized] public float refreshRate = 0.2f;
    [NonSerialized] public float timeCounter;

    protected override void OnStart() => Game.Time.TargetFrameRate = 10;

    protected override void OnFrame()
    {
        var dt = Game.Time.FrameTime;
        frameRate = 1f / dt;
        timeCounter += dt;
        if (refreshRate < timeCounter)
        {
            if (text.IsAlive())
            {
                text.Value = frameRate.ToString("n2", CultureInfo.InvariantCulture);
            }
            timeCounter = 0f;
        }
    }
}
