using Hookline.Engine.Prefs;

namespace Hookline.Desktop.Hosting;

/// <summary>
/// Keeps the window and the player's window settings in step, once a frame: a change of the settings
/// menu's window mode reaches the window, F11 reaches the settings, and the size the player gives the
/// window (not the fullscreen size) is kept for the next start.
/// </summary>
internal sealed class WindowSettings(IWindowControls window, FullscreenToggle fullscreen, PlayerSettings player)
{
    private bool _shownFullscreen = player.Fullscreen;
    private (int Width, int Height) _size = window.Size;

    /// <summary>The player's key for fullscreen: the window changes, and the next start opens the same way.</summary>
    public void Toggle()
    {
        fullscreen.Toggle();
        player.Fullscreen = _shownFullscreen = window.Borderless;
    }

    public void Follow()
    {
        if (player.Fullscreen != _shownFullscreen)
        {
            _shownFullscreen = player.Fullscreen;
            if (window.Borderless != _shownFullscreen)
            {
                fullscreen.Toggle();
            }
        }
        var size = window.Size;
        if (size != _size)
        {
            _size = size;
            if (!window.Borderless)
            {
                player.WindowSize = size;
            }
        }
    }
}
