using AppCore.Menu;
using Hookline.Engine;

namespace Hookline.Feel;

/// <summary>
/// Covers the screen from the very first frame until the loading page is fully on, so that no frame
/// shows the main menu over an empty start scene while the loading page is still fading in. It should
/// look like the loading page it stands in for. Past <see cref="maxSeconds"/> of real time it goes
/// anyway, so a start that loads nothing is not hidden for good.
/// </summary>
public class StartCover : Behaviour
{
    /// <summary>The loading page the cover stands in for.</summary>
    public Page? page;

    public float maxSeconds = 3f;

    [NonSerialized] private double _shownAt = double.NaN;

    protected override void OnStart() => _shownAt = Game.Clock.Seconds;

    protected override void OnAfterFrame()
    {
        if ((page.IsAlive() && page.isOn) || Game.Clock.Seconds - _shownAt > maxSeconds)
        {
            SceneObject.Active = false;
        }
    }
}
