using System.Numerics;
using Hookline.Desktop.Audio;
using Hookline.Desktop.Input;
using Hookline.Desktop.Rendering;
using Hookline.Engine;
using Hookline.Engine.Audio;
using Hookline.Engine.Prefs;
using Hookline.Engine.UI;
using Hookline.Replay;
using Raylib_cs;

namespace Hookline.Desktop.Hosting;

/// <summary>
/// The window and its loop: one game frame per window frame, F11 or Alt+Enter for borderless
/// fullscreen, Esc for the pause overlay, focus changes passed to the game, and on close the game's
/// quit hooks (which flush the preferences).
/// </summary>
internal sealed class DesktopHost
{
    public const int ExitOk = 0;
    public const int ExitFailed = 1;

    /// <summary>The program cannot start here (bad arguments, no display, an unusable data folder): one line says why.</summary>
    public const int ExitCannotStart = 2;

    private readonly CommandLineOptions _options;
    private readonly GameBootstrap _bootstrap;
    private readonly HostConfiguration _config;
    private readonly HostClock _clock = new();
    private readonly RaylibWindow _window = new();
    private readonly FullscreenToggle _fullscreen;
    private WindowSettings? _windowSettings;
    private bool _paused;
    private bool _quit;

    private readonly ReplayContent? _selfPlayContent;

    /// <param name="selfPlayContent">The content with its recorded solutions, for a game that plays itself (<c>--autoplay</c>, <c>--level-shots</c>).</param>
    public DesktopHost(CommandLineOptions options, GameBootstrap bootstrap, HostConfiguration config, ReplayContent? selfPlayContent = null)
    {
        _options = options;
        _bootstrap = bootstrap;
        _config = config;
        _selfPlayContent = selfPlayContent;
        _fullscreen = new FullscreenToggle(_window);
    }

    /// <summary>Why no window can be opened here, or null when a display is available.</summary>
    public static string? NoDisplayReason(Func<string, string?> env)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }
        return string.IsNullOrEmpty(env("DISPLAY")) && string.IsNullOrEmpty(env("WAYLAND_DISPLAY"))
            ? "Hookline needs a graphical display, but neither DISPLAY nor WAYLAND_DISPLAY is set. "
              + "On a machine without a screen, run it under a virtual display: xvfb-run -a -s \"-screen 0 1280x720x24\" Hookline ..."
            : null;
    }

    public int Run()
    {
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
        var fixedRun = _options.Frames is not null;
        // A recording (--frames) opens as the project or --window says; a player's start as the player left the window.
        var player = game.PlayerSettings;
        var size = (game.Settings.WindowWidth, game.Settings.WindowHeight);
        if (!fixedRun && !_options.WindowGiven && player.WindowSize is { } kept)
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
        if (_options.Fullscreen || (!fixedRun && player.Fullscreen))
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
            using var selfPlay = _selfPlayContent is null ? null : new SelfPlay(game, _selfPlayContent, _clock, _options.LevelShots);
            if (selfPlay is not null)
            {
                // The menu shows the level it opens on, as if the levels before it had been won.
                var first = SelfPlay.FirstLevel(_selfPlayContent!, _options.AutoplayFrom);
                game.Prefs.WriteInt(Hookline.Flow.Key.NextLevel, first);
                game.Prefs.WriteInt(Hookline.Flow.Key.LevelUI, first);
                if (_options.LevelShots is { } folder && DataFolder.Prepare(folder, "--level-shots: the folder") is { } problem)
                {
                    Console.Error.WriteLine(problem);
                    return ExitCannotStart;
                }
            }
            // While the first level's loading page is up, the costly moments of play are played once out of
            // sight, so that the first cut, shatter or burst does not stall (not in runs that must repeat exactly).
            var warmUp = !fixedRun && selfPlay is null;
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
            var targetFps = int.MinValue;
            var frameCap = int.MinValue;
            long frames = 0;
            while (!_quit)
            {
                if (Raylib.WindowShouldClose())
                {
                    break;
                }
                if (fixedRun || (selfPlay is { Flying: true } && _options.LevelShots is not null))
                {
                    Raylib.SetTargetFPS(0);
                }
                else if (selfPlay is { Flying: true })
                {
                    Raylib.SetTargetFPS(60);
                }
                else
                {
                    player.ScreenRate = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
                    if (player.FrameRate != targetFps || player.FrameCap != frameCap)
                    {
                        (targetFps, frameCap) = (player.FrameRate, player.FrameCap);
                        FollowFrameCap(frameCap, targetFps);
                    }
                }
                input.BeginFrame();
                if (frames == 0)
                {
                    game.Log.Debug(input.SeesShortClicks
                        ? "Input: clicks shorter than a frame are seen."
                        : "Input: clicks shorter than a frame cannot be seen with this native library; keys still can.");
                }
                HandleKeys(input);
                if (!fixedRun)
                {
                    _windowSettings.Follow();
                }
                bool nowFocused = Raylib.IsWindowFocused();
                if (nowFocused != focused && !fixedRun)
                {
                    focused = nowFocused;
                    game.NotifyFocus(focused);
                }
                game.Ui.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                if (fixedRun && frames == _options.Frames!.Value - 1 && _options.Screenshot is { } shot)
                {
                    renderer.ScreenshotPath = shot;
                }
                if (_paused)
                {
                    // The game stands still; the frame is drawn again (laid out for the window as it is now)
                    // with the overlay on top.
                    game.Ui.Layout();
                    renderer.Draw(game, renderer.LastInterpolation);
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
                    selfPlay?.BeforeFrame(renderer, input.AnyKeyPressed, () =>
                    {
                        game.Input.Source = input;
                        input.Resync();
                        targetFps = int.MinValue;
                    });
                    game.RunFrame();
                }
                audio!.Update();
                startup.AfterFrame(game);
                if (warmUp && levelLoaded)
                {
                    warmUp = false;
                    Hookline.Level.FirstUseWarmUp.RunOnce(game.Settings);
                }
                frames++;
                if ((fixedRun && frames >= _options.Frames!.Value) || selfPlay is { Done: true })
                {
                    break;
                }
                if (_options.LevelShots is not null && renderer.ScreenshotFailures.Count > 0)
                {
                    break; // a full disk: the pictures after this one would fail too
                }
            }
            if (renderer.ScreenshotFailures.Count == 0 && selfPlay?.WriteContactSheet() is { } sheetProblem)
            {
                renderer.ScreenshotFailures[sheetProblem] = sheetProblem;
            }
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
            if (_options.Screenshot is { } path && !File.Exists(path))
            {
                Console.Error.WriteLine(ProgramInfo.ErrorLine($"The screenshot '{path}' was not written (see the log above)."));
                return ExitFailed;
            }
            return ExitOk;
        }
        finally
        {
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
        Raylib.UnloadImage(icon);
    }

    /// <summary>
    /// Following the screen's rate, the swap waits for the screen (no tearing) and the rate is the screen's;
    /// a chosen cap or none draws without that wait, at the cap.
    /// </summary>
    private static void FollowFrameCap(int frameCap, int frameRate)
    {
        if (frameCap == PlayerSettings.FollowScreen)
        {
            Raylib.SetWindowState(ConfigFlags.VSyncHint);
        }
        else
        {
            Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
        Raylib.SetTargetFPS(frameRate);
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

    private void Resume(RaylibInput input)
    {
        _paused = false;
        _clock.Paused = false;
        input.Resync();
    }
}
