using System.Numerics;
using Hookline.Desktop.Audio;
using Hookline.Desktop.Input;
using Hookline.Desktop.Rendering;
using Hookline.Engine;
using Hookline.Engine.Audio;
using Hookline.Engine.Prefs;
using Hookline.Engine.UI;
using Raylib_cs;

namespace Hookline.Desktop.Hosting;

/// <summary>
/// The window and its loop: one game frame per window frame, F11 or Alt+Enter for borderless
/// fullscreen, Esc for the pause overlay (the still game drawn under it through the game's guarded
/// drawing), focus changes passed to the game, and on close the game's quit path (its quit hooks, then
/// the preferences written). What the run is for, its pace and its end come from its <see cref="RunMode"/>.
/// </summary>
internal sealed class DesktopHost
{
    public const int ExitOk = 0;
    /// <summary>
    /// Run returns this when a requested screenshot does not exist at the end.
    /// </summary>
    public const int ExitFailed = 1;

    /// <summary>The program cannot start here (bad arguments, no display, an unusable data folder): one line says why.</summary>
    public const int ExitCannotStart = 2;

    private readonly CommandLineOptions _options;
    private readonly GameBootstrap _bootstrap;
    private readonly HostConfiguration _config;
    private readonly RunMode _mode;
    private readonly HostClock _clock = new();
    private readonly RaylibWindow _window = new();
    private readonly FullscreenToggle _fullscreen;
    private WindowSettings? _windowSettings;
    private bool _paused;
    private bool _quit;

    /// <param name="mode">What the run is for (a player's game, a recording, the game playing itself, the levels' pictures); the host ends it.</param>
    public DesktopHost(CommandLineOptions options, GameBootstrap bootstrap, HostConfiguration config, RunMode mode)
    {
        _options = options;
        _bootstrap = bootstrap;
        _config = config;
        _mode = mode;
        _fullscreen = new FullscreenToggle(_window);
    }

    /// <summary>Why no window can be opened here, or null when a display is available.</summary>
    public static string? NoDisplayReason(Func<string, string?> env)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }
        // One of the two variables is enough, and an empty value counts as unset.
        return string.IsNullOrEmpty(env("DISPLAY")) && string.IsNullOrEmpty(env("WAYLAND_DISPLAY"))
            ? "Hookline needs a graphical display, but neither DISPLAY nor WAYLAND_DISPLAY is set. "
              + "On a machine without a screen, run it under a virtual display: xvfb-run -a -s \"-screen 0 1280x720x24\" Hookline ..."
            : null;
    }

    public int Run()
    {
        var mode = _mode;
        if (NoDisplayReason(Environment.GetEnvironmentVariable) is { } reason)
        {
            Console.Error.WriteLine(ProgramInfo.ErrorLine(reason));
            return ExitCannotStart;
        }
        // raylib's own lines go to standard output: a player's start shows its errors only (a missing sound
        // device is told by the game's log), --verbose its warnings too.
        Raylib.SetTraceLogLevel(_options.Verbose ? TraceLogLevel.Warning : TraceLogLevel.Error);
        RaylibAudio? audio = null;
        using var game = _bootstrap.Create(_options, _config, _clock, g => audio = new RaylibAudio(g));
        InputScript? script = null;
        if (_options.InputScript is { } scriptPath)
        {
            try
            {
                script = InputScript.Load(scriptPath, game);
            }
            catch (ArgumentException e)
            {
                Console.Error.WriteLine(ProgramInfo.ErrorLine(ProgramInfo.MessageOf(e)));
                return ExitCannotStart;
            }
        }
        var followsPlayer = mode.FollowsPlayer;
        // A recording opens as the project or --window says; a player's start as the player left the window.
        var player = game.PlayerSettings;
        var size = (game.Settings.WindowWidth, game.Settings.WindowHeight);
        if (followsPlayer && !_options.WindowGiven && player.WindowSize is { } kept)
        {
            size = kept;
        }
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint);
        Raylib.InitWindow(size.Item1, size.Item2, "Hookline");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Hookline could not open its window (no usable OpenGL 3.3 display).");
            return ExitCannotStart;
        }
        SetWindowIcon();
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(PlayerSettings.MinWindowWidth, PlayerSettings.MinWindowHeight);
        if (_options.Fullscreen || (followsPlayer && player.Fullscreen))
        {
            _fullscreen.Toggle();
        }
        _windowSettings = new WindowSettings(_window, _fullscreen, player);
        var renderer = new RaylibRenderer();
        var input = new RaylibInput();
        try
        {
            game.Input.Source = script ?? (Hookline.Engine.Input.IInputSource)input;
            game.Input.Rumble = input;
            game.Ui.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            game.Renderer = renderer;
            var overlay = new PauseOverlay(renderer.Fonts);
            var watcher = _bootstrap.Watcher;
            var reloadError = new ReloadErrorBanner(renderer.Fonts);
            if (watcher is not null)
            {
                watcher.ReloadFailed += reloadError.Show;
                watcher.Reloaded += _ => reloadError.Clear();
            }
            renderer.Overlay = () =>
            {
                reloadError.Draw();
                if (_paused)
                {
                    overlay.Draw();
                }
            };
            if (mode.Prepare(game, _clock) is { } problem)
            {
                Console.Error.WriteLine(problem);
                return ExitCannotStart;
            }
            var warmUp = mode.WarmsUp;
            var levelLoaded = false;
            game.Scenes.SceneLoaded += s => levelLoaded |= s.BuildIndex >= 1;
            // The content read while the window and the renderer were made (for a player's start).
            if (_bootstrap.Finish(game) is { Count: > 0 } problems)
            {
                Program.ReportProblems(_bootstrap.ContentDirectory!, problems);
                return ExitFailed;
            }
            game.Start();
            var startup = new StartupTimes();
            bool focused = Raylib.IsWindowFocused();
            long frames = 0;
            while (!_quit)
            {
                if (Raylib.WindowShouldClose())
                {
                    break;
                }
                mode.Pace(player);
                input.BeginFrame();
                if (frames == 0)
                {
                    game.Log.Debug(input.SeesShortClicks
                        ? "Input: clicks shorter than a frame are seen."
                        : "Input: clicks shorter than a frame cannot be seen with this native library; keys still can.");
                }
                HandleKeys(input);
                if (followsPlayer)
                {
                    _windowSettings.Follow();
                }
                bool nowFocused = Raylib.IsWindowFocused();
                if (nowFocused != focused && followsPlayer)
                {
                    focused = nowFocused;
                    game.NotifyFocus(focused);
                }
                game.Ui.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                mode.BeforeFrame(frames, renderer);
                if (_paused)
                {
                    // The game stands still; its frame is drawn again (laid out for the window as it is now)
                    // with the pause page on top, guarded as any frame's drawing is.
                    game.DrawStill();
                    switch (overlay.Clicked(input.PointerReleased))
                    {
                        case PauseOverlay.Choice.Resume:
                            Resume(input);
                            break;
                        case PauseOverlay.Choice.Quit:
                            _quit = true;
                            break;
                    }
                }
                else
                {
                    mode.BeforeGameFrame(renderer, input, game);
                    game.RunFrame();
                }
                audio!.Update();
                startup.AfterFrame(game);
                if (warmUp && levelLoaded)
                {
                    // While the first level's loading page is up, the costly moments of play are played once
                    // out of sight, so that the first cut, shatter or burst does not stall.
                    warmUp = false;
                    Hookline.Level.FirstUseWarmUp.RunOnce(game.Settings);
                }
                frames++;
                if (mode.Finished(frames, renderer))
                {
                    break;
                }
            }
            mode.AfterRun(renderer);
            // The game's quit path: every quit hook, then the preferences written and waited for.
            game.Quit();
            watcher?.Dispose();
            foreach (var failure in renderer.ScreenshotFailures.Values)
            {
                Console.Error.WriteLine(failure);
            }
            if (renderer.ScreenshotFailures.Count > 0)
            {
                return ExitFailed;
            }
            if (mode.Outcome() is { } failed)
            {
                Console.Error.WriteLine(failed);
                return ExitFailed;
            }
            return ExitOk;
        }
        finally
        {
            mode.End();
            renderer.Dispose();
            Raylib.CloseWindow();
        }
    }

    /// <summary>The window's icon: ours, from the program's resources (a ball on a rope under a dark ceiling).</summary>
    private static void SetWindowIcon()
    {
        using var stream = typeof(DesktopHost).Assembly.GetManifestResourceStream("Hookline.Desktop.Icon.png");
        if (stream is null)
        {
            return;
        }
        using var bytes = new MemoryStream();
        stream.CopyTo(bytes);
        var icon = Raylib.LoadImageFromMemory(".png", bytes.ToArray());
        Raylib.SetWindowIcon(icon);
        // The image's memory is native, so the garbage collector will not free it.
        Raylib.UnloadImage(icon);
    }

    private void HandleKeys(RaylibInput input)
    {
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (input.KeyPressed(KeyboardKey.F11) || (alt && input.KeyPressed(KeyboardKey.Enter)))
        {
            _windowSettings!.Toggle();
        }
        // Esc or a pad's Start pauses and resumes; while paused, the pad's south button resumes too.
        if (input.PausePressed() || (_paused && RaylibInput.PadConfirmPressed()))
        {
            if (_paused)
            {
                Resume(input);
            }
            else
            {
                _paused = true;
                _clock.Paused = true;
            }
        }
    }

    /// <summary>
    /// Shared by the keys and the overlay's button. A pause from second 10 to second 25 adds 15 to
    /// the clock's paused total, so game time goes on from 10. The input is resynced before the
    /// next game frame reads it.
    /// </summary>
    private void Resume(RaylibInput input)
    {
        _paused = false;
        _clock.Paused = false;
        input.Resync();
    }
}
