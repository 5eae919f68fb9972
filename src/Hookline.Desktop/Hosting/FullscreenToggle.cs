using Raylib_cs;

namespace Hookline.Desktop.Hosting;

/// <summary>The few window operations that going to and from borderless fullscreen needs.</summary>
internal interface IWindowControls
{
    bool Borderless { get; }

    (int Width, int Height) Size { get; }

    (int X, int Y) Position { get; }

    void ToggleBorderless();

    void Place((int Width, int Height) size, (int X, int Y) position);
}

/// <summary>
/// F11 / Alt+Enter: into borderless fullscreen and back to the window the player had. Raylib's own toggle
/// can bring the window back at the size it was opened with rather than the size the player dragged it to,
/// so the size and place are noted on the way in and put back on the way out.
/// </summary>
internal sealed class FullscreenToggle(IWindowControls window)
{
    private ((int Width, int Height) Size, (int X, int Y) Position)? _windowed;

    public void Toggle()
    {
        if (!window.Borderless)
        {
            _windowed = (window.Size, window.Position);
            window.ToggleBorderless();
            return;
        }
        window.ToggleBorderless();
        if (_windowed is { } w)
        {
            window.Place(w.Size, w.Position);
        }
    }
}

/// <summary>The program's window.</summary>
internal sealed class RaylibWindow : IWindowControls
{
    public bool Borderless => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    public (int Width, int Height) Size => (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    public (int X, int Y) Position
    {
        get
        {
            var p = Raylib.GetWindowPosition();
            return ((int)p.X, (int)p.Y);
        }
    }

    public void ToggleBorderless() => Raylib.ToggleBorderlessWindowed();

    public void Place((int Width, int Height) size, (int X, int Y) position)
    {
        Raylib.SetWindowSize(size.Width, size.Height);
        Raylib.SetWindowPosition(position.X, position.Y);
    }
}
