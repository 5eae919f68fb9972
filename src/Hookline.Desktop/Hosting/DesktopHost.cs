using System.Numerics;
using Hookline.Desktop.Audio;
using Hookline.Desktop.Input;
using Hookline.Desktop.Rendering;
using Hookline.Engine;
using Hookline.Engine.Audio;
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
    private readonly FullscreenToggle _fullscreen = new(new RaylibWindow());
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
            Console.Error.WriteLine(reason);
            return ExitCannotStart;
        }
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
                Console.Error.WriteLine(e.Message);
                return ExitCannotStart;
            }
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint);
        Raylib.InitWindow(game.Settings.WindowWidth, game.Settings.WindowHeight, "Hookline");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Hookline could not open its window (no usable OpenGL 3.3 display).");
            return ExitCannotStart;
        }
        SetWindowIcon();
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 240);
        if (_options.Fullscreen)
        {
            _fullscreen.Toggle();
        }
        var fixedRun = _options.Frames is not null;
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
                if (_options.LevelShots is { } folder)
                {
                    Directory.CreateDirectory(folder);
                }
            }
            game.Start();
            bool focused = Raylib.IsWindowFocused();
            var targetFps = int.MinValue;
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
                else if (game.Time.TargetFrameRate != targetFps)
                {
                    targetFps = game.Time.TargetFrameRate;
                    Raylib.SetTargetFPS(Math.Max(0, targetFps));
                }
                HandleKeys(input);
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
                    switch (overlay.Clicked())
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
                    selfPlay?.BeforeFrame(renderer, () =>
                    {
                        game.Input.Source = input;
                        input.Resync();
                        targetFps = int.MinValue;
                    });
                    game.RunFrame();
                }
                audio!.Update();
                frames++;
                if ((fixedRun && frames >= _options.Frames!.Value) || selfPlay is { Done: true })
                {
                    break;
                }
            }
            selfPlay?.WriteContactSheet();
            game.Quit();
            watcher?.Dispose();
            if (_options.Screenshot is { } path && !File.Exists(path))
            {
                Console.Error.WriteLine($"The screenshot '{path}' was not written (see the log above).");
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

    private void HandleKeys(RaylibInput input)
    {
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter)))
        {
            _fullscreen.Toggle();
        }
        // Esc or a pad's Start pauses and resumes; while paused, the pad's south button resumes too.
        if (RaylibInput.PausePressed() || (_paused && RaylibInput.PadConfirmPressed()))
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
