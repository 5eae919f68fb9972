using System.Diagnostics;
using AppCore.Menu;
using Hookline.Engine;

namespace Hookline.Desktop.Hosting;

/// <summary>
/// Logs how long the program took from its start to the first frame on the screen, to the first level
/// loaded behind the loading page and to the main menu being ready, once each: the start-up figures of
/// docs/PERFORMANCE.md. The menu is ready when PLAY can be pressed: the menu is on and the loading page over
/// it is gone or fading out, which lets the pointer through to the menu.
/// </summary>
internal sealed class StartupTimes
{
    private readonly DateTime _processStart = Process.GetCurrentProcess().StartTime.ToUniversalTime();
    private bool _firstFrame;
    private bool _level;
    private bool _menu;

    public void AfterFrame(Game game)
    {
        if (_menu)
        {
            return;
        }
        if (!_firstFrame)
        {
            _firstFrame = true;
            game.Log.Debug(FormattableString.Invariant($"Start-up: first frame shown {Since():0.000} s after the program started."));
        }
        if (!_level && game.Scenes.ActiveScene.BuildIndex >= 1)
        {
            _level = true;
            game.Log.Debug(FormattableString.Invariant($"Start-up: first level loaded {Since():0.000} s after the program started."));
        }
        if (PageController.instance.OrNull() is { } pages && pages.PageIsOn(PageType.MainMenuPage)
            && Array.Find(pages.pages, p => p.IsAlive() && p.type == PageType.Loading) is { } loading
            && (!loading.SceneObject.Active || !loading.takesPointer))
        {
            _menu = true;
            game.Log.Debug(FormattableString.Invariant($"Start-up: main menu ready {Since():0.000} s after the program started."));
        }
    }

    private double Since() => (DateTime.UtcNow - _processStart).TotalSeconds;
}
