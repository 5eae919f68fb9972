/*
 * Drives `WindowSettings` against a fake window with no real display. Changes are made on one
 * side, the window or the player's settings, and `Follow`, standing for one frame, has to carry
 * them to the other.
 */
using Hookline.Desktop.Hosting;
using Hookline.Engine.Audio;
using Hookline.Engine.Prefs;

namespace Hookline.Desktop.Tests;

/// <summary>The window and the player's window settings kept in step, frame by frame.</summary>
public class WindowSettingsTests
{
    private sealed class Window : IWindowControls
    {
        public bool Borderless { get; private set; }

        public (int Width, int Height) Size { get; set; } = (1280, 720);

        public (int X, int Y) Position { get; set; }

        /// <summary>
        /// Going borderless overwrites the size, and coming back leaves it at 1920 by 1080. The old
        /// size returns only if the code under test remembers it and calls `Place`.
        /// </summary>
        public void ToggleBorderless()
        {
            Borderless = !Borderless;
            Size = Borderless ? (1920, 1080) : Size;
        }

        public void Place((int Width, int Height) size, (int X, int Y) position) => (Size, Position) = (size, position);
    }

    /// <summary>
    /// The toggle and the sync share this one window, so both see the same state.
    /// </summary>
    private static (Window Window, WindowSettings Sync, PlayerSettings Player) Start()
    {
        var window = new Window();
        var player = new PlayerSettings(new PreferenceStore(), new AudioMix());
        return (window, new WindowSettings(window, new FullscreenToggle(window), player), player);
    }

    [Fact]
    public void The_menus_window_mode_reaches_the_window_and_back()
    {
        var (window, sync, player) = Start();
        player.Fullscreen = true;
        sync.Follow();
        Assert.True(window.Borderless);
        sync.Follow(); // no change, no second toggle
        Assert.True(window.Borderless);

        player.Fullscreen = false;
        sync.Follow();
        // 1280 by 720 here proves the size was put back through `Place`.
        Assert.Equal((false, (1280, 720)), (window.Borderless, window.Size));
    }

    /// <summary>
    /// The key changes the window first, so the next `Follow` must copy that to the setting instead
    /// of reading the old setting as a wish to switch back.
    /// </summary>
    [Fact]
    public void The_fullscreen_key_is_kept_for_the_next_start_and_not_undone_by_the_menu_setting()
    {
        var (window, sync, player) = Start();
        sync.Toggle();
        sync.Follow();
        Assert.Equal((true, true), (window.Borderless, player.Fullscreen));
        sync.Toggle();
        sync.Follow();
        Assert.Equal((false, false), (window.Borderless, player.Fullscreen));
    }

    [Fact]
    public void The_size_the_player_gives_the_window_is_kept_and_the_fullscreen_size_is_not()
    {
        var (window, sync, player) = Start();
        sync.Follow();
        Assert.Null(player.WindowSize); // the size it opened at was not chosen by the player

        window.Size = (1000, 640); // a drag of the border
        sync.Follow();
        Assert.Equal((1000, 640), player.WindowSize);

        sync.Toggle();
        sync.Follow();
        // The window is now 1920 by 1080, yet the dragged size must stay stored for when it leaves
        // fullscreen.
        Assert.Equal((1000, 640), player.WindowSize);
    }
}
