using AppCore.Menu;
using Hookline.Engine;

namespace Hookline.Feel;

/// <summary>
/// Covers the screen with the loading page's look while the loading page is coming on: from the very
/// first frame until it has faded in at start-up, and again at every load behind it (the win page's
/// continue, the lose page's retry). Those bring the main menu up at once, before the load; without the
/// cover, the next level's menu would fade in over the old level's picture while the loading page is
/// still transparent. Once the page is fully on it covers by itself, and it stays until the new scene
/// has been drawn behind it. Past <see cref="maxSeconds"/> of real time the cover goes anyway, so a
/// page that never comes on does not hide the game for good.
/// </summary>
public class LoadingCover : Behaviour
{
    /// <summary>The loading page the cover stands in for.</summary>
    public Page? page;

    /// <summary>The cover's picture (it should look like the loading page): shown and hidden, never this object.</summary>
    public SceneObject? look;

    public float maxSeconds = 3f;

    [NonSerialized] private bool _pageWasOn;
    [NonSerialized] private double _wantedSince = double.NaN;

    /// <summary>The cover is up.</summary>
    public bool Showing => look.IsAlive() && look.Active;

    protected override void OnStart() => Show(Wanted());

    protected override void OnAfterFrame() => Show(Wanted());

    private bool Wanted()
    {
        if (!page.IsAlive())
        {
            return !_pageWasOn;
        }
        if (page.isOn)
        {
            _pageWasOn = true;
            return false;
        }
        var comingOn = page.SceneObject.Active && page.targetState == Page.FLAG_ON;
        return !_pageWasOn || comingOn;
    }

    private void Show(bool wanted)
    {
        var now = Game.Clock.Seconds;
        if (!wanted)
        {
            _wantedSince = double.NaN;
        }
        else if (double.IsNaN(_wantedSince))
        {
            _wantedSince = now;
        }
        var show = wanted && now - _wantedSince <= maxSeconds;
        if (look.IsAlive() && look.Active != show)
        {
            look.Active = show;
        }
    }
}
