using Hookline.Desktop.Input;
using Hookline.Desktop.Rendering;
using Hookline.Engine;
using Hookline.Engine.Prefs;
using Hookline.Replay;
using Raylib_cs;

namespace Hookline.Desktop.Hosting;

/// <summary>
/// What a window run is for, chosen by the program from its options: a player's game
/// (<see cref="InteractiveRun"/>), a recording of a fixed number of frames with a screenshot
/// (<see cref="FixedFramesRun"/>), the game playing itself (<see cref="AutoplayRun"/>) or picturing every
/// level (<see cref="LevelShotsRun"/>). <see cref="DesktopHost"/> runs the window and the frames; the mode
/// says how fast they go, what each frame adds, and when and how the run ends.
/// </summary>
internal abstract class RunMode
{
    private int _targetFps = int.MinValue;
    private int _frameCap = int.MinValue;

    /// <summary>
    /// The window follows the player's settings: it opens at the size and in the mode the player left it,
    /// keeps them, and tells the game about focus. A recording opens as the project or --window says instead.
    /// </summary>
    public virtual bool FollowsPlayer => true;

    /// <summary>While the first level's loading page is up, the costly moments of play are played once out of sight (not in runs that must repeat exactly).</summary>
    public virtual bool WarmsUp => false;

    /// <summary>
    /// Readies the mode for <paramref name="game"/> before it starts (<paramref name="realTime"/>: the window's
    /// clock, standing still while paused); a line saying why it cannot run, or null.
    /// </summary>
    public virtual string? Prepare(Game game, HostClock realTime) => null;

    /// <summary>Sets the pace of the coming frame.</summary>
    public abstract void Pace(PlayerSettings player);

    /// <summary>Before each frame, paused or not (<paramref name="frame"/> counts from 0).</summary>
    public virtual void BeforeFrame(long frame, RaylibRenderer renderer)
    {
    }

    /// <summary>Before each frame the game moves on (not while paused).</summary>
    public virtual void BeforeGameFrame(RaylibRenderer renderer, RaylibInput input, Game game)
    {
    }

    /// <summary>The run is over after <paramref name="frames"/> frames.</summary>
    public virtual bool Finished(long frames, RaylibRenderer renderer) => false;

    /// <summary>After the last frame, before the game quits: the run's own last work (a failure goes to the renderer's failures).</summary>
    public virtual void AfterRun(RaylibRenderer renderer)
    {
    }

    /// <summary>Why the run failed when every picture was written, or null.</summary>
    public virtual string? Outcome() => null;

    /// <summary>The run is over, however it ended: the mode lets go of the game.</summary>
    public virtual void End()
    {
    }

    /// <summary>The pace the player chose: the screen's rate, or a cap, or none.</summary>
    protected void FollowPlayerPace(PlayerSettings player)
    {
        player.ScreenRate = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        if (player.FrameRate != _targetFps || player.FrameCap != _frameCap)
        {
            (_targetFps, _frameCap) = (player.FrameRate, player.FrameCap);
            FollowFrameCap(_frameCap, _targetFps);
        }
    }

    /// <summary>The player's pace is set again on the next frame (the window's pace was changed meanwhile).</summary>
    protected void ForgetPace() => _targetFps = int.MinValue;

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
}

/// <summary>A player's game: the window as the player left it, the pace the player chose, the first-use warm-up.</summary>
internal sealed class InteractiveRun : RunMode
{
    public override bool WarmsUp => true;

    public override void Pace(PlayerSettings player) => FollowPlayerPace(player);
}

/// <summary>
/// A recording: <see cref="Frames"/> frames as fast as they can be drawn, the last one saved as a PNG at
/// <see cref="Screenshot"/> when given; the window as the project or --window says.
/// </summary>
internal sealed class FixedFramesRun(int frames, string? screenshot) : RunMode
{
    public int Frames { get; } = frames;

    public string? Screenshot { get; } = screenshot;

    public override bool FollowsPlayer => false;

    public override void Pace(PlayerSettings player) => Raylib.SetTargetFPS(0);

    public override void BeforeFrame(long frame, RaylibRenderer renderer)
    {
        if (frame == Frames - 1 && Screenshot is { } shot)
        {
            renderer.ScreenshotPath = shot;
        }
    }

    public override bool Finished(long frames, RaylibRenderer renderer) => frames >= Frames;

    public override string? Outcome()
        => Screenshot is { } path && !File.Exists(path)
            ? ProgramInfo.ErrorLine($"The screenshot '{path}' was not written (see the log above).")
            : null;
}

/// <summary>
/// The game playing itself (<see cref="SelfPlay"/>) from a level on, with the recorded solutions; given a
/// <see cref="FixedFramesRun"/>, for that many frames only, recorded as that run is.
/// </summary>
internal abstract class SelfPlayRun(ReplayContent content, string? firstLevel, FixedFramesRun? recording) : RunMode, IDisposable
{
    private SelfPlay? _selfPlay;

    protected ReplayContent Content { get; } = content;

    protected SelfPlay Play => _selfPlay ?? throw new InvalidOperationException("The run has not been prepared.");

    protected FixedFramesRun? Recording { get; } = recording;

    /// <summary>The folder for the levels' pictures, or null.</summary>
    protected virtual string? ShotsFolder => null;

    public override bool FollowsPlayer => Recording is null;

    public override string? Prepare(Game game, HostClock realTime)
    {
        _selfPlay = new SelfPlay(game, Content, realTime, ShotsFolder);
        // The menu shows the level it opens on, as if the levels before it had been won.
        Hookline.Flow.Progress.OpenOn(game, SelfPlay.FirstLevel(Content, firstLevel));
        return null;
    }

    public override void BeforeFrame(long frame, RaylibRenderer renderer) => Recording?.BeforeFrame(frame, renderer);

    public override void BeforeGameFrame(RaylibRenderer renderer, RaylibInput input, Game game)
        => Play.BeforeFrame(renderer, input.AnyKeyPressed, _handOver ??= () =>
        {
            // The player takes over: the window's input drives the game, at the player's pace.
            game.Input.Source = input;
            input.Resync();
            ForgetPace();
        });

    private Action? _handOver;

    public override bool Finished(long frames, RaylibRenderer renderer) => Recording?.Finished(frames, renderer) == true;

    public override string? Outcome() => Recording?.Outcome();

    public override void End() => Dispose();

    public void Dispose()
    {
        _selfPlay?.Dispose();
        _selfPlay = null;
    }
}

/// <summary>The game playing itself at 60 frames a second until the player takes over, then a player's game.</summary>
internal sealed class AutoplayRun(ReplayContent content, string? firstLevel, FixedFramesRun? recording = null)
    : SelfPlayRun(content, firstLevel, recording)
{
    public override void Pace(PlayerSettings player)
    {
        if (Recording is not null)
        {
            Raylib.SetTargetFPS(0);
        }
        else if (Play.Flying)
        {
            Raylib.SetTargetFPS(60);
        }
        else
        {
            FollowPlayerPace(player);
        }
    }
}

/// <summary>
/// Every level played by itself as fast as it can be drawn, pictured halfway through and after a missed
/// press, then the contact sheets written in <see cref="Folder"/>; the run ends when all are taken, or at
/// the first picture that cannot be written (a full disk would fail the rest too).
/// </summary>
internal sealed class LevelShotsRun(ReplayContent content, string? firstLevel, string folder, FixedFramesRun? recording = null)
    : SelfPlayRun(content, firstLevel, recording)
{
    public string Folder { get; } = folder;

    protected override string? ShotsFolder => Folder;

    public override string? Prepare(Game game, HostClock realTime)
        => base.Prepare(game, realTime) ?? DataFolder.Prepare(Folder, "--level-shots: the folder");

    public override void Pace(PlayerSettings player) => Raylib.SetTargetFPS(0);

    public override bool Finished(long frames, RaylibRenderer renderer)
        => base.Finished(frames, renderer) || Play.Done || renderer.ScreenshotFailures.Count > 0;

    public override void AfterRun(RaylibRenderer renderer)
    {
        if (renderer.ScreenshotFailures.Count == 0 && Play.WriteContactSheet() is { } problem)
        {
            renderer.ScreenshotFailures[problem] = problem;
        }
    }
}
